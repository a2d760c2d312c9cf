/*
 * Exercises PreferencesStore end to end against a real temporary folder: values are set, saved,
 * and read back through a second store opened on the same folder, which plays the part of a
 * restart. Each store gets the shared warning list and a hand-moved clock, so tests can count
 * complaints, predict the stamp on a file set aside, and step past the retry delay. The cases
 * cover when a write happens, the exact file format, damaged files and entries, and disk failures.
 * One separate test covers FolderSync.
 */
using Plankway.Platform.Storage;

namespace Plankway.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Together with the clock's UTC local zone this fixes the stamp in AsideName: 2024-05-06
    /// 07:08:09 becomes 20240506-070809. Change both together.
    /// </summary>
    static readonly DateTimeOffset Start = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
    const string AsideName = "preferences.json.corrupt-20240506-070809";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder, clock and warnings
    /// start fresh and Dispose removes the folder afterwards.
    /// </summary>
    readonly TempFolder _temp = new();
    readonly DataFolder _folder;
    readonly ManualTimeProvider _clock = new(Start);
    /// <summary>
    /// Filled by every store the test opens, so a count covers all of them unless the list is
    /// cleared in between.
    /// </summary>
    readonly List<string> _warnings = new();

    public PreferencesStoreTests() => _folder = new DataFolder(_temp.Path);

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Loading happens in the constructor, so a call to this is enough to trigger load warnings and
    /// the moving aside of a bad file.
    /// </summary>
    PreferencesStore Open() => new(_folder, _warnings.Add, _clock);

    string PrefsFile => _temp.File("preferences.json");

    [Fact]
    public void Values_that_change_every_frame_are_written_once_they_stand_still()
    {
        var store = Open();
        const double Frame = 1.0 / 60;
        var now = 0.0;
        // A slider dragged for half a second: a new value every frame, and nothing written meanwhile.
        for (var i = 0; i < 30; i++, now += Frame)
        {
            store.SetFloat("music", i / 30f);
            store.SaveWhenSettled(now);
        }
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(PrefsFile));

        // Let go: frames go on with the value standing still until the quiet time has passed.
        var stoppedAt = now - Frame;
        // Two frames beyond the settle time leave room for rounding in the summed frame times.
        for (; now - stoppedAt < PreferencesStore.SettleSeconds + 2 * Frame; now += Frame)
        {
            store.SaveWhenSettled(now);
        }

        Assert.Equal(1, store.WriteCount);
        // The last dragged value is i = 29, so 29/30 must be on disk rather than any earlier step.
        Assert.Equal(29 / 30f, Open().GetFloat("music"));
        // A clean store does not write again.
        store.SaveWhenSettled(now + 10);
        Assert.Equal(1, store.WriteCount);
    }

    /// <summary>
    /// The first call is the control: an existing folder must flush without throwing, so the
    /// exception below can be put down to the missing folder.
    /// </summary>
    [Fact]
    public void Flushing_a_folder_that_is_not_there_is_an_error_not_a_silent_success()
    {
        FolderSync.Flush(_temp.Path);
        Assert.Throws<IOException>(() => FolderSync.Flush(_temp.File("missing")));
    }

    /// <summary>
    /// Values that a careless text round trip would alter: subnormals (float.Epsilon, 1e-40), both
    /// extremes, negative zero, and fractions that need up to nine digits.
    /// </summary>
    public static TheoryData<float> AwkwardFloats =>
    [
        0.1f, 1f / 3f, -0f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue, 16777215f, 0.30000001f, -123.456f,
    ];

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Floats_survive_a_restart_bit_for_bit(float value)
    {
        var first = Open();
        // Saved over a 0 first, so a -0 has to be told apart from it to reach the file.
        first.SetFloat("volume", 0f);
        first.Save();
        first.SetFloat("volume", value);
        first.Save();

        var second = Open();

        // Bits are compared because 0 and -0 count as equal as floats. The default of 99 makes a
        // missing key fail instead of passing as 0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat("volume", 99f)));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Strings_keys_and_deletes_survive_a_restart()
    {
        var first = Open();
        // The quotes, the line break and the non-ASCII letter need correct escaping or encoding to
        // come back unchanged.
        first.SetString("runner name", "Zoë \"the plank\"\nsecond line");
        // The same key is stored as a string and as a float, and saved, so the later delete has to
        // clear both kinds and count as a change that reaches the file.
        first.SetString("gone", "x");
        first.SetFloat("gone", 1f);
        first.SetFloat("sensitivity", 2.5f);
        first.Save();
        first.DeleteKey("gone");
        first.Save();

        var second = Open();

        Assert.Equal("Zoë \"the plank\"\nsecond line", second.GetString("runner name"));
        Assert.Equal(2.5f, second.GetFloat("sensitivity"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(7f, second.GetFloat("gone", 7f));
        // A key holding a float reads as absent through GetString, while HasKey finds it whichever
        // kind it holds.
        Assert.Equal("fallback", second.GetString("sensitivity", "fallback"));
        Assert.True(second.HasKey("sensitivity"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void File_is_indented_with_sorted_keys()
    {
        var store = Open();
        store.SetFloat("b", 0.5f);
        store.SetFloat("a", 1f);
        // Keys sort by character code, so "B" comes before "a"; a culture-aware sort would give a
        // different order.
        store.SetFloat("B", -2f);
        store.SetString("lane", "left");
        store.Save();

        // The blank line before the closing quotes gives the expected text one final line break.
        // Line breaks inside a raw literal are those of the source file, so its line endings
        // matter here.
        const string expected = """
            {
              "floats": {
                "B": -2,
                "a": 1,
                "b": 0.5
              },
              "strings": {
                "lane": "left"
              }
            }

            """;
        Assert.Equal(expected, File.ReadAllText(PrefsFile));
        // A successful save leaves no temporary file beside the real one.
        Assert.Equal(["preferences.json"], _temp.Entries());
    }

    [Fact]
    public void Save_writes_only_after_a_real_change()
    {
        File.WriteAllText(PrefsFile, """{ "floats": { "music": 0.5 } }""");
        var store = Open();
        // With the file gone after loading, its mere existence later shows whether a save wrote
        // anything.
        File.Delete(PrefsFile);

        // Setting the value already loaded keeps the store clean, so the save that follows has
        // nothing to write.
        store.SetFloat("music", 0.5f);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsFile));

        store.SetFloat("music", 0.75f);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(PrefsFile));

        store.DeleteKey("never set");
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_with_a_warning(float value)
    {
        var store = Open();
        store.SetFloat("kept", 0.25f);
        store.Save();

        // A refused value leaves the earlier 0.25 in place, creates no key and does not mark the
        // store dirty; each of the two calls gives its own warning.
        store.SetFloat("kept", value);
        store.SetFloat("new", value);

        Assert.Equal(0.25f, store.GetFloat("kept"));
        Assert.False(store.HasKey("new"));
        Assert.False(store.IsDirty);
        Assert.Equal(2, _warnings.Count);
        Assert.All(_warnings, w => Assert.Contains("finite", w));
    }

    public static TheoryData<string> CorruptFiles =>
    [
        "",
        "   \n",
        "not json at all",
        "{",
        """{ "floats": { "music": 0.5 }, "strings": { "lane": """,
        """{ "floats": { "music": 0.5 } } trailing""",
        "\u0000\u0001\u0002",
        "[1, 2]",
        "42",
        "null",
        """{ "floats": [0.5] }""",
        """{ "floats": { "music": 0.5 }, "strings": "left" }""",
        """{ "floats": null }""",
        """{ "floats": { "bad\ud800key": 0.5 } }""",
    ];

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_and_defaults_are_used(string content)
    {
        File.WriteAllText(PrefsFile, content);

        var store = Open();

        Assert.False(store.HasKey("music"));
        Assert.Equal(0.3f, store.GetFloat("music", 0.3f));
        var warning = Assert.Single(_warnings);
        Assert.Contains(PrefsFile, warning);
        Assert.Contains(AsideName, warning);
        // The only entry left is the renamed file, so it was moved, not copied, and its content is
        // kept for inspection.
        Assert.Equal([AsideName], _temp.Entries());
        Assert.Equal(content, File.ReadAllText(_temp.File(AsideName)));

        store.SetFloat("music", 0.8f);
        store.Save();
        // Drops the warning from the first load, so the check below judges only the reopened
        // store.
        _warnings.Clear();
        Assert.Equal(0.8f, Open().GetFloat("music"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_a_counter()
    {
        // The stamped name and its "-1" are both taken, so the store has to go on to "-2" and must
        // not overwrite either older file.
        File.WriteAllText(_temp.File(AsideName), "older");
        File.WriteAllText(_temp.File(AsideName + "-1"), "older still");
        File.WriteAllText(PrefsFile, "{ broken");

        Open();

        Assert.Equal([AsideName, AsideName + "-1", AsideName + "-2"], _temp.Entries());
        Assert.Equal("older", File.ReadAllText(_temp.File(AsideName)));
        Assert.Equal("{ broken", File.ReadAllText(_temp.File(AsideName + "-2")));
    }

    /// <summary>
    /// A bad value costs only its own entry, unlike a bad section or key. 1e999 overflows a double
    /// and -1e39 overflows a float, whose limit is about 3.4e38; the last row is a string holding a
    /// lone surrogate.
    /// </summary>
    [Theory]
    [InlineData("floats", "\"loud\"")]
    [InlineData("floats", "true")]
    [InlineData("floats", "null")]
    [InlineData("floats", "[1]")]
    [InlineData("floats", "{}")]
    [InlineData("floats", "1e999")]
    [InlineData("floats", "-1e39")]
    [InlineData("strings", "5")]
    [InlineData("strings", "null")]
    [InlineData("strings", "[\"a\"]")]
    [InlineData("strings", "\"\\ud800\"")]
    public void A_single_bad_entry_is_dropped_and_the_rest_kept(string section, string badValue)
    {
        // Only the named section receives the extra entry, e.g. "music": 0.5, "bad": true, so the
        // good neighbours in both sections can be checked.
        var floats = section == "floats" ? $", \"bad\": {badValue}" : "";
        var strings = section == "strings" ? $", \"bad\": {badValue}" : "";
        var content = $$"""{ "floats": { "music": 0.5{{floats}} }, "strings": { "lane": "left"{{strings}} } }""";
        File.WriteAllText(PrefsFile, content);

        var store = Open();

        Assert.Equal(0.5f, store.GetFloat("music"));
        Assert.Equal("left", store.GetString("lane"));
        Assert.False(store.HasKey("bad"));
        var warning = Assert.Single(_warnings);
        Assert.Contains($"{section}.bad", warning);
        Assert.Contains(PrefsFile, warning);
        Assert.Equal(["preferences.json"], _temp.Entries());
        // Loading does not rewrite the file, so the dropped entry remains on disk.
        Assert.Equal(content, File.ReadAllText(PrefsFile));
    }

    /// <summary>
    /// An absent section counts as empty, although a section present as null is corrupt, and
    /// unknown properties are ignored.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "floats": {} }""")]
    [InlineData("""{ "strings": { "lane": "left" }, "written by": "a newer build" }""")]
    public void Partial_or_extended_files_load_without_complaint(string content)
    {
        File.WriteAllText(PrefsFile, content);

        Open();

        Assert.Empty(_warnings);
        Assert.Equal(["preferences.json"], _temp.Entries());
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_new_values_and_retries_later()
    {
        var before = Open();
        before.SetFloat("music", 0.5f);
        before.Save();
        var goodFile = File.ReadAllText(PrefsFile);
        var store = Open();
        // Root ignores permissions, but nobody can create a file where a folder already stands.
        Directory.CreateDirectory(_temp.File("preferences.json.tmp"));

        // The folder created above occupies the name the store writes its temporary file under, so
        // both saves fail before the good file is touched.
        store.SetFloat("music", 0.9f);
        store.Save();
        // Longer than the two seconds that allow a retry below, so the second save tries the disk
        // again; the repeated failure must still give a single warning.
        _clock.Advance(TimeSpan.FromSeconds(5));
        store.SetFloat("music", 1f);
        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(1f, store.GetFloat("music"));
        Assert.Equal(goodFile, File.ReadAllText(PrefsFile));
        var warning = Assert.Single(_warnings);
        Assert.Contains(PrefsFile, warning);

        // Fixed, but a frame later: the store waits out the retry interval instead of hitting the disk every frame.
        Directory.Delete(_temp.File("preferences.json.tmp"));
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(goodFile, File.ReadAllText(PrefsFile));

        _clock.Advance(TimeSpan.FromSeconds(2));
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1f, Open().GetFloat("music"));
        Assert.Equal(["preferences.json"], _temp.Entries());
    }

    [Fact]
    public void An_unreadable_file_is_left_in_place_and_a_failed_move_leaves_no_temp_file()
    {
        // A folder standing where the file should be can neither be read nor replaced, even by root.
        Directory.CreateDirectory(PrefsFile);

        // A read failure is not corruption: the store warns and starts empty, but leaves the entry
        // under its own name.
        var store = Open();
        var readWarning = Assert.Single(_warnings);
        Assert.Contains("could not read", readWarning);
        Assert.Equal(["preferences.json"], _temp.Entries());

        store.SetFloat("music", 0.5f);
        // Here the temporary file can be written, but moving it over a folder fails, and the store
        // must then clean it up.
        store.Save();

        Assert.Equal(2, _warnings.Count);
        Assert.Contains("could not write", _warnings[1]);
        Assert.True(store.IsDirty);
        Assert.Equal(["preferences.json"], _temp.Entries());

        // With the obstacle gone and the retry delay passed, the value kept in memory finally
        // reaches the disk.
        Directory.Delete(PrefsFile);
        _clock.Advance(TimeSpan.FromSeconds(2));
        store.Save();
        Assert.Equal(0.5f, Open().GetFloat("music"));
    }
}
