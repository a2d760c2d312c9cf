using Plankway.Game;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Simulation;

/// <summary>
/// Counts the planks the player's runner lays as bridge, by watching its stack from outside after each
/// frame. Planks only come off the top, so whatever left the stack since the last look is the tail past
/// the part both looks share. A plank laid as bridge sits under the level root and still rides its
/// kinematic body; one knocked off by a blade sits there too but was let go to fall, so it is not counted.
/// </summary>
public sealed class PlayerPlankTally
{
    private readonly List<SceneObject> _lastSeen = new(64);
    private StackController? _stack;
    private SceneObject? _levelRoot;

    public int PlanksLaid { get; private set; }

    /// <summary>Starts counting the runner's stack afresh, under this level root.</summary>
    public void Watch(StackController? stack, SceneObject? levelRoot)
    {
        _stack = stack;
        _levelRoot = levelRoot;
        PlanksLaid = 0;
        _lastSeen.Clear();
        if (stack is not null)
        {
            _lastSeen.AddRange(stack.planks);
        }
    }

    /// <summary>Looks at the stack once more; call after every frame.</summary>
    public void AfterFrame()
    {
        if (_stack is null)
        {
            return;
        }
        var now = _stack.planks;
        var shared = 0;
        var most = Math.Min(now.Count, _lastSeen.Count);
        while (shared < most && ReferenceEquals(now[shared], _lastSeen[shared]))
        {
            shared++;
        }
        for (var i = shared; i < _lastSeen.Count; i++)
        {
            if (IsLaidAsBridge(_lastSeen[i]))
            {
                PlanksLaid++;
            }
        }
        if (shared == _lastSeen.Count && now.Count == _lastSeen.Count)
        {
            return;
        }
        _lastSeen.RemoveRange(shared, _lastSeen.Count - shared);
        for (var i = shared; i < now.Count; i++)
        {
            _lastSeen.Add(now[i]);
        }
    }

    private bool IsLaidAsBridge(SceneObject plank)
    {
        if (!plank.IsAlive || _levelRoot is null || !ReferenceEquals(plank.Parent, _levelRoot))
        {
            return false;
        }
        var body = plank.Get<PhysicsBody>();
        return body is null || body.IsKinematic;
    }
}
