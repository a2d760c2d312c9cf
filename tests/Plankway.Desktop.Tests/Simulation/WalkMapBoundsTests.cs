/*
 * Checks which bounds WalkMap.TryCreate accepts and how a race copes when its level needs a larger
 * map. One test passes corner pairs straight in; the other opens a joystick level, moves its goal
 * before RaceSession.Start, steps the session and reads the walker and the scene log.
 */
using System.Numerics;
using Plankway.Desktop.CommandLine;
using Plankway.Simulation;
using Plankway.Game.Tests;
using Plankway.Platform.Physics;

namespace Plankway.Desktop.Tests.Simulation;

[Collection(FreshLaunch.Collection)]
public sealed class WalkMapBoundsTests : FreshLaunch
{
    /// <summary>
    /// The first row is a box of 24 by 72 units and fits. A box without extent, (5, 5) to (5, 5),
    /// fits too, while huge, infinite and NaN corners are refused without an exception.
    /// </summary>
    [Theory]
    [InlineData(-12f, -12f, 12f, 60f, true)]
    [InlineData(-12f, -12f, 12f, 1e6f, false)]
    [InlineData(-12f, -12f, 12f, 3e9f, false)]
    [InlineData(-3e9f, -3e9f, 3e9f, 3e9f, false)]
    [InlineData(-12f, -12f, 12f, float.PositiveInfinity, false)]
    [InlineData(-12f, float.NaN, 12f, 60f, false)]
    [InlineData(5f, 5f, 5f, 5f, true)]
    public void A_walk_map_is_made_only_within_its_cell_budget(float minX, float minZ, float maxX, float maxZ, bool made)
    {
        var map = WalkMap.TryCreate(new Vector2(minX, minZ), new Vector2(maxX, maxZ), out var problem);

        Assert.Equal(made, map is not null);
        // A refusal carries a reason and a success none, so exactly one of map and problem is
        // null.
        Assert.Equal(made, problem is null);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e6f)]
    [InlineData(3e9f)]
    public void A_goal_no_level_can_have_leaves_the_bot_standing_with_a_reason_and_the_level_running(float goalZ)
    {
        var content = ContentFolder.Resolve(null, out var missing);
        Assert.True(content is not null, missing);
        using var data = new TempFolder();
        var library = GameContent.Open(content);
        var host = new RaceSimulator(library, data.Path).NewHost(1);
        var walked = LevelCatalogue.Read(library).JoystickLevels[0];
        using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, walked, out var problem);
        Assert.True(session is not null, problem);
        Assert.NotNull(session.Avatar);
        // Zero is the control case: the goal stays where the level puts it, and the bot must then
        // get a walker.
        if (goalZ != 0f)
        {
            var colliders = new List<Collider>();
            session.Level.Owner.GetAllInChildren(colliders);
            var goal = colliders.Find(c => c.CompareTag("WinTrigger"))!;
            goal.Owner.Placement.Position = new Vector3(0f, 0f, goalZ);
        }

        session.Start(withBot: true);
        for (var i = 0; i < 120; i++)
        {
            session.Step();
        }

        Assert.Equal(goalZ == 0f, session.Walker is not null);
        Assert.Equal(goalZ != 0f, host.Scene.Log.Contains("more than the walk map covers"));
    }
}
