/*
 * Checks how a template's "Clip" value becomes an audio clip, either from a maker in the clip
 * registry ("synth:Name") or from a WAV file under the content root. The constructor fills a
 * registry with two makers, and LibraryOver joins it to a temporary content folder that each test
 * writes first. The later tests use the registry alone: its names, its errors and its behaviour on
 * several threads.
 */
using Plankway.Platform.Audio;
using Plankway.Platform.Content;
using Plankway.Platform.Tests.Content;

namespace Plankway.Platform.Tests.Audio;

public class AudioAssetsTests
{
    private readonly ClipRegistry _clips = new();
    private int _pingsMade;

    public AudioAssetsTests()
    {
        // The maker runs on the first request and not on Add, so the counter shows both that
        // making is deferred and that the result is kept. xUnit builds a new instance per test, so
        // it starts at 0 each time.
        _clips.Add("Ping", () =>
        {
            _pingsMade++;
            return AudioClip.FromSamples("Ping", [0f, 0.5f, 0f, -0.5f]);
        });
        _clips.Add("Pong", () => AudioClip.FromSamples("Pong", [0f, 0.25f]));
    }

    private ContentLibrary LibraryOver(ContentFolder folder)
    {
        var library = folder.Library();
        AudioAssets.Register(library, _clips);
        return library;
    }

    [Fact]
    public void Templates_name_synthesised_clips_and_wav_files_and_share_them()
    {
        using var folder = new ContentFolder()
            .Write("Sounds", """{ "components": [ { "type": "AudioSource", "Clip": "synth:Ping" }, { "type": "AudioSource", "Clip": "Audio/Beep" } ] }""")
            .Write("More", """{ "components": [ { "type": "AudioSource", "Clip": "Audio/Beep", "Volume": 0.5, "Loop": true }, { "type": "AudioSource", "Clip": "synth:Ping" } ] }""");
        // WriteAllBytes does not create folders, so Audio has to exist first.
        Directory.CreateDirectory(Path.Combine(folder.Root, "Audio"));
        File.WriteAllBytes(Path.Combine(folder.Root, "Audio", "Beep.wav"), WavBytes.Pcm16(1, 8000, 0, 16384));
        var library = LibraryOver(folder);

        var sources = new List<AudioSource>();
        library.LoadTemplate("Sounds").GetAll(sources);
        var moreSources = new List<AudioSource>();
        library.LoadTemplate("More").GetAll(moreSources);
        var more = moreSources[0];

        // Same compares references: two templates, and the registry itself, must hand out one clip
        // object, for which the maker ran once.
        Assert.Same(_clips.Get("Ping"), sources[0].Clip);
        Assert.Same(sources[0].Clip, moreSources[1].Clip);
        Assert.Equal(1, _pingsMade);
        Assert.Equal("Beep", sources[1].Clip!.Name);
        Assert.Equal(8000, sources[1].Clip!.SampleRate);
        Assert.Same(sources[1].Clip, more.Clip);
        Assert.Equal(0.5f, more.Volume);
        Assert.True(more.Loop);
    }

    [Theory]
    [InlineData("\"synth:Fanfare\"", "no synthesised clip named 'Fanfare' (Ping, Pong)")]
    [InlineData("\"Audio/Missing\"", "no sound file 'Audio/Missing.wav'")]
    [InlineData("\"Audio/Broken\"", "sound file 'Audio/Broken.wav': 'Broken' is not a usable WAV file: it does not start with 'RIFF'")]
    [InlineData("\"../secret\"", "sound file '../secret.wav': ")]
    [InlineData("7", "an audio clip is \"synth:Name\"")]
    public void Bad_clips_name_the_file_and_the_json_path(string value, string reason)
    {
        // With two dollar signs, single braces are plain JSON and only {{value}} is filled in. The
        // test data therefore carries its own quotes, and 7 arrives as a number.
        using var folder = new ContentFolder().Write("Bad", $$"""{ "components": [ { "type": "AudioSource", "Clip": {{value}} } ] }""");
        Directory.CreateDirectory(Path.Combine(folder.Root, "Audio"));
        File.WriteAllText(Path.Combine(folder.Root, "Audio", "Broken.wav"), "ID3 definitely not a wave");
        var library = LibraryOver(folder);

        var error = Assert.Throws<ContentException>(() => library.LoadTemplate("Bad"));

        // The error points at the template that names the clip, not at the sound file; the sound's
        // path appears only in the reason.
        Assert.Equal("Bad.json", error.Error.File);
        Assert.Equal("$.components[0].Clip", error.Error.JsonPath);
        Assert.Contains(reason, error.Error.Reason);
    }

    [Fact]
    public void A_registry_refuses_a_name_twice_and_lists_what_it_has()
    {
        Assert.Throws<ArgumentException>(() => _clips.Add("Ping", () => AudioClip.FromSamples("Ping", [0f])));
        Assert.Throws<ArgumentException>(() => _clips.Add(" ", () => AudioClip.FromSamples("Blank", [0f])));
        Assert.Equal(["Ping", "Pong"], _clips.Names);
        Assert.False(_clips.TryGet("Fanfare", out _));
        Assert.Contains("(Ping, Pong)", Assert.Throws<KeyNotFoundException>(() => _clips.Get("Fanfare")).Message);
        // Refused names, listing and failed lookups must not run a maker.
        Assert.Equal(0, _pingsMade);
        Assert.Equal("none are registered", new ClipRegistry().Listing());
    }

    [Fact]
    public void A_maker_that_gives_nothing_is_an_error_that_names_the_clip()
    {
        _clips.Add("Hollow", () => null!);
        var error = Assert.Throws<InvalidOperationException>(() => _clips.Get("Hollow"));
        Assert.Contains("'Hollow'", error.Message);
    }

    [Fact]
    public async Task Clips_asked_for_on_two_threads_are_made_side_by_side_and_once_each()
    {
        // Each maker waits for the other to start: a registry that made one clip at a time would
        // leave the first waiting for ever (here, until the barrier gives up).
        using var both = new Barrier(2);
        // Counted with Interlocked, since the makers run on different threads.
        var made = 0;
        AudioClip Make(string name)
        {
            Interlocked.Increment(ref made);
            // SignalAndWait returns false after ten seconds, which turns a registry that makes
            // clips one by one into a failed assertion instead of a hang.
            Assert.True(both.SignalAndWait(TimeSpan.FromSeconds(10)), $"{name} was made alone");
            return AudioClip.FromSamples(name, [0.5f]);
        }
        _clips.Add("Left", () => Make("Left"));
        _clips.Add("Right", () => Make("Right"));

        // "Left" is asked for twice, so a third run of a maker would mean that two callers each
        // made their own; both must get the same object.
        var clips = await Task.WhenAll(
            Task.Run(() => _clips.Get("Left")), Task.Run(() => _clips.Get("Right")),
            Task.Run(() => _clips.Get("Left")));

        Assert.Equal(2, made);
        Assert.Same(clips[0], clips[2]);
        Assert.Equal("Right", clips[1].Name);
    }
}
