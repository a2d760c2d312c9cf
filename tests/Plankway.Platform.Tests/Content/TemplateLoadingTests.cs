/*
 * Loads JSON templates through a ContentLibrary and checks the tree that comes out: names,
 * placements, overridden fields and, above all, which object each "@" or "$" reference ends up
 * pointing at. The constructor writes three templates into a ContentFolder and opens a library on
 * it. xUnit builds a new instance for each test, so files and cached prototypes don't carry over.
 * LoadTemplate hands back a prototype that belongs to no scene, and Scene.Create turns it into a
 * live copy whose inner references must follow into the copy. Children and RootOf walk the tree
 * for the assertions.
 */
using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Content.ContentFixtures;

namespace Plankway.Platform.Tests.Content;

public class TemplateLoadingTests : IDisposable
{
    private const string Runner = """
        { "name": "Runner", "tag": "Player",
          "components": [ { "type": "RaceRunner", "speed": 4.5, "crown": "@crown" } ],
          "children": [ { "id": "crown", "name": "Crown", "position": [0, 2, 0],
                          "components": [ { "type": "RunnerCrown", "color": "#FFD700" } ] } ] }
        """;

    /// <summary>
    /// "@./Label" is a path by child name from the object holding the component, and a bare "@" is
    /// that object itself, so each copy of the gate has to end up with its own label and root.
    /// </summary>
    private const string Gate = """
        { "name": "Gate",
          "components": [ { "type": "CourseGate", "gateValue": 1, "valueSymbol": "x", "label": "@./Label", "root": "@" } ],
          "children": [ { "name": "Label", "components": [ { "type": "GateLabel", "text": "x1" } ] } ] }
        """;

    /// <summary>
    /// The text holds a // line and a comma after the last child, so loading it also depends on the
    /// reader accepting both. Keys under "set" name a component type on the included root, or
    /// "Child:Type" for one further down. The order of the children matters, because the tests
    /// fetch them by index from 0 (the player) to 5 (the target).
    /// </summary>
    private const string Level = """
        { "name": "Level_1", "rotation": [0, 90, 0],
          "components": [ { "type": "RaceLevel", "colorShadeIndex": 2,
                            "finishLine": "@finish", "_targetWinObject": "@target",
                            // one crown by child name, one by the id inside the runner template
                            "crowns": ["@player/Crown", "@ai1/crown"],
                            "gates": ["@gate1", "@gate2"],
                            "route": { "points": ["@gate1", "@gate2", "@finish"], "lable": "main" },
                            "alternates": [ { "points": ["@finish"] } ],
                            "gatePrefab": "$Course/Gate", "gateTemplate": "$Course/Gate" } ],
          "children": [
            { "id": "player", "template": "Racers/Runner" },
            { "id": "ai1", "template": "Racers/Runner", "name": "AI_1", "tag": "Bot", "position": [2, 0, 0],
              "set": { "RaceRunner": { "speed": 3 }, "Crown:RunnerCrown": { "color": [1, 0, 0] } } },
            { "id": "gate1", "template": "Course/Gate", "position": [1.5, 0, 14],
              "set": { "CourseGate": { "gateValue": 6, "valueSymbol": "+", "next": "@finish" }, "Label:GateLabel": { "text": "+6" } } },
            { "id": "gate2", "template": "Course/Gate", "position": [-1.5, 0, 30],
              "components": [ { "type": "GateLabel", "text": "extra" } ],
              "children": [ { "name": "Flag" } ] },
            { "id": "finish", "name": "Finish", "position": [0, 0, 120], "components": [] },
            { "id": "target", "name": "Target", "active": false },
          ] }
        """;

    private readonly ContentFolder _folder = new();
    private readonly ContentLibrary _library;

    public TemplateLoadingTests()
    {
        _folder.Write("Racers/Runner", Runner).Write("Course/Gate", Gate).Write("Levels/Level_1", Level);
        _library = _folder.Library();
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_level_builds_its_tree_with_nested_templates_overrides_and_references()
    {
        var level = _library.LoadTemplate("Levels/Level_1");

        // A second load returns the very same object, so a change made to a loaded prototype would
        // be seen by later callers of the same library.
        Assert.Null(level.Scene);
        Assert.Same(level, _library.LoadTemplate("Levels/Level_1"));
        Assert.Equal("Level_1", level.Name);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 leaves room for about 1.6 degrees of rounding error.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(0, 90, 0), level.Placement.LocalRotation) > 0.9999f);
        // Children keep the order of the file. A node without a "name" takes the one from its
        // template, so the node with id "player" is called "Runner", while "ai1" brings its own
        // name and tag.
        Assert.Equal(["Runner", "AI_1", "Gate", "Gate", "Finish", "Target"], Children(level));

        var player = level.GetChild(0);
        var ai = level.GetChild(1);
        Assert.Equal("Player", player.Tag);
        Assert.Equal("Bot", ai.Tag);
        Assert.Equal(new Vector3(2, 0, 0), ai.Placement.LocalPosition);
        Assert.False(level.GetChild(5).ActiveSelf);

        // Each copy of the runner points at its own crown, and overrides touched only the second.
        Assert.Same(player.Find("Crown")!.Get<RunnerCrown>(), player.Get<RaceRunner>()!.crown);
        Assert.Same(ai.Find("Crown")!.Get<RunnerCrown>(), ai.Get<RaceRunner>()!.crown);
        Assert.Equal(4.5f, player.Get<RaceRunner>()!.speed);
        Assert.Equal(3f, ai.Get<RaceRunner>()!.speed);
        Assert.True(Color.TryParseHex("#FFD700", out var gold));
        Assert.Equal(gold, player.Find("Crown")!.Get<RunnerCrown>()!.color);
        Assert.Equal(new Color(1, 0, 0), ai.Find("Crown")!.Get<RunnerCrown>()!.color);

        var gate1 = level.GetChild(2).Get<CourseGate>()!;
        Assert.Equal((6, "+"), (gate1.gateValue, gate1.valueSymbol));
        Assert.Same(level.GetChild(2).Find("Label")!.Get<GateLabel>(), gate1.label);
        Assert.Equal("+6", gate1.label!.text);
        Assert.Same(level.GetChild(2), gate1.root);
        Assert.Same(level.GetChild(4).Placement, gate1.next);

        // Extra components and children are appended to the included ones.
        var gate2 = level.GetChild(3);
        Assert.Equal(2, gate2.ComponentCount);
        Assert.Equal("extra", ((GateLabel)gate2.GetComponentAt(1)).text);
        Assert.Equal(["Label", "Flag"], Children(gate2));
        // The 6 set on the first gate must not reach the second, which still has the template's 1.
        Assert.Equal(1, gate2.Get<CourseGate>()!.gateValue);

        var race = level.Get<RaceLevel>()!;
        Assert.Equal(2, race.colorShadeIndex);
        Assert.Same(level.GetChild(4).Placement, race.finishLine);
        Assert.Same(level.GetChild(5), race.TargetWinObject);
        Assert.Equal([player.Find("Crown")!.Get<RunnerCrown>()!, ai.Find("Crown")!.Get<RunnerCrown>()!], race.crowns);
        Assert.Equal([gate1, gate2.Get<CourseGate>()!], race.gates);
        Assert.Equal([level.GetChild(2).Placement, gate2.Placement, level.GetChild(4).Placement], race.route.points);
        Assert.Equal("main", race.route.lable);

        // "$" names the other template's prototype, which the overrides above left alone.
        var gatePrototype = _library.LoadTemplate("Course/Gate");
        // Both fields were written as "$Course/Gate"; one receives the whole prototype and the
        // other the CourseGate on it.
        Assert.Same(gatePrototype, race.gatePrefab);
        Assert.Same(gatePrototype.Get<CourseGate>(), race.gateTemplate);
        Assert.Equal((1, "x", "x1"), (race.gateTemplate!.gateValue, race.gateTemplate.valueSymbol, race.gateTemplate.label!.text));
        Assert.Same(gatePrototype, race.gateTemplate.root);
    }

    [Fact]
    public void A_copy_in_a_scene_points_inside_the_copy_not_at_the_prototype()
    {
        var prototype = _library.LoadTemplate("Levels/Level_1");
        var host = new HeadlessHost();

        var copy = host.Scene.Create(prototype);
        host.Step();

        Assert.NotSame(prototype, copy);
        Assert.Same(host.Scene, copy.Scene);
        var race = copy.Get<RaceLevel>()!;
        var original = prototype.Get<RaceLevel>()!;

        Assert.Same(copy.Find("Finish")!.Placement, race.finishLine);
        Assert.Same(copy.Find("Target"), race.TargetWinObject);
        Assert.Same(copy.Find("Runner/Crown")!.Get<RunnerCrown>(), race.crowns[0]);
        Assert.Same(copy.Find("AI_1/Crown")!.Get<RunnerCrown>(), race.crowns[1]);
        // Both gates are named "Gate", so they are told apart by index rather than by a name path.
        Assert.Same(copy.GetChild(2).Get<CourseGate>(), race.gates[0]);
        Assert.Same(copy.GetChild(2).Find("Label")!.Get<GateLabel>(), race.gates[0].label);
        Assert.Same(copy.Find("Finish")!.Placement, race.gates[0].next);
        Assert.Same(copy.Find("Runner/Crown")!.Get<RunnerCrown>(), copy.Find("Runner")!.Get<RaceRunner>()!.crown);

        // Records are copied and the references in them remapped too.
        Assert.NotSame(original.route, race.route);
        Assert.Equal([copy.GetChild(2).Placement, copy.GetChild(3).Placement, copy.Find("Finish")!.Placement], race.route.points);
        // The list could be new and still hold the prototype's record, so the element itself is
        // compared.
        Assert.NotSame(original.alternates[0], race.alternates[0]);
        Assert.Same(copy.Find("Finish")!.Placement, race.alternates[0].points[0]);

        // Owner leads from a placement or component back to its object. A reference left behind on
        // the prototype would climb to the prototype's root instead of the copy.
        foreach (var reference in new SceneObject[] { race.finishLine!.Owner, race.TargetWinObject!, race.crowns[0].Owner, race.crowns[1].Owner, race.route.points[1].Owner })
        {
            Assert.Same(copy, RootOf(reference));
        }

        // A prototype named with "$" is outside the tree, so the copy still spawns from it.
        Assert.Same(_library.LoadTemplate("Course/Gate"), race.gatePrefab);
        var spawned = host.Scene.Create(race.gatePrefab!);
        // Spawning from a referenced prototype has to remap as well: the new gate's label and its
        // reference to itself both stay inside the new gate.
        Assert.Same(spawned.Find("Label")!.Get<GateLabel>(), spawned.Get<CourseGate>()!.label);
        Assert.Same(spawned, spawned.Get<CourseGate>()!.root);
    }

    [Fact]
    public void Ids_inside_nested_templates_are_reached_through_the_including_node()
    {
        // Both gates come from one template and have no names of their own, so only the ids "g"
        // and "g2" tell them apart.
        _folder.Write("Course/Section", """{ "children": [ { "id": "g", "template": "Course/Gate" }, { "id": "g2", "template": "Course/Gate" } ] }""");
        _folder.Write("Levels/Deep", """
            { "components": [ { "type": "RaceLevel", "gates": ["@s/g", "@s/g2"], "finishLine": "@s/g/Label" } ],
              "children": [ { "id": "s", "template": "Course/Section" } ] }
            """);
        var library = _folder.Library();

        var deep = library.LoadTemplate("Levels/Deep");

        var race = deep.Get<RaceLevel>()!;
        var section = deep.GetChild(0);
        Assert.Same(section.GetChild(0).Get<CourseGate>(), race.gates[0]);
        Assert.Same(section.GetChild(1).Get<CourseGate>(), race.gates[1]);
        Assert.Same(section.GetChild(0).Find("Label")!.Placement, race.finishLine);
        // Including a template copies it, so the gate reached is the level's own and not the one
        // in the Section prototype.
        Assert.NotSame(library.LoadTemplate("Course/Section").GetChild(0), race.gates[0].Owner);
    }

    [Fact]
    public void Two_templates_may_name_each_other_as_prototypes()
    {
        // Loading the egg needs the hen, which needs the egg again. The circle closes only if the
        // hen is given the same object that later comes back as the egg's prototype.
        _folder.Write("Spawn/Egg", """{ "components": [ { "type": "RaceLevel", "gatePrefab": "$Spawn/Hen" } ] }""");
        _folder.Write("Spawn/Hen", """{ "components": [ { "type": "RaceLevel", "gatePrefab": "$Spawn/Egg" } ] }""");
        var library = _folder.Library();

        var egg = library.LoadTemplate("Spawn/Egg");
        var hen = library.LoadTemplate("Spawn/Hen");

        Assert.Same(hen, egg.Get<RaceLevel>()!.gatePrefab);
        Assert.Same(egg, hen.Get<RaceLevel>()!.gatePrefab);
        var host = new HeadlessHost();
        // Creating an egg doesn't copy the hen, because the hen lies outside the egg's tree.
        Assert.Same(hen, host.Scene.Create(egg).Get<RaceLevel>()!.gatePrefab);
    }

    [Fact]
    public void A_template_that_fails_fails_every_time_and_the_good_ones_stay_usable()
    {
        // The library already exists at this point, yet it finds the new file, so templates are
        // read when they are loaded and not when the library is made.
        _folder.Write("Levels/Broken", """{ "children": [ { "template": "Course/Gate", "set": { "CourseGate": { "gateValue": "six" } } } ] }""");

        var first = Assert.Throws<ContentException>(() => _library.LoadTemplate("Levels/Broken"));
        var second = Assert.Throws<ContentException>(() => _library.LoadTemplate("Levels/Broken"));

        Assert.Equal(first.Error, second.Error);
        // The path leads to the bad value "six" in the level that wrote the override, not to the
        // gate template it was meant for.
        Assert.Equal("Levels/Broken.json: $.children[0].set.CourseGate.gateValue", first.Error.File + ": " + first.Error.JsonPath);
        Assert.Equal(1, _library.LoadTemplate("Course/Gate").Get<CourseGate>()!.gateValue);
    }

    /// <summary>
    /// Lists the names in child order, so one comparison checks count, names and order together. An
    /// object without children gives an empty array.
    /// </summary>
    private static string[] Children(SceneObject obj)
    {
        var names = new string[obj.ChildCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = obj.GetChild(i).Name;
        }
        return names;
    }

    /// <summary>
    /// Climbs until there is no parent; an object that has none is its own root.
    /// </summary>
    private static SceneObject RootOf(SceneObject obj)
    {
        while (obj.Parent is not null)
        {
            obj = obj.Parent;
        }
        return obj;
    }
}
