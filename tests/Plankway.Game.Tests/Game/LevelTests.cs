/*
 * Checks the behaviour of a level's root component: which runner's crown is shown, when the colour
 * is announced and which root is the static instance. The crown tests create the Race template,
 * move the runners, step the host so that the level ranks them, and read the result through
 * Visible. The rest use that template or the nearly empty one to cover missing parts and the
 * lifetime of Level.Instance.
 */
using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class LevelTests : FreshLaunch
{
    // Three runners, each carrying its crown 2 m up; the finish line 100 m down the course.
    private const string Race = """
        { "components": [ { "type": "Level", "colorShadeIndex": 4, "finishLine": "@finish",
                            "crowns": ["@a/Crown", "@b/Crown", "@c/Crown"] } ],
          "children": [
            { "id": "a", "name": "RunnerA", "children": [ { "name": "Crown", "position": [0, 2, 0], "components": [ { "type": "CrownController" } ] } ] },
            { "id": "b", "name": "RunnerB", "children": [ { "name": "Crown", "position": [0, 2, 0], "components": [ { "type": "CrownController" } ] } ] },
            { "id": "c", "name": "RunnerC", "children": [ { "name": "Crown", "position": [0, 2, 0], "components": [ { "type": "CrownController" } ] } ] },
            { "id": "finish", "name": "Finish", "position": [0, 2, 100] } ] }
        """;

    private readonly LevelContent _content = new();
    private readonly HeadlessHost _host;
    private readonly List<int> _colours = new();

    public LevelTests()
    {
        CustomEventManager.onColorChange += _colours.Add;
        _content.Write("Race", Race).Write("Empty", """{ "components": [ { "type": "Level" } ] }""");
        _host = _content.Host();
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Creates the level without stepping, so a test can still move runners or change fields before
    /// the first ranking.
    /// </summary>
    private Level Create(string template) => _host.Scene.Create(_host.Scene.Content.LoadTemplate(template)).Get<Level>()!;

    private static SceneObject Runner(Level level, char id) => level.Owner.Find("Runner" + id)!;

    /// <summary>
    /// Gives the last letter of the runner's name for each crown showing, in list order: "ABC" when
    /// all three show, "B" when only RunnerB's does. Holes and destroyed crowns are skipped before
    /// their owner is read.
    /// </summary>
    private static string Visible(Level level)
    {
        var shown = "";
        foreach (var crown in level.crowns)
        {
            if (crown is not null && crown.IsAlive && crown.Owner.ActiveSelf)
            {
                shown += crown.Owner.Parent!.Name[^1];
            }
        }
        return shown;
    }

    // Runner positions (x, z) for A, B and C; the crown nearest to the finish line by straight-line 3D
    // distance shows, and on a tie the one listed first keeps it.
    [Theory]
    [InlineData(0, 10, 0, 20, 0, 30, "C")]
    [InlineData(0, 90, 0, 20, 0, 30, "A")]
    [InlineData(0, 50, 0, 50, 0, 30, "A")]
    [InlineData(0, 30, 0, 60, 0, 60, "B")]
    [InlineData(0, 70, 0, 70, 0, 70, "A")]
    [InlineData(30, 60, 0, 50, 0, 40, "A")] // A is 50 m off diagonally, B 50 m straight behind
    [InlineData(0, 100.5f, 0, 99, 0, 0, "A")] // past the line counts by distance too
    public void The_crown_nearest_to_the_finish_line_is_the_only_one_shown(float ax, float az, float bx, float bz, float cx, float cz, string expected)
    {
        var level = Create("Race");
        // Moving a runner carries its crown along as a child. Crowns and finish line are both 2 m
        // up, so height cancels out: A at (30, 60) is the root of 30² + 40², 50 m, from the line
        // at 100, and ties with B at 50.
        Runner(level, 'A').Placement.Position = new Vector3(ax, 0, az);
        Runner(level, 'B').Placement.Position = new Vector3(bx, 0, bz);
        Runner(level, 'C').Placement.Position = new Vector3(cx, 0, cz);

        _host.Step();

        Assert.Equal(expected, Visible(level));
    }

    [Fact]
    public void The_lead_changes_each_frame_until_the_finish_line_is_crossed_and_then_freezes()
    {
        var level = Create("Race");
        Runner(level, 'B').Placement.Position = new Vector3(0, 0, 10);
        _host.Step();
        Assert.Equal("B", Visible(level));

        Runner(level, 'C').Placement.Position = new Vector3(0, 0, 20);
        _host.Step();
        Assert.Equal("C", Visible(level));

        // From here on the ranking must stand still: A moves to 1 m from the line and would
        // otherwise take the crown from C.
        level.finishLineCrossed = true;
        Runner(level, 'A').Placement.Position = new Vector3(0, 0, 99);
        _host.Step(3);
        Assert.Equal("C", Visible(level));
    }

    [Fact]
    public void Holes_and_destroyed_crowns_are_left_out_and_one_of_the_rest_shows()
    {
        var level = Create("Race");
        // The hole comes first in the list, so the ranking cannot simply take the first entry as
        // its starting leader.
        level.crowns.Insert(0, null!);
        Runner(level, 'A').Placement.Position = new Vector3(0, 0, 90);
        Runner(level, 'B').Placement.Position = new Vector3(0, 0, 50);
        _host.Step();
        Assert.Equal("A", Visible(level));

        // The crown goes with its runner, but the level's list still holds the dead reference. The
        // second step gives a frame that begins after the removal.
        _host.Scene.Destroy(Runner(level, 'A'));
        _host.Step(2);

        Assert.Equal("B", Visible(level));
        Assert.Equal(0, _host.Scene.Log.Count);
    }

    [Fact]
    public void A_level_without_crowns_ranks_nothing_and_still_announces_its_colour_once()
    {
        var level = Create("Empty");
        // Three frames but one announcement; the colour is 0 because the template sets no index.
        _host.Step(3);

        Assert.Empty(level.crowns);
        Assert.Equal(new[] { 0 }, _colours);
        Assert.Equal(0, _host.Scene.Log.Count);
    }

    [Fact]
    public void Crowns_without_a_finish_line_are_left_as_they_are_with_one_warning()
    {
        var level = Create("Race");
        // Cleared before the first step, so no ranking has hidden a crown yet and all three must
        // still show.
        level.finishLine = null;
        _host.Step(3);

        Assert.Equal("ABC", Visible(level));
        // One line after three frames proves that the warning is not repeated on each frame.
        var line = Assert.Single(_host.Scene.Log.Snapshot());
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("has crowns but no finishLine", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_root_activated_last_is_the_instance_and_stays_it_after_it_is_destroyed()
    {
        Assert.Null(Level.Instance);
        var first = Create("Race");
        Assert.Same(first, Level.Instance);
        var second = Create("Empty");
        // Creating a root is enough to make it the instance; no step has run yet.
        Assert.Same(second, Level.Instance);
        Assert.True(first.IsAlive);

        _host.Scene.Destroy(second.Owner);
        _host.Step(3);

        Assert.False(second.IsAlive);
        // The reference is kept although the object is dead, and the older level, still alive,
        // does not take the place back.
        Assert.Same(second, Level.Instance);
        // Each root announces its own colour once, before its first frame; the doomed one got that far too.
        Assert.Equal(new[] { 4, 0 }, _colours);
        Assert.Equal((true, false), (first.playerWins, first.finishLineCrossed));
    }
}
