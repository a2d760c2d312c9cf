/*
 * Holds delayed calls and delayed destroys in one list, in the order they were scheduled, and runs
 * the due ones when Fire is called. Scheduling takes an entry from a spare stack, stamps it with a
 * due time and the current frame, and appends it. Firing or cancelling only marks an entry dead,
 * so list positions stay valid while callbacks schedule or cancel. Compact later removes the dead
 * entries and returns them to the stack, so it must not run inside Fire.
 */
using Plankway.Platform.Scene;

namespace Plankway.Platform.Timing;

/// <summary>
/// Named delayed calls of behaviours and delayed destroys, fired in the frame's timer step
/// once their game time has come. A call never fires in the frame it was made in.
/// </summary>
public sealed class TimerQueue
{
    private readonly Scene.Scene _scene;
    // Made with the scene: a shattered object alone schedules the end of each of its pieces, and entries
    // made at the first break would be allocations mid-play.
    private const int EntriesMadeAhead = 128;

    private readonly List<Entry> _entries = new(EntriesMadeAhead);

    // Spent entries, reused by the next calls: a busy scene schedules many of them a minute.
    private readonly Stack<Entry> _spare = new(EntriesMadeAhead);
    /// <summary>
    /// Set by Kill and cleared by Compact, which can then skip its scan when nothing has died.
    /// </summary>
    private bool _hasDead;

    internal TimerQueue(Scene.Scene scene)
    {
        _scene = scene;
        for (var i = 0; i < EntriesMadeAhead; i++)
        {
            _spare.Push(new Entry());
        }
    }

    /// <summary>
    /// Includes dead entries until the next Compact.
    /// </summary>
    public int Count => _entries.Count;

    internal void Call(Behaviour owner, string name, Action action, float seconds, bool realTime) =>
        Schedule(owner, name, action, null, seconds, realTime);

    /// <summary>A call of a method of the owner itself, made without a delegate bound to the owner.</summary>
    internal void Call(Behaviour owner, string name, Action<Behaviour> ownerMethod, float seconds, bool realTime) =>
        Schedule(owner, name, null, ownerMethod, seconds, realTime);

    private void Schedule(Behaviour owner, string name, Action? action, Action<Behaviour>? ownerMethod, float seconds, bool realTime)
    {
        var clock = _scene.Clock;
        var e = NewEntry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.OwnerMethod = ownerMethod;
        // A negative delay counts as zero. The due time is on the clock picked by realTime, and
        // Fire must compare it with that same clock.
        e.Due = (realTime ? clock.RealTimeAsDouble : clock.TimeAsDouble) + Math.Max(0f, seconds);
        e.RealTime = realTime;
        e.Frame = clock.FrameCount;
        _entries.Add(e);
    }

    internal void DestroyLater(SceneObject target, float seconds)
    {
        var clock = _scene.Clock;
        var e = NewEntry();
        // Owner stays null, so cancelling a behaviour's calls leaves delayed destroys alone.
        e.DestroyTarget = target;
        e.Due = clock.TimeAsDouble + Math.Max(0f, seconds);
        e.Frame = clock.FrameCount;
        _entries.Add(e);
    }

    /// <summary>
    /// A null name matches a call of any name by this owner.
    /// </summary>
    internal bool IsPending(Behaviour owner, string? name)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Dead && e.Owner == owner && (name is null || e.Name == name))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Kills every pending call with this owner and name, not just the first.
    /// </summary>
    internal void Cancel(Behaviour owner, string name)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Dead && e.Owner == owner && e.Name == name)
            {
                Kill(e);
            }
        }
    }

    internal void CancelAllOf(Behaviour owner)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Dead && e.Owner == owner)
            {
                Kill(e);
            }
        }
    }

    internal void Fire(GameClock clock)
    {
        // The count is taken once, so entries appended by callbacks are not visited in this pass.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            // An entry made in frame 7 is skipped while FrameCount is 7 and can fire from frame 8,
            // even with zero delay.
            if (e.Dead || e.Frame >= clock.FrameCount)
            {
                continue;
            }
            var now = e.RealTime ? clock.RealTimeAsDouble : clock.TimeAsDouble;
            if (now + GameClock.TimeTolerance < e.Due)
            {
                continue;
            }
            // Killed before it runs, so a callback that throws is not repeated, and one that
            // checks IsPending does not see itself and can schedule its own name again.
            Kill(e);
            if (e.DestroyTarget is not null)
            {
                _scene.Destroy(e.DestroyTarget);
                continue;
            }
            if (e.Owner is null || !e.Owner.IsAlive)
            {
                continue;
            }
            // One failing callback is logged and the remaining due entries still run.
            try
            {
                if (e.OwnerMethod is not null)
                {
                    e.OwnerMethod(e.Owner);
                }
                else
                {
                    e.Action!();
                }
            }
            catch (Exception ex)
            {
                _scene.Log.Error($"delayed call {e.Name} of {e.Owner} failed: {ex}");
            }
        }
    }

    internal void Compact()
    {
        if (!_hasDead)
        {
            return;
        }
        // Live entries slide down in order: with A and C dead in A, B, C, D, B moves to 0, D to 1,
        // and the last two slots are cut.
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Dead)
            {
                // References are dropped so a spare entry keeps nothing alive. DestroyLater also
                // relies on RealTime being reset here, as it does not set it; Due and Frame are
                // overwritten on every reuse.
                e.Owner = null;
                e.DestroyTarget = null;
                e.Action = null;
                e.OwnerMethod = null;
                e.Name = "";
                e.RealTime = false;
                e.Dead = false;
                _spare.Push(e);
            }
            else
            {
                _entries[kept++] = e;
            }
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
        _hasDead = false;
    }

    private Entry NewEntry() => _spare.Count > 0 ? _spare.Pop() : new Entry();

    private void Kill(Entry e)
    {
        e.Dead = true;
        _hasDead = true;
    }

    /// <summary>
    /// Carries either a DestroyTarget or an Owner with exactly one of Action and OwnerMethod; Fire
    /// tests DestroyTarget first.
    /// </summary>
    private sealed class Entry
    {
        public Behaviour? Owner;
        public SceneObject? DestroyTarget;
        public string Name = "";
        public Action? Action;
        public Action<Behaviour>? OwnerMethod;
        public double Due;
        public bool RealTime;
        public long Frame;
        public bool Dead;
    }
}
