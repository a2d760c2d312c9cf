/*
 * Checks how clip and controller files are loaded from a content library: which file and JSON path
 * a failure blames, and what is shared between loads. Each test writes small files into a
 * throwaway ContentFolder, opens a library over it and loads by resource name, without the
 * extension. References run from template to controller to clip, and the tests follow a failure up
 * that chain to see where the blame lands. A ContentException offers a single Error and the full
 * Errors list, and both are used.
 */
using Plankway.Platform.Animation;
using Plankway.Platform.Content;
using Plankway.Platform.Hosting;
using Plankway.Platform.Tests.Content;

namespace Plankway.Platform.Tests.Animation;

public class AnimationAssetsTests
{
    /// <summary>
    /// Each row gives the file to write, its text, the file expected to be blamed, the JSON path
    /// and part of the reason. Paths count from 0 and go as deep as the fault: rotation[1][0] is
    /// the time of the second key, as with 0.2 following 0.5, while rotation[0] blames a whole key
    /// that has three numbers instead of four.
    /// </summary>
    [Theory]
    // Broken clips.
    [InlineData("Bad.clip", """{ "length": 1, "bones": { "Leg": { "rotation": [[0, 1, 2]] } } }""",
        "Bad.clip", "$.bones.Leg.rotation[0]", "a key is [seconds, x, y, z]")]
    [InlineData("Bad.clip", """{ "length": 1, "bones": { "Leg": { "rotation": [[0, 0, 0, 0], [2, 0, 0, 0]] } } }""",
        "Bad.clip", "$.bones.Leg.rotation[1][0]", "after the clip's end at 1 s")]
    [InlineData("Bad.clip", """{ "length": 1, "bones": { "Leg": { "rotation": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]] } } }""",
        "Bad.clip", "$.bones.Leg.rotation[1][0]", "key times must rise")]
    [InlineData("Bad.clip", """{ "length": 1, "bones": { "Leg": { "rotaton": [[0, 0, 0, 0]] } } }""",
        "Bad.clip", "$.bones.Leg.rotaton", "unknown key 'rotaton'")]
    [InlineData("Bad.clip", """{ "length": 1, "bones": { "Leg": { "rotation": [[0, 0, "up", 0]] } } }""",
        "Bad.clip", "$.bones.Leg.rotation[0][2]", "expected a number, got the string \"up\"")]
    [InlineData("Bad.clip", """{ "length": 1, "interpolation": "cubic", "bones": {} }""",
        "Bad.clip", "$.interpolation", "expected \"linear\" or \"smooth\"")]
    [InlineData("Bad.clip", """{ "loop": true, "bones": {} }""", "Bad.clip", "$", "a clip needs \"length\"")]
    [InlineData("Bad.clip", """{ "length": 1, "bones": { "/Leg": { "rotation": [[0, 0, 0, 0]] } } }""",
        "Bad.clip", "$.bones['/Leg']", "is not a bone path")]
    [InlineData("Bad.clip", "{ \"length\": 1, \n \"bones\": { ] }", "Bad.clip", "$", "malformed JSON at line 2")]
    // Broken controllers.
    [InlineData("Bad.controller", """{ "layers": [ { "states": { "A": { "clip": "Clips/Nope" } } } ] }""",
        "Bad.controller", "$.layers[0].states.A.clip", "no clip file 'Clips/Nope.clip'")]
    [InlineData("Bad.controller", """{ "layers": [ { "states": { "A": { "clip": "Broken" } } } ] }""",
        "Broken.clip", "$.length", "")]
    [InlineData("Bad.controller", """{ "parameters": { "Go": "trigger" }, "layers": [ { "states": { "A": {} }, "transitions": [ { "from": "any", "to": "B", "when": "Go" } ] } ] }""",
        "Bad.controller", "$.layers[0].transitions[0].to", "no state 'B' in this layer")]
    [InlineData("Bad.controller", """{ "layers": [ { "states": { "A": {} }, "transitions": [ { "from": "any", "to": "A", "when": "Go" } ] } ] }""",
        "Bad.controller", "$.layers[0].transitions[0].when", "no parameter 'Go'")]
    [InlineData("Bad.controller", """{ "parameters": { "Win": "bool" }, "layers": [ { "states": { "A": {} }, "transitions": [ { "from": "any", "to": "A", "when": "Win" } ] } ] }""",
        "Bad.controller", "$.layers[0].transitions[0].when", "'Win' is a bool, not a trigger: write { \"Win\": true }")]
    [InlineData("Bad.controller", """{ "parameters": { "F": "float" }, "layers": [ { "states": { "A": {} }, "transitions": [ { "from": "any", "to": "A", "when": { "F": { "over": 1 } } } ] } ] }""",
        "Bad.controller", "$.layers[0].transitions[0].when.F.over", "unknown key 'over'")]
    [InlineData("Bad.controller", """{ "layers": [ { "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B" } ] } ] }""",
        "Bad.controller", "$.layers[0].transitions[0]", "needs \"when\"")]
    [InlineData("Bad.controller", """{ "parameters": { "Go": "trigger" }, "layers": [ { "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A", "when": "Go", "notFrom": ["A"] } ] } ] }""",
        "Bad.controller", "$.layers[0].transitions[0].notFrom", "only a transition from \"any\"")]
    [InlineData("Bad.controller", """{ "parameters": { "Go": "trigger" }, "layers": [ { "weight": 2, "states": { "A": {} } } ] }""",
        "Bad.controller", "$.layers[0].weight", "2 is out of range (0 to 1)")]
    [InlineData("Bad.controller", """{ "layers": [ { "states": { "any": {} } } ] }""",
        "Bad.controller", "$.layers[0].states.any", "kept for transitions from any state")]
    [InlineData("Bad.controller", """{ "layers": [ { "states": { "A": {}, "A": {} } } ] }""",
        "Bad.controller", "$.layers[0].states.A", "'A' is given twice")]
    [InlineData("Bad.controller", """{ "parameters": { "Go": "toggle" }, "layers": [] }""",
        "Bad.controller", "$.parameters.Go", "a parameter is \"trigger\", \"bool\" or \"float\"")]
    public void A_bad_file_fails_with_its_name_and_the_json_path(string file, string text, string expectedFile, string expectedPath, string reason)
    {
        // Broken.clip is written for every row but matters only to the controller that names it.
        // There the clip exists and is itself invalid, so the blame moves to Broken.clip; a clip
        // with no file at all is blamed on the controller's own line.
        using var folder = new ContentFolder()
            .Write(file, text)
            .Write("Broken.clip", """{ "length": -1 }""");
        var library = folder.Library();

        var error = Assert.Throws<ContentException>(() =>
        {
            // The extension picks the loader because both kinds are asked for as plain "Bad". A
            // row for another kind of file would need its own branch, or it would be loaded as a
            // controller.
            if (file.EndsWith(".clip", StringComparison.Ordinal))
            {
                AnimationAssets.LoadClip(library, "Bad");
            }
            else
            {
                AnimationAssets.LoadController(library, "Bad");
            }
        });

        // Compared with expectedFile rather than file, since the two differ when a controller
        // fails through its clip.
        Assert.Equal(expectedFile, error.Error.File);
        Assert.Equal(expectedPath, error.Error.JsonPath);
        // Only a fragment has to match, so the wording around it can change without breaking the
        // row.
        Assert.Contains(reason, error.Error.Reason);
    }

    [Fact]
    public void A_file_with_several_mistakes_lists_each_and_a_broken_clip_is_listed_under_its_own_file()
    {
        // Two separate mistakes: the unknown key "lop" and a key of three numbers. Reading must go
        // on past the first to report the second.
        using var folder = new ContentFolder()
            .Write("Two.clip", """{ "length": 1, "lop": true, "bones": { "Leg": { "rotation": [[0, 0, 0]] } } }""")
            .Write("Uses.controller", """{ "layers": [ { "states": { "A": { "clip": "Two" } } } ] }""");
        var library = folder.Library();

        var clip = Assert.Throws<ContentException>(() => AnimationAssets.LoadClip(library, "Two"));
        // The order counts too: errors are expected in the order they stand in the text.
        Assert.Equal(["$.lop", "$.bones.Leg.rotation[0]"], clip.Errors.Select(e => e.JsonPath));

        // Nothing is wrong in the controller itself: its failure is the clip's, in the clip's words.
        var controller = Assert.Throws<ContentException>(() => AnimationAssets.LoadController(library, "Uses"));
        // The lists are compared item by item, so the controller may neither add an error of its
        // own nor reword the clip's.
        Assert.Equal(clip.Errors, controller.Errors);
    }

    [Fact]
    public void A_template_that_names_a_broken_controller_fails_with_the_controller_blamed_and_a_missing_one_is_its_own_fault()
    {
        // Names with no extension become templates, so "Missing" is blamed below as Missing.json.
        // The three templates fail at different depths: Runner names a controller that exists but
        // points to a missing clip, Missing names a controller with no file, and Number gives a
        // value that is not a name.
        using var folder = new ContentFolder()
            .Write("Bad.controller", """{ "layers": [ { "states": { "A": { "clip": "Nope" } } } ] }""")
            .Write("Runner", """{ "components": [ { "type": "Animator", "Controller": "Bad" } ] }""")
            .Write("Missing", """{ "components": [ { "type": "Animator", "Controller": "Gone" } ] }""")
            .Write("Number", """{ "components": [ { "type": "Animator", "Controller": 3 } ] }""");
        var library = folder.Library();
        // Comes before any template is loaded, as the templates below give their Animator a
        // controller by name.
        AnimationAssets.Register(library);

        var error = Assert.Throws<ContentException>(() => library.LoadTemplate("Runner")).Error;
        // The template is two links away from the fault. The controller takes the blame because it
        // holds the bad name, and the absent Nope.clip has no content to point into.
        Assert.Equal("Bad.controller", error.File);
        Assert.Equal("$.layers[0].states.A.clip", error.JsonPath);
        Assert.Contains("no clip file 'Nope.clip'", error.Reason);

        var missing = Assert.Throws<ContentException>(() => library.LoadTemplate("Missing")).Error;
        // Here the bad name stands in the template itself, so the path leads to its component's
        // property.
        Assert.Equal(("Missing.json", "$.components[0].Controller"), (missing.File, missing.JsonPath));
        Assert.Contains("no controller file 'Gone.controller'", missing.Reason);

        var number = Assert.Throws<ContentException>(() => library.LoadTemplate("Number")).Error;
        Assert.Equal("$.components[0].Controller", number.JsonPath);
        Assert.Contains("named by its resource name", number.Reason);
    }

    [Fact]
    public void Clips_and_controllers_are_read_once_per_library_and_shared()
    {
        // Both controllers name the same clip, so sharing can be tested across two files as well
        // as across two loads of one.
        using var folder = new ContentFolder()
            .Write("Step.clip", """{ "length": 1, "bones": { "Leg": { "rotation": [[0, 0, 0, 0]] } } }""")
            .Write("A.controller", """{ "layers": [ { "states": { "S": { "clip": "Step" } } } ] }""")
            .Write("B.controller", """{ "layers": [ { "states": { "S": { "clip": "Step" } } } ] }""");
        var library = folder.Library();

        var a = AnimationAssets.LoadController(library, "A");
        Assert.Same(a, AnimationAssets.LoadController(library, "A"));
        // The clip is held by the library and not by the controller that first asked for it: A and
        // B are different controllers but must get the same object.
        Assert.Same(a.Layers[0].States[0].Clip, AnimationAssets.LoadController(library, "B").Layers[0].States[0].Clip);
        Assert.Equal("Step", a.Layers[0].States[0].Clip!.Name);
        // A second library over the same folder must build its own controller, so sharing ends at
        // the library and is not keyed on the file alone.
        Assert.NotSame(a, AnimationAssets.LoadController(folder.Library(), "A"));
    }
}
