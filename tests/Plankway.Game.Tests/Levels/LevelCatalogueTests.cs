/*
 * Runs LevelCatalogue.Read over small content folders that each test writes for itself, so no
 * result depends on the shipped levels. One test checks how the level count and the race or
 * joystick kind of each level are found, the other which exception comes back when a piece is
 * absent.
 */
using Plankway.Platform.Content;
using Plankway.Simulation;

namespace Plankway.Game.Tests;

/// <summary>The catalogue as the tests and the simulate command read it from a content folder.</summary>
public sealed class LevelCatalogueTests
{
    /// <summary>
    /// The least a level needs to count as a race: a PlayerController on an object inside it.
    /// </summary>
    private const string RaceLevel = """
        { "children": [ { "name": "Runner", "components": [ { "type": "PlayerController" } ] } ] }
        """;

    [Fact]
    public void The_count_is_the_main_scenes_and_a_level_without_the_players_runner_is_a_joystick_level()
    {
        using var content = new LevelContent();
        content.Write("Scenes/Main", """{ "children": [ { "name": "Levels", "components": [ { "type": "LevelManager", "_noOfLevels": 3 } ] } ] }""")
            .Write("Levels/Level_1", RaceLevel)
            .Write("Levels/Level_2", LevelContent.Level(2))
            .Write("Levels/Level_3", RaceLevel)
            // Past the count: never read.
            .Write("Levels/Level_4", LevelContent.Level(4));

        // The main scene's _noOfLevels of 3 sets the count, though four level files exist. Level_2
        // alone lacks the runner, so the joystick list is exactly [2].
        var catalogue = LevelCatalogue.Read(content.Library());

        Assert.Equal(3, catalogue.Count);
        Assert.Equal([2], catalogue.JoystickLevels);
        Assert.True(catalogue.IsRace(1) && catalogue.IsRace(3));
    }

    [Fact]
    public void A_main_scene_without_a_catalogue_or_a_level_without_its_file_is_named_in_the_error()
    {
        using var content = new LevelContent();
        content.Write("Scenes/Main", """{ "children": [ { "name": "Camera" } ] }""");
        var none = Assert.Throws<InvalidOperationException>(() => LevelCatalogue.Read(content.Library()));
        Assert.Contains("Scenes/Main has no LevelManager", none.Message);

        // Writing Scenes/Main again gives it a catalogue of 2 levels, so reading gets past the
        // first error and stops at Level_2, which has no file.
        content.WriteCatalogue("Scenes/Main", 2).Write("Levels/Level_1", RaceLevel);
        var missing = Assert.Throws<ContentException>(() => LevelCatalogue.Read(content.Library()));
        Assert.Contains("Levels/Level_2", missing.Message);
    }
}
