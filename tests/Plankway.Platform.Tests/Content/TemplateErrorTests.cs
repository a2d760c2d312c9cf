/*
 * Holds a table of broken templates and checks the error that ContentLibrary reports for each. A
 * theory takes a case by name, writes its files to a fresh folder, loads one template and compares
 * the message with the expected start and reason. It then loads again through TryLoadTemplate,
 * which must report the same error without throwing. A separate test puts five mistakes in one
 * file and checks that they come back together, in a fixed order.
 */
using Plankway.Platform.Content;

namespace Plankway.Platform.Tests.Content;

/// <summary>Every broken template fails with exactly one error that names its file and JSON path.</summary>
public class TemplateErrorTests
{
    /// <summary>
    /// Load is the resource name to load, and Files are the files to write first, which may be
    /// none. Expected is the start of the message, written as "file: JSON path: ", and Because is a
    /// piece of the reason found anywhere in it. Keeping the trailing ": " in Expected matters:
    /// without it '$.components[0].gateValu' would also match a message about
    /// '$.components[0].gateValue'.
    /// </summary>
    private sealed record Case(string Load, string Expected, string Because, params (string Name, string Json)[] Files);

    /// <summary>
    /// Stored as Course/Gate by the cases that use it, but its object is named Gate. That is why
    /// messages about overrides say 'Gate' and messages about the file say 'Course/Gate'.
    /// </summary>
    private const string Gate = """{ "name": "Gate", "components": [ { "type": "CourseGate" } ] }""";

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["unknown component type"] = new("Bad", "Bad.json: $.components[0].type: ", "unknown component type 'Nope'",
            ("Bad", """{ "components": [ { "type": "Nope", "gateValue": 3 } ] }""")),
        ["ambiguous component type"] = new("Bad", "Bad.json: $.components[0].type: ", "component type 'Twin' is ambiguous",
            ("Bad", """{ "components": [ { "type": "Twin" } ] }""")),
        ["unknown field"] = new("Bad", "Bad.json: $.children[0].components[0].gateValu: ", "CourseGate has no field 'gateValu'",
            ("Bad", """{ "children": [ { "components": [ { "type": "CourseGate", "gateValu": 3 } ] } ] }""")),
        ["string for an int"] = new("Bad", "Bad.json: $.components[0].gateValue: ", "expected a whole number, got the string \"six\"",
            ("Bad", """{ "components": [ { "type": "CourseGate", "gateValue": "six" } ] }""")),
        ["fraction for an int"] = new("Bad", "Bad.json: $.components[0].gateValue: ", "expected a whole number, got 2.5",
            ("Bad", """{ "components": [ { "type": "CourseGate", "gateValue": 2.5 } ] }""")),
        ["int out of range"] = new("Bad", "Bad.json: $.components[0].gateValue: ", "3000000000 is out of range for Int32",
            ("Bad", """{ "components": [ { "type": "CourseGate", "gateValue": 3000000000 } ] }""")),
        ["byte out of range"] = new("Bad", "Bad.json: $.components[0].small: ", "256 is out of range for Byte",
            ("Bad", """{ "components": [ { "type": "ValueBag", "small": 256 } ] }""")),
        ["float too large"] = new("Bad", "Bad.json: $.components[0].speed: ", "1e400 is not a finite number",
            ("Bad", """{ "components": [ { "type": "RaceRunner", "speed": 1e400 } ] }""")),
        ["enum name in the wrong case"] = new("Bad", "Bad.json: $.components[0].kind: ", "'gold' is not a CrownKind (one of Gold, Silver, Bronze)",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "kind": "gold" } ] }""")),
        ["undefined enum number"] = new("Bad", "Bad.json: $.components[0].kind: ", "5 is not a defined CrownKind value",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "kind": 5 } ] }""")),
        ["vector with two numbers"] = new("Bad", "Bad.json: $.children[0].position: ", "expected [x, y, z], got 2 numbers",
            ("Bad", """{ "children": [ { "position": [1, 2] } ] }""")),
        ["colour that is not hex"] = new("Bad", "Bad.json: $.components[0].color: ", "'#12345' is not a colour",
            ("Bad", """{ "components": [ { "type": "RunnerCrown", "color": "#12345" } ] }""")),
        ["layer out of range"] = new("Bad", "Bad.json: $.layer: ", "a layer is 0 to 31, not 40",
            ("Bad", """{ "layer": 40 }""")),
        ["misspelt node key"] = new("Bad", "Bad.json: $.children[0].positon: ", "unknown key 'positon'",
            ("Bad", """{ "children": [ { "positon": [0, 0, 0] } ] }""")),
        ["id used twice"] = new("Bad", "Bad.json: $.children[1].id: ", "id 'a' is used twice in this file",
            ("Bad", """{ "children": [ { "id": "a" }, { "id": "a" } ] }""")),
        ["read-only field"] = new("Bad", "Bad.json: $.components[0].fixedList: ", "'fixedList' is read-only",
            ("Bad", """{ "components": [ { "type": "ValueBag", "fixedList": [1] } ] }""")),
        ["non-serialized field"] = new("Bad", "Bad.json: $.components[0].scratch: ", "'scratch' is [NonSerialized]",
            ("Bad", """{ "components": [ { "type": "ValueBag", "scratch": 1 } ] }""")),
        ["property without a setter"] = new("Bad", "Bad.json: $.components[0].Computed: ", "'Computed' has no public setter",
            ("Bad", """{ "components": [ { "type": "ValueBag", "Computed": 1 } ] }""")),
        ["unknown field in a record"] = new("Bad", "Bad.json: $.components[0].route.pionts: ", "Route has no field 'pionts'",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "route": { "pionts": [] } } ] }""")),
        ["shared asset without a reader"] = new("Bad", "Bad.json: $.components[0].swatch: ",
            "no asset reader is registered for the shared asset type Plankway.Platform.Tests.Content.ContentFixtures.Swatch",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "swatch": "red" } ] }""")),
        ["dangling reference"] = new("Bad", "Bad.json: $.components[0].finishLine: ", "no object with id 'finsh' in Bad.json",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "finishLine": "@finsh" } ], "children": [ { "id": "finish" } ] }""")),
        ["dangling child path"] = new("Bad", "Bad.json: $.components[0].crowns[1]: ", "'Runner' has no child named 'Hat'",
            ("Bad", """
                { "components": [ { "type": "RaceLevel", "crowns": ["@p/Crown", "@p/Hat"] } ],
                  "children": [ { "id": "p", "name": "Runner", "children": [ { "name": "Crown", "components": [ { "type": "RunnerCrown" } ] } ] } ] }
                """)),
        ["reference to an object without that component"] = new("Bad", "Bad.json: $.components[0].gates[0]: ", "'@finish' (Finish) has no CourseGate component",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "gates": ["@finish"] } ], "children": [ { "id": "finish", "name": "Finish" } ] }""")),
        ["number for a reference"] = new("Bad", "Bad.json: $.components[0].finishLine: ", "expected a reference to a Placement",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "finishLine": 3 } ] }""")),
        ["nested template missing"] = new("Bad", "Bad.json: $.children[1].template: ", "no template 'Course/Nope'",
            ("Bad", """{ "children": [ { "template": "Course/Gate" }, { "template": "Course/Nope" } ] }"""), ("Course/Gate", Gate)),
        ["nested template named with its extension"] = new("Bad", "Bad.json: $.children[0].template: ", "leave the extension out",
            ("Bad", """{ "children": [ { "template": "Course/Gate.json" } ] }"""), ("Course/Gate", Gate)),
        ["prototype reference missing"] = new("Bad", "Bad.json: $.components[0].gatePrefab: ", "no template 'Course/Nope'",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "gatePrefab": "$Course/Nope" } ] }""")),
        ["error inside a nested template"] = new("Bad", "Course/BadGate.json: $.components[0].gateValeu: ", "CourseGate has no field 'gateValeu'",
            ("Bad", """{ "children": [ { "template": "Course/BadGate", "set": { "CourseGate": { "gateValue": 2 } } } ] }"""),
            ("Course/BadGate", """{ "components": [ { "type": "CourseGate", "gateValeu": 1 } ] }""")),
        ["override for a component the template lacks"] = new("Bad", "Bad.json: $.children[0].set.RaceRunner: ", "'Gate' has no RaceRunner component to set",
            ("Bad", """{ "children": [ { "template": "Course/Gate", "set": { "RaceRunner": { "speed": 2 } } } ] }"""), ("Course/Gate", Gate)),
        ["override below a missing child"] = new("Bad", "Bad.json: $.children[0].set['Flag:GateLabel']: ", "'Gate' has no child at 'Flag'",
            ("Bad", """{ "children": [ { "template": "Course/Gate", "set": { "Flag:GateLabel": { "text": "x" } } } ] }"""), ("Course/Gate", Gate)),
        ["template cycle"] = new("Cycle/A", "Cycle/B.json: $.children[0].template: ", "template cycle: Cycle/A -> Cycle/B -> Cycle/A",
            ("Cycle/A", """{ "children": [ { "template": "Cycle/B" } ] }"""),
            ("Cycle/B", """{ "children": [ { "template": "Cycle/A" } ] }""")),
        ["template that includes itself"] = new("Self", "Self.json: $.template: ", "template cycle: Self -> Self",
            ("Self", """{ "template": "Self" }""")),
        ["template that points at its own prototype"] = new("Bad", "Bad.json: $.components[0].gatePrefab: ", "'$Bad' is a template that contains this one",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "gatePrefab": "$Bad" } ] }""")),
        ["null for a list the code never leaves null"] = new("Bad", "Bad.json: $.components[0].gates: ", "RaceLevel.gates is never null",
            ("Bad", """{ "components": [ { "type": "RaceLevel", "gates": null, "finishLine": null } ] }""")),
        ["position no level can use"] = new("Bad", "Bad.json: $.children[0].position: ", "a position is within ±10000 on each axis, not [0, 0, 1E+06]",
            ("Bad", """{ "children": [ { "position": [0, 0, 1e6] } ] }""")),
        ["scale no level can use"] = new("Bad", "Bad.json: $.scale: ", "a scale is within ±10000 on each axis, not [3E+09, 1, 1]",
            ("Bad", """{ "scale": [3e9, 1, 1] }""")),
        ["malformed JSON"] = new("Bad", "Bad.json: $: ", "malformed JSON at line 3, byte 3",
            ("Bad", "{\n  \"name\": \"x\"\n  \"tag\": \"y\"\n}")),
        ["JSON nested too deep"] = new("Bad", "Bad.json: $: ", "malformed JSON at line 1",
            ("Bad", new string('[', 200) + new string(']', 200))),
        ["root that is not an object"] = new("Bad", "Bad.json: $: ", "a template is a JSON object",
            ("Bad", "[1, 2]")),
        ["nested template that leaves the content folder"] = new("Bad", "Bad.json: $.template: ", "resource name '../Outside' leaves the content folder",
            ("Bad", """{ "template": "../Outside" }""")),
        ["load that leaves the content folder"] = new("../Bad", "../Bad: $: ", "leaves the content folder"),
        ["load of a rooted name"] = new("/etc/hosts", "/etc/hosts: $: ", "is not relative to the content folder"),
        ["load with a backslash"] = new("Course\\Gate", "Course\\Gate: $: ", "has a backslash"),
        ["load of a missing template"] = new("Levels/Level_99", "Levels/Level_99.json: $: ", "no template 'Levels/Level_99'"),
    };

    /// <summary>
    /// Hands xUnit the names and not the cases. Case is private and so cannot appear in a public
    /// signature, and a string lets the runner list and run each case under a readable name. The
    /// property has to stay static, since MemberData reads it without an instance of the class.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_template_reports_its_file_and_json_path(string caseName)
    {
        var c = Cases[caseName];
        using var folder = new ContentFolder();
        // Cases that test the load name itself have no files, so the loop does nothing and the
        // library opens over an empty folder that exists. Their error must then come from the name
        // or from the missing file.
        foreach (var (name, json) in c.Files)
        {
            folder.Write(name, json);
        }
        // Created after the files are written and used for both loads below, so the second load
        // meets whatever the first one left in the library.
        var library = folder.Library();

        // Assert.Throws accepts exactly ContentException. A parser, conversion or file system
        // exception that escaped the loader would fail the case, even if its text were right.
        var ex = Assert.Throws<ContentException>(() => library.LoadTemplate(c.Load));

        // Checked as a prefix, so the file and the path have to be exact and come first. For
        // 'template cycle' that means Cycle/B.json, where the link back to Cycle/A is written,
        // although Cycle/A is the template being loaded.
        Assert.StartsWith(c.Expected, ex.Message, StringComparison.Ordinal);
        // A fragment is enough here, which lets a case leave out wording it does not depend on,
        // such as a list of valid values or a hint that follows the reason.
        Assert.Contains(c.Because, ex.Message, StringComparison.Ordinal);
        // One mistake, one error: nothing cascades from it.
        Assert.Single(ex.Errors);
        // The second attempt must fail like the first: a failed load may not leave a partly built
        // prototype behind for later calls to return.
        Assert.False(library.TryLoadTemplate(c.Load, out var prototype, out var error));
        Assert.Null(prototype);
        // Compares the two errors by equality, so the throwing and the Try form have to agree on
        // file, path and reason.
        Assert.Equal(ex.Error, error);
    }

    [Fact]
    public void Several_mistakes_in_one_file_are_all_reported()
    {
        using var folder = new ContentFolder();
        // The five mistakes differ in kind: a layer of the wrong type, two bad field values on one
        // component, an unknown component type and a reference to an id that does not exist. Bad
        // fields must not stop the loader from looking at the rest of the file, and the unknown
        // type must not hide the errors of the component beside it.
        folder.Write("Bad", """
            { "name": "Bad", "layer": "three",
              "components": [ { "type": "CourseGate", "gateValue": "x", "valueSymbol": 4 }, { "type": "Nope" } ],
              "children": [ { "id": "a", "components": [ { "type": "RaceRunner", "crown": "@b" } ] } ] }
            """);
        var ex = Assert.Throws<ContentException>(() => folder.Library().LoadTemplate("Bad"));

        Assert.Equal(
            [
                "Bad.json: $.layer: expected a whole number, got the string \"three\"",
                "Bad.json: $.components[1].type: unknown component type 'Nope'",
                "Bad.json: $.components[0].gateValue: expected a whole number, got the string \"x\"",
                "Bad.json: $.components[0].valueSymbol: expected a string, got the number 4",
                "Bad.json: $.children[0].components[0].crown: no object with id 'b' in Bad.json",
            ],
            ex.Errors.Select(e => e.ToString()));
    }
}
