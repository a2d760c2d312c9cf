using Plankway.Platform.Scene;

namespace Plankway.Platform.Timing;

/// <summary>
/// Named delayed calls of behaviours and delayed destroys, fired in the frame's timer step
/// once their game time has come. A call never fires in the frame it was made in.
/// </summary>
public sealed class TimerQueue
{
    private readonly Scene.Scene _scene;
    private readonly List<Entry> _entries = new(32);
    private bool _hasDead;

    internal TimerQueue(Scene.Scene scene)
    {
        _scene = scene;
    }

    public int Count => _entries.Count;

    internal void Call(Behaviour owner, string name, Action action, float seconds, bool realTime)
    {
        var clock = _scene.Clock;
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = (realTime ? clock.RealTimeAsDouble : clock.TimeAsDouble) + Math.Max(0f, seconds),
            RealTime = realTime,
            Frame = clock.FrameCount,
        });
    }

    internal void DestroyLater(SceneObject target, float seconds)
    {
        var clock = _scene.Clock;
        _entries.Add(new Entry
        {
            DestroyTarget = target,
            Name = "",
            Due = clock.TimeAsDouble + Math.Max(0f, seconds),
            Frame = clock.FrameCount,
        });
    }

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
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Dead || e.Frame >= clock.FrameCount)
            {
                continue;
            }
            var now = e.RealTime ? clock.RealTimeAsDouble : clock.TimeAsDouble;
            if (now + GameClock.TimeTolerance < e.Due)
            {
                continue;
            }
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
            try
            {
                e.Action!();
            }
            catch (Exception ex)
            {
                _scene.Log.Error($"delayed call {e.Name} of {e.Owner} failed: {ex}");
            }
        }
    }

    internal void Compact()
    {
        if (_hasDead)
        {
            _entries.RemoveAll(static e => e.Dead);
            _hasDead = false;
        }
    }

    private void Kill(Entry e)
    {
        e.Dead = true;
        _hasDead = true;
    }

    private sealed class Entry
    {
        public Behaviour? Owner;
        public SceneObject? DestroyTarget;
        public string Name = "";
        public Action? Action;
        public double Due;
        public bool RealTime;
        public long Frame;
        public bool Dead;
    }
}
