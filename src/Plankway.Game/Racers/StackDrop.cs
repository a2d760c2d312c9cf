using System.Collections;
using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// What a hit knocks off a runner's back: up to five attempts at the top plank; each plank found is left
/// in the level as a loose body pushed upwards, and the next attempt waits a frame (an empty stack goes on
/// at once). Written out rather than as an iterator so that its object can be reused hit after hit.
/// </summary>
internal sealed class StackDrop : IEnumerator
{
    public const int MostPlanks = 5;
    public const float Push = 200f;

    private readonly Stack<StackDrop> _spare;
    private StackController? _stack;
    private int _attempt;

    private StackDrop(Stack<StackDrop> spare)
    {
        _spare = spare;
    }

    public object? Current => null;

    /// <summary>A runner's spare drops, one made already (a runner is rarely hit twice within five frames).</summary>
    public static Stack<StackDrop> Spares()
    {
        var spare = new Stack<StackDrop>(2);
        spare.Push(new StackDrop(spare));
        return spare;
    }

    /// <summary>A drop for <paramref name="stack"/>, taken from the runner's spare ones when it has any.</summary>
    public static IEnumerator Begin(Stack<StackDrop> spare, StackController? stack)
    {
        var drop = spare.Count > 0 ? spare.Pop() : new StackDrop(spare);
        drop._stack = stack;
        drop._attempt = 0;
        return drop;
    }

    public bool MoveNext()
    {
        while (_attempt < MostPlanks)
        {
            _attempt++;
            var plank = _stack?.GetPlank();
            if (plank is null)
            {
                continue;
            }
            var body = plank.Get<PhysicsBody>();
            var loose = body?.Owner ?? plank;
            // Left in the level, where it no longer follows the runner and goes when the level goes.
            var level = Level.Instance;
            loose.SetParent(level is not null && level.IsAlive ? level.Owner : null, keepWorldPlacement: true);
            if (body is not null)
            {
                body.IsKinematic = false;
                body.AddForce(Vector3.UnitY * Push, PushMode.Continuous);
            }
            return true;
        }
        _stack = null;
        _spare.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
