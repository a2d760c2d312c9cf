/*
 * Checks how the level catalogue picks, loads and replaces levels, and what it does when a level
 * cannot be had. IncreaseLevel moves two numbers, the level to play (CurrentLevel) and the count
 * shown to the player (CurrentLevelNumber), and LoadLevel creates the content for the first of
 * them. Up to the last level the two agree; after it the count goes on while the level is drawn
 * from a pool. Launch builds a host and catalogue over a temporary folder, Advance performs one
 * full change of level, and the tests compare the numbers, the static Level.Instance, the recorded
 * events and the log.
 */
using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class LevelManagerTests : FreshLaunch
{
    private readonly LevelContent _content = new();
    private readonly List<string> _events = new();

    public LevelManagerTests()
    {
        // Records which level is the instance when the number is announced, so the text shows
        // whether the new level has already taken over.
        CustomEventManager.onUpdateLevelNo += n => _events.Add($"level no {n} (Instance {Level.Instance?.Name})");
        CustomEventManager.onSetLevelEndTarget += t => _events.Add($"end target {t?.Parent?.Name}/{t?.Name}");
        CustomEventManager.onColorChange += i => _events.Add($"colour {i}");
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a catalogue that claims a number of levels, with no level loaded yet. A negative
    /// "written" means as many files as levels; another value makes the two differ. Launch(3,
    /// written: 1) claims three levels but has a file for level 1 only.
    /// </summary>
    private (HeadlessHost Host, LevelManager Catalogue) Launch(int levels, int seed = 1, int written = -1)
    {
        _content.WriteLevels(written < 0 ? levels : written).WriteCatalogue("Catalogue", levels);
        var host = _content.Host(seed);
        var catalogue = host.Scene.Create(host.Scene.Content.LoadTemplate("Catalogue")).Get<LevelManager>()!;
        return (host, catalogue);
    }

    /// <summary>
    /// One complete change of level. IncreaseLevel only moves the numbers, LoadLevel creates the
    /// new content, and the step ends the frame so that the old content is really gone.
    /// </summary>
    private static void Advance(HeadlessHost host, LevelManager catalogue)
    {
        catalogue.IncreaseLevel();
        catalogue.LoadLevel();
        host.Step();
    }

    [Fact]
    public void A_launch_starts_at_level_one_and_plays_the_catalogue_in_order_then_draws_among_the_last_five()
    {
        // The fixed seed makes the draws after level 10 repeatable.
        var (host, catalogue) = Launch(10, seed: 3);
        Assert.Equal((0, 0, false), (catalogue.CurrentLevel, catalogue.CurrentLevelNumber, catalogue.maxLevelReached));

        for (var i = 1; i <= 10; i++)
        {
            Advance(host, catalogue);
            Assert.Equal($"Level_{i}", Level.Instance!.Name);
            Assert.Equal(i, catalogue.CurrentLevelNumber);
            Assert.False(catalogue.maxLevelReached, $"after level {i}");
        }

        // Starts at the last level played in order, so the first draw is also checked for not
        // repeating it.
        var previous = 10;
        for (var display = 11; display <= 60; display++)
        {
            Advance(host, catalogue);
            var level = catalogue.CurrentLevel;
            // With ten levels the pool is the last five, 6 to 10, both ends included.
            Assert.InRange(level, 6, 10);
            Assert.NotEqual(previous, level);
            Assert.Equal($"Level_{level}", Level.Instance!.Name);
            // The shown number keeps counting from 11 to 60 while the level itself jumps about
            // within the pool.
            Assert.Equal(display, catalogue.CurrentLevelNumber);
            Assert.True(catalogue.maxLevelReached);
            previous = level;
        }
        Assert.Equal(2, host.Scene.RootCount); // the catalogue and one level
    }

    // Each level's successors over many seeded draws: exactly the pool minus itself, so the draw neither
    // repeats a level nor leaves one out, and levels below n are followed by a draw, not by the next one.
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(4, new[] { 1, 2, 3, 4 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(10, new[] { 6, 7, 8, 9, 10 })]
    public void Past_the_last_level_every_advance_draws_from_the_pool_minus_the_current_level(int levels, int[] pool)
    {
        // Each seed must produce the complete sets by itself, so the result does not hang on one
        // lucky sequence.
        foreach (var seed in new[] { 1, 7, 42 })
        {
            var (_, catalogue) = Launch(levels, seed);
            // Walks to the last level in order; the next increase is the first draw. No level is
            // loaded in this test, since only the numbers matter.
            for (var i = 0; i < levels; i++)
            {
                catalogue.IncreaseLevel();
            }
            var successors = new Dictionary<int, SortedSet<int>>();
            var previous = catalogue.CurrentLevel;
            // Enough draws to see every pair: in a pool of five, an even draw leaves each level
            // about 120 times and reaches each of its four successors about 30 times.
            for (var draw = 0; draw < 600; draw++)
            {
                catalogue.IncreaseLevel();
                var level = catalogue.CurrentLevel;
                if (!successors.TryGetValue(previous, out var seen))
                {
                    successors[previous] = seen = new SortedSet<int>();
                }
                seen.Add(level);
                previous = level;
            }

            Assert.True(catalogue.maxLevelReached);
            Assert.Equal(levels + 600, catalogue.CurrentLevelNumber);
            // The keys are the levels that were left at least once, so this also proves that the
            // whole pool was visited.
            Assert.Equal(pool, successors.Keys.Order());
            foreach (var (from, next) in successors)
            {
                // The set is sorted and the pool is listed in ascending order, so the two can be
                // compared as sequences.
                Assert.Equal(pool.Where(l => l != from), next);
            }
        }
    }

    [Fact]
    public void Reloading_after_a_loss_keeps_both_numbers_and_replaces_the_content()
    {
        var (host, catalogue) = Launch(10);
        for (var i = 0; i < 3; i++)
        {
            Advance(host, catalogue);
        }
        var lost = Level.Instance!;
        // Both flags are set to the opposite of a new level's values, so state carried over into
        // the reloaded copy would show below.
        lost.finishLineCrossed = true;
        lost.playerWins = false;

        // Loading without IncreaseLevel is what makes this a reload.
        catalogue.LoadLevel();
        host.Step();

        Assert.Equal((3, 3), (catalogue.CurrentLevel, catalogue.CurrentLevelNumber));
        var again = Level.Instance!;
        Assert.NotSame(lost, again);
        Assert.Equal("Level_3", again.Name);
        Assert.False(lost.IsAlive);
        Assert.Equal((true, false), (again.playerWins, again.finishLineCrossed));
    }

    [Fact]
    public void Loading_announces_the_level_number_then_the_new_copy_s_target_and_the_colour_before_the_next_frame()
    {
        var (host, catalogue) = Launch(10);
        Advance(host, catalogue);
        _events.Clear();

        catalogue.IncreaseLevel();
        catalogue.LoadLevel();
        // Both events arrive inside LoadLevel, before any step; the colour is still missing
        // because the new level announces it in its first frame.
        Assert.Equal(new[] { "level no 2 (Instance Level_2)", "end target Level_2/Target" }, _events);
        // The target is the live copy's, not the prototype's.
        var target = Level.Instance!._targetWinObject!;
        Assert.Same(host.Scene, target.Scene);
        Assert.Same(catalogue.CurrentLevelObject, target.Parent);

        host.Step();
        // The second step would expose a colour announced on every frame.
        host.Step();
        Assert.Equal(new[] { "level no 2 (Instance Level_2)", "end target Level_2/Target", "colour 2" }, _events);
    }

    [Fact]
    public void The_new_level_is_the_level_root_at_once_and_the_old_content_goes_at_the_end_of_the_frame()
    {
        var (host, catalogue) = Launch(10);
        Advance(host, catalogue);
        var old = catalogue.CurrentLevelObject!;
        var oldLevel = Level.Instance!;

        catalogue.IncreaseLevel();
        catalogue.LoadLevel();

        var created = catalogue.CurrentLevelObject!;
        Assert.Same(created.Get<Level>(), Level.Instance);
        // The old object is marked but still alive until the frame ends, so for a moment both
        // levels exist.
        Assert.True(old.IsAlive);
        Assert.True(old.IsBeingDestroyed);
        // Created at the origin with no rotation, whatever the file's root placement says.
        Assert.Equal(Vector3.Zero, created.Placement.Position);
        Assert.Equal(Quaternion.Identity, created.Placement.Rotation);

        host.Step();
        Assert.False(old.IsAlive);
        Assert.False(oldLevel.IsAlive);
        Assert.True(created.IsAlive);
        Assert.Same(created.Get<Level>(), Level.Instance);
    }

    [Fact]
    public void A_single_level_catalogue_replays_level_one_instead_of_drawing_forever()
    {
        // The first advance reaches level 1 in order. The other two can only draw level 1 again,
        // which gives the shown number 3 and two warnings.
        var (host, catalogue) = Launch(1);
        Advance(host, catalogue);
        Advance(host, catalogue);
        Advance(host, catalogue);

        Assert.Equal((1, 3, true), (catalogue.CurrentLevel, catalogue.CurrentLevelNumber, catalogue.maxLevelReached));
        Assert.Equal("Level_1", Level.Instance!.Name);
        Assert.Equal(2, Count(host.Scene.Log, LogLevel.Warning, "level 1 is the only one to draw from; it is played again"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_empty_catalogue_logs_an_error_and_loads_nothing(int levels)
    {
        // Two level files exist, so it is the claimed count, not an empty folder, that stops the
        // draw.
        var (host, catalogue) = Launch(levels, written: 2);
        catalogue.IncreaseLevel();
        catalogue.LoadLevel();
        host.Step();

        Assert.Equal(0, catalogue.CurrentLevel);
        // This error comes from IncreaseLevel, which leaves the level at 0. The next one comes
        // from LoadLevel, which then looks for a Level_0 file.
        Assert.Equal(1, Count(host.Scene.Log, LogLevel.Error, $"no level to draw (_noOfLevels is {levels}); staying on level 0"));
        Assert.Equal(1, Count(host.Scene.Log, LogLevel.Error, "level 0 could not be loaded, the current level stays: Levels/Level_0.json: $: no template"));
        Assert.Null(Level.Instance);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the text of the level 2 file (null leaves
    /// the file unwritten) and the start of the reason expected in the log.
    /// </summary>
    public static TheoryData<string, string?, string> UnloadableLevels => new()
    {
        { "missing", null, "Levels/Level_2.json: $: no template 'Levels/Level_2'" },
        { "typo", """{ "components": [ { "type": "Level", "colorShadeIndx": 2 } ] }""", "Levels/Level_2.json: $.components[0].colorShadeIndx:" },
        { "malformed", """{ "components": [ """, "Levels/Level_2.json: $: malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(UnloadableLevels))]
    public void A_level_that_cannot_be_loaded_is_logged_and_the_old_level_stays(string why, string? json, string reason)
    {
        // Only level 1 is written, which leaves level 2 to the row's own text.
        var (host, catalogue) = Launch(3, written: 1);
        if (json is not null)
        {
            _content.Write(LevelContent.LevelName(2), json);
        }
        Advance(host, catalogue);
        var first = catalogue.CurrentLevelObject!;
        _events.Clear();

        catalogue.IncreaseLevel();
        catalogue.LoadLevel();
        host.Step(2);

        Assert.True(first.IsAlive, why);
        Assert.Same(first, catalogue.CurrentLevelObject);
        Assert.Same(first.Get<Level>(), Level.Instance);
        Assert.Equal(2, host.Scene.RootCount); // the catalogue and one level
        Assert.Empty(_events);
        Assert.Equal(1, Count(host.Scene.Log, LogLevel.Error, "level 2 could not be loaded, the current level stays: " + reason));
        // The numbers have moved on: the next advance goes on from level 2 as if it had been played.
        Assert.Equal((2, 2), (catalogue.CurrentLevel, catalogue.CurrentLevelNumber));
    }

    [Fact]
    public void A_level_root_without_a_Level_is_created_and_numbered_but_announces_no_target()
    {
        var (host, catalogue) = Launch(3, written: 1);
        // The file is valid and can be created, but nothing on its root can become Level.Instance.
        _content.Write(LevelContent.LevelName(2), """{ "children": [ { "name": "Course" } ] }""");
        Advance(host, catalogue);
        var first = Level.Instance!;
        _events.Clear();

        catalogue.IncreaseLevel();
        catalogue.LoadLevel();
        host.Step();

        Assert.Equal("Level_2", catalogue.CurrentLevelObject!.Name);
        // The number is announced while Level.Instance is still the level before, as the new root
        // has no Level to replace it.
        Assert.Equal(new[] { "level no 2 (Instance Level_1)" }, _events);
        Assert.Equal(1, Count(host.Scene.Log, LogLevel.Error, "Levels/Level_2 has no Level component on its root"));
        Assert.Same(first, Level.Instance);
    }

    /// <summary>
    /// Counts the log lines of exactly this severity that contain the text, so a message logged
    /// twice fails a check for one.
    /// </summary>
    private static int Count(GameLog log, LogLevel level, string text)
    {
        var n = 0;
        foreach (var line in log.Snapshot())
        {
            if (line.Level == level && line.Text.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
