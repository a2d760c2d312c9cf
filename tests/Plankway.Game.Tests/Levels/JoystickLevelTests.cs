/*
 * Runs each joystick level through a LevelRace and checks its contents, its two endings, the first
 * crossing and the camera. BringUp creates the race and leaves the level behind the menu;
 * StartPlaying goes on from there to the running game. The tests then place the avatar directly or
 * hold a key, step the host, and read the result from Race.Screen, the avatar and the camera.
 * Level, GameManager and CustomEventManager are reached through static members, so the class
 * shares the FreshLaunch collection. Dispose ends the race after each test.
 */
using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

/// <summary>The joystick levels in the shipped game: what each holds, and how they end.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class JoystickLevelTests : IDisposable
{
    /// <summary>
    /// Stays null until BringUp runs. One test brings up one level: a second call would replace the
    /// race, and Dispose reaches only the last.
    /// </summary>
    private LevelRace? _race;

    public void Dispose() => _race?.Dispose();

    private LevelRace Race => _race ?? throw new InvalidOperationException("no level brought up yet");

    public static TheoryData<int> Levels() => ShippedContent.JoystickLevelNumbers();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_avatar_has_its_own_stick_guide_and_camera_and_starts_clear_of_the_water_with_the_goal_ahead(int number)
    {
        var level = BringUp(number);
        var root = level.Owner;

        var players = new List<Player>();
        root.GetAllInChildren(players);
        var avatar = Assert.Single(players);
        Assert.Empty(FindAll<PlayerController>(root));
        var guide = Assert.Single(FindAll<PlayerDirectionObject>(root));
        // The guide found the level's own stick, the one the avatar reads.
        Assert.NotNull(avatar.joystick);
        // Compared by reference, since an equal-looking stick elsewhere in the scene would leave
        // the guide pointing along input that the avatar does not read.
        Assert.Same(avatar.joystick, guide.Joystick);
        Assert.Equal("Joystick", avatar.joystick.Owner.Tag);
        Assert.True(IsInside(avatar.joystick.Owner, root));
        // The avatar follows with the parent of the camera object, not with the camera itself, and
        // that parent has to belong to the level.
        Assert.Same(Race.Scene.Rendering.MainCamera!.Owner.Parent, avatar.FollowingCamera);
        Assert.True(IsInside(avatar.FollowingCamera!, root));

        // The progress bar measures the way to the level's "WinTrigger".
        var target = level._targetWinObject;
        Assert.NotNull(target);
        Assert.Same(target, avatar.TargetWinObject);
        Assert.True(target.CompareTag("WinTrigger"));
        Assert.True(target.Get<Collider>() is { IsTrigger: true });
        Assert.True(avatar.TotalDistance > 40f, $"the goal is only {avatar.TotalDistance} away");

        var start = avatar.Get<Collider>()!.Bounds;
        // Counted so that the checks in the loop cannot pass merely because no volume carries the
        // tag.
        var loseObjects = 0;
        foreach (var volume in FindAll<Collider>(root))
        {
            if (volume.CompareTag("LoseObject"))
            {
                loseObjects++;
                Assert.True(volume.IsTrigger, $"{volume} is solid");
                // Bounds are compared rather than exact shapes, so this is the stricter test:
                // boxes may overlap where the shapes do not.
                Assert.False(volume.Bounds.Intersects(start), $"the avatar starts in {volume}");
            }
        }
        Assert.True(loseObjects > 6, "the sea has no volumes round the course");
        Assert.True(Race.Errors.Count == 0, string.Join("\n", Race.Errors));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Walking_into_the_goal_shows_the_level_up_and_the_avatar_dances(int number)
    {
        var avatar = StartPlaying(number);

        // Placed straight on the goal instead of walking there; the three frames give the trigger
        // time to take effect.
        avatar.Placement.Position = Level.Instance!._targetWinObject!.Placement.Position;
        Race.Host.Step(3);

        Assert.Equal(UIManager.UIs.LevelUp, Race.Screen);
        Assert.False(GameManager.Instance!._gameRunning);
        Assert.True(avatar.anim!.GetBool("Win"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Stepping_off_the_island_into_the_sea_shows_the_lose_screen(int number)
    {
        var avatar = StartPlaying(number);

        // The same spot serves every joystick level, so each of them needs sea at X 8, Z 4.
        avatar.Placement.Position = new Vector3(8f, 0f, 4f);
        Race.Host.Step(3);

        Assert.Equal(UIManager.UIs.Lose, Race.Screen);
        Assert.False(avatar.anim!.GetBool("Win"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_push_straight_ahead_crosses_the_first_water_on_a_walkway(int number)
    {
        var avatar = StartPlaying(number);
        var fall = avatar.Get<AvatarFall>()!;
        // The crossing is found by the object name Walk1A, which every joystick level must
        // therefore contain. Six units past it counts as across.
        var firstCrossing = Level.Instance!.Owner.Find("Walk1A")!.Placement.Position.Z;

        Race.Host.Input.Hold(Platform.Input.Key.Up);
        // Stops at a fall, at the far side or after 480 frames. The first check below rejects a
        // fall without a knock-down, the second a run that timed out with neither result.
        Race.Host.StepUntil(() => fall.HasFallen || avatar.Placement.Position.Z > firstCrossing + 6f, 60 * 8);

        // A hazard may catch a careless first run; the water must not.
        Assert.False(fall.HasFallen && !fall.WasKnockedDown, $"walked straight into the water at {avatar.Placement.Position}");
        Assert.True(fall.HasFallen || avatar.Placement.Position.Z > firstCrossing + 6f, "the avatar did not get across");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_win_turn_keeps_its_distance_from_the_avatar_all_the_way_round(int number)
    {
        var avatar = StartPlaying(number);
        var goal = Level.Instance!.Owner.Find("Goal")!.Placement.Position;
        // Step up to the goal as a walk would, frame by frame.
        for (var z = goal.Z - 1.5f; z < goal.Z + 1f && Race.Screen == UIManager.UIs.HUD; z += 0.1f)
        {
            avatar.Placement.Position = new Vector3(goal.X, 0f, z);
            Race.Host.Step();
        }
        Assert.Equal(UIManager.UIs.LevelUp, Race.Screen);

        var camera = Race.Scene.Rendering.MainCamera!.Placement;
        // Starts at the largest float so that the first frame replaces it. The smallest of 360
        // distances decides, so one close frame is enough to fail.
        var nearest = float.MaxValue;
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            Race.Host.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(camera.Position, avatar.Placement.Position));
        }
        Assert.True(nearest > 5f, $"the camera came within {nearest:0.0} m of the avatar");
    }

    [Fact]
    public void Holding_up_walks_the_avatar_towards_the_goal_and_its_camera_follows()
    {
        var number = ShippedContent.JoystickLevels.Min();
        var avatar = StartPlaying(number);
        var progress = new List<float>();
        CustomEventManager.onUpdateDistance += progress.Add;
        var camera = avatar.FollowingCamera!.Placement;
        var cameraStart = camera.Position;

        Race.Host.Input.Hold(Platform.Input.Key.Up);
        Race.Host.StepSeconds(1f);

        var at = avatar.Placement.Position;
        Assert.InRange(at.Z, 4f, 7f);
        Assert.Equal(0f, at.X, 3);
        // The camera shares the avatar's Z but keeps its own X and Y exactly: it slides along the
        // course without swaying or rising.
        Assert.Equal(at.Z, camera.Position.Z, 4);
        Assert.Equal(cameraStart.X, camera.Position.X);
        Assert.Equal(cameraStart.Y, camera.Position.Y);
        // Indexing the last entry throws on an empty list, so this also proves that progress was
        // reported at all.
        Assert.True(progress[^1] > 0.05f && progress[^1] < 0.2f, $"progress {progress[^1]}");
        Assert.True(avatar.anim!.GetFloat("Forward") > 0.9f);
    }

    /// <summary>Brings a level up behind the main menu, the way the simulate command's session does.</summary>
    private Level BringUp(int number)
    {
        _race = new LevelRace(number);
        var level = Level.Instance!;
        // Cuts the folder prefix off the template name, as the level's root object carries only
        // the part after it.
        Assert.Equal(ShippedContent.LevelName(number)[("Levels/".Length)..], level.Owner.Name);
        return level;
    }

    /// <summary>The level up and Play pressed, as the main menu does it.</summary>
    private Player StartPlaying(int number)
    {
        var level = BringUp(number);
        Race.Start();
        Race.Host.Step();
        // Checked here so that a level that failed to start is not mistaken for a failure in the
        // behaviour under test.
        Assert.Equal(UIManager.UIs.HUD, Race.Screen);
        return FindAll<Player>(level.Owner)[0];
    }

    private static List<T> FindAll<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetAllInChildren(found);
        return found;
    }

    /// <summary>
    /// Climbs from the object through its parents; the root itself counts as inside, and running
    /// out of parents means outside.
    /// </summary>
    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }
}
