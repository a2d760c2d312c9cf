using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// The invisible guide of the joystick avatar: the on-screen stick pushes it about the course and the
/// avatar (<see cref="Player"/>) walks after it. It starts one unit ahead of the avatar. While the game
/// is not running it holds still and keeps the stick at rest, so that nothing pushed behind a menu
/// reaches the avatar.
/// </summary>
public class PlayerDirectionObject : Behaviour
{
    private const string JoystickTag = "Joystick";

    /// <summary>World units per second at full deflection; the avatar's walking speed scales with it too.</summary>
    private float _speed = 20f;

    /// <summary>Speed factor for a partly pushed stick: 0.5 below half deflection, 1 from there on.</summary>
    private float _speedAdjustment = 0.5f;

    // Found by its tag before the first frame; whatever the scene data set here is replaced then.
    private UIJoystick? _joystick;

    // Kept so that guide data setting it loads (the loader refuses unknown fields); no behaviour reads it.
#pragma warning disable CS0414
    private bool _saving;
#pragma warning restore CS0414

    /// <summary>Where the guide starts, and where a new stage puts it back.</summary>
    public Vector3 defaultPosition;

    /// <summary>The avatar's object.</summary>
    private SceneObject? _player;

    /// <summary>The guide's speed at full deflection, which the avatar's walking speed is measured by.</summary>
    public float Speed => _speed;

    /// <summary>The stick found before the first frame, or null.</summary>
    public UIJoystick? Joystick => _joystick;

    public void ResetPositionForNewStage()
    {
        Placement.Position = defaultPosition;
    }

    protected override void OnBeforeFirstFrame()
    {
        _joystick = FindJoystick();
        var guide = Placement.Position;
        if (_player is { IsAlive: true } player)
        {
            var avatar = player.Placement.Position;
            Placement.Position = new Vector3(avatar.X, guide.Y, avatar.Z + 1f);
        }
        defaultPosition = Placement.Position;
    }

    protected override void OnEveryFrame()
    {
        var joystick = _joystick;
        if (!IsGameRunning())
        {
            if (joystick is { IsAlive: true })
            {
                joystick.InputVector = Vector2.Zero;
            }
            return;
        }
        if (joystick is not { IsAlive: true })
        {
            return;
        }
        var input = joystick.InputVector;
        var length = input.Length();
        var guide = Placement.Position;
        var toward = new Vector3(guide.X + input.X, guide.Y, guide.Z + input.Y);
        if (length >= 1f)
        {
            Placement.Position = MathX.MoveTowards(guide, toward, _speed * Time.DeltaTime);
            return;
        }
        // Below half deflection the guide creeps at half the rate again: a quarter of full speed or less.
        _speedAdjustment = length < 0.5f ? 0.5f : 1f;
        Placement.Position = MathX.MoveTowards(guide, toward, length * _speedAdjustment * _speed * Time.DeltaTime);
    }

    private static bool IsGameRunning() => GameManager.Instance is { IsAlive: true, _gameRunning: true };

    /// <summary>
    /// The stick tagged "Joystick". One that is on its way out with the previous level is passed over:
    /// a level loaded between two frames stands beside the old one until the end of the next frame.
    /// </summary>
    private UIJoystick? FindJoystick()
    {
        var tagged = new List<SceneObject>(2);
        Scene!.FindAllWithTag(JoystickTag, tagged);
        UIJoystick? leaving = null;
        foreach (var candidate in tagged)
        {
            var stick = candidate.Get<UIJoystick>();
            if (stick is null)
            {
                continue;
            }
            if (!IsLeaving(candidate))
            {
                return stick;
            }
            leaving ??= stick;
        }
        if (leaving is null)
        {
            Log.Warning($"{this}: no object tagged \"{JoystickTag}\" carries a joystick; the guide stays where it is.");
        }
        return leaving;
    }

    // Only the root of a destroyed tree is marked until the end of the frame.
    private static bool IsLeaving(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.IsBeingDestroyed)
            {
                return true;
            }
        }
        return false;
    }
}
