/*
 * Exercises ContentLibrary as a whole: validating a folder, resolving component type names and
 * reading plain files by resource name. The tests write small files through ContentFolder, open a
 * library over them and compare its results or exact error text. The type-name tests also build
 * ComponentTypes directly from assemblies, without a folder. Error messages are part of what is
 * checked, so rewording one in the library means changing the strings here.
 */
using System.Text;
using Plankway.Platform.Content;
using static Plankway.Platform.Tests.Content.ContentFixtures;

namespace Plankway.Platform.Tests.Content;

public class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases never see one
    /// another's files, and Dispose removes the folder after each.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValidateAll_lists_every_error_of_every_template_once_and_skips_data_files()
    {
        // The three level files cover separate rules: two mistakes in one file, a reference with
        // no target, and a file whose sole fault is the template it includes. The last three files
        // must not be read as templates: one sits under a _data folder, one ends in .data.json and
        // one is not JSON by extension. Speeds, an array, would otherwise be reported, since a
        // template has to be an object.
        _folder
            .Write("Course/Gate", """{ "components": [ { "type": "CourseGate", "gateValue": 2 } ] }""")
            .Write("Levels/Level_1", """
                { "components": [ { "type": "Levle" } ],
                  "children": [ { "template": "Course/Gate", "set": { "CourseGate": { "gateValeu": 3 } } } ] }
                """)
            .Write("Levels/Level_2", """{ "components": [ { "type": "RaceLevel", "finishLine": "@finish" } ] }""")
            // Fails only because Level_1 does: the cause is listed once, under Level_1.
            .Write("Levels/Level_3", """{ "children": [ { "template": "Levels/Level_1" } ] }""")
            .Write("Tuning/_data/Speeds", """[1, 2, 3]""")
            .Write("Tuning/defaults.data.json", """{ "speed": 4 }""")
            .Write("Textures/readme.txt", "not json");

        var errors = _folder.Library().ValidateAll();

        // The lists are compared in order: Level_1 before Level_2, and inside Level_1 the unknown
        // component type before the bad override on its child.
        Assert.Equal(
            [
                "Levels/Level_1.json: $.components[0].type: unknown component type 'Levle'",
                "Levels/Level_1.json: $.children[0].set.CourseGate.gateValeu: CourseGate has no field 'gateValeu'",
                "Levels/Level_2.json: $.components[0].finishLine: no object with id 'finish' in Levels/Level_2.json",
            ],
            errors.Select(e => e.ToString()));
    }

    [Fact]
    public void ValidateAll_of_good_content_finds_nothing_and_leaves_the_prototypes_cached()
    {
        _folder.Write("Course/Gate", """{ "components": [ { "type": "CourseGate" } ] }""")
            .Write("Levels/Level_1", """{ "children": [ { "template": "Course/Gate" } ] }""");
        var library = _folder.Library();
        // Loaded before validation so that the last assertion can tell a kept prototype from one
        // that was rebuilt.
        var gate = library.LoadTemplate("Course/Gate");

        Assert.Empty(library.ValidateAll());
        Assert.Same(gate, library.LoadTemplate("Course/Gate"));
    }

    [Fact]
    public void ValidateAll_reports_a_missing_content_folder()
    {
        // The folder is never created, yet the constructor has to succeed: the problem is expected
        // as one error from ValidateAll, not as an exception.
        var library = new ContentLibrary(Path.Combine(_folder.Root, "nowhere"), [typeof(ContentLibrary).Assembly]);

        var error = Assert.Single(library.ValidateAll());

        Assert.Contains("the content folder does not exist", error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Ambiguous_simple_names_need_the_full_name()
    {
        // The same assembly is passed twice on purpose. The message below lists each Twin once, so
        // a repeated assembly must not add repeated candidates.
        var types = new ComponentTypes([typeof(ContentFixtures).Assembly, typeof(ContentFixtures).Assembly]);

        Assert.Contains("Twin", types.AmbiguousNames);
        Assert.False(types.TryResolve("Twin", out _, out var problem));
        Assert.Equal(
            "component type 'Twin' is ambiguous (Plankway.Platform.Tests.Content.ContentFixtures.TwinsA.Twin, "
            + "Plankway.Platform.Tests.Content.ContentFixtures.TwinsB.Twin); write the full name",
            problem);
        Assert.True(types.TryResolve("Plankway.Platform.Tests.Content.ContentFixtures.TwinsB.Twin", out var dotted, out _));
        // Reflection writes nested types with '+', while C# source uses '.'; both spellings must
        // reach the same type.
        Assert.True(types.TryResolve("Plankway.Platform.Tests.Content.ContentFixtures+TwinsB+Twin", out var plussed, out _));
        Assert.Equal(typeof(TwinsB.Twin), dotted);
        Assert.Equal(typeof(TwinsB.Twin), plussed);

        // Repeats the check through a template, to show that the loader accepts the full name as
        // well as the resolver does.
        _folder.Write("Pair", """{ "components": [ { "type": "Plankway.Platform.Tests.Content.ContentFixtures.TwinsA.Twin" } ] }""");
        Assert.IsType<TwinsA.Twin>(_folder.Library().LoadTemplate("Pair").GetComponentAt(0));
    }

    [Theory]
    [InlineData(typeof(CourseGate), true)]
    [InlineData(typeof(Rendering.Light), true)]
    [InlineData(typeof(TunedBase), false)]
    [InlineData(typeof(NeedsArgument), false)]
    [InlineData(typeof(Swatch), false)]
    public void Only_concrete_components_with_a_parameterless_constructor_are_registered(Type type, bool registered)
    {
        var types = new ComponentTypes([typeof(ContentLibrary).Assembly, typeof(ContentFixtures).Assembly]);

        Assert.Equal(registered, types.TryResolve(type.Name, out var found, out _));
        // The list and the lookup have to agree, so a type that is left out must be missing from
        // both.
        Assert.Equal(registered, types.All.Contains(type));
        if (registered)
        {
            Assert.Equal(type, found);
        }
    }

    [Fact]
    public void Other_files_load_as_text_or_bytes_by_resource_name()
    {
        // Both names already have an extension, so ContentFolder.Write adds no ".json". It writes
        // UTF-8 without a byte order mark, so beep.raw holds just the bytes 1 and 2.
        _folder.Write("Tuning/defaults.data.json", """{ "speed": 4 }""").Write("Audio/beep.raw", "\u0001\u0002");
        var library = _folder.Library();

        Assert.Equal("""{ "speed": 4 }""", library.LoadText("Tuning/defaults", ".data.json"));
        // The extension is passed without its dot here and with it above; both forms must find the
        // file.
        Assert.Equal(Encoding.UTF8.GetBytes("\u0001\u0002"), library.LoadBytes("Audio/beep", "raw"));
        // A file that is missing gives null, unlike a name that breaks the path rules, which
        // throws.
        Assert.Null(library.LoadText("Tuning/missing", ".txt"));
        Assert.Null(library.LoadBytes("Audio/missing", ".raw"));
    }

    [Theory]
    [InlineData("../secret", ".txt", "../secret: $: resource name '../secret' leaves the content folder")]
    [InlineData("Tuning/../../secret", ".txt", "Tuning/../../secret: $: resource name 'Tuning/../../secret' leaves the content folder")]
    [InlineData("/etc/passwd", "", "/etc/passwd: $: resource name '/etc/passwd' is not relative to the content folder")]
    [InlineData("Tuning\\defaults", ".txt", "Tuning\\defaults: $: resource name 'Tuning\\defaults' has a backslash; parts are separated by '/'")]
    [InlineData("Tuning//defaults", ".txt", "Tuning//defaults: $: resource name 'Tuning//defaults' has an empty part")]
    [InlineData("Tuning/defaults", "/../../x", "Tuning/defaults: $: extension '/../../x' is not a plain file extension")]
    public void Names_that_leave_the_content_folder_are_refused(string name, string extension, string message)
    {
        // Nothing is written to the folder. A merely missing file would give null, so the
        // exception must come from checking the name itself. In 'Tuning/../../secret' the first
        // '..' cancels Tuning and the second steps above the root.
        var library = _folder.Library();

        Assert.Equal(message, Assert.Throws<ContentException>(() => library.LoadText(name, extension)).Message);
        Assert.Equal(message, Assert.Throws<ContentException>(() => library.LoadBytes(name, extension)).Message);
    }
}
