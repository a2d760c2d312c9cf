using System.Collections;
using Plankway.Platform.Scene;
using Plankway.Platform.Timing;

namespace Plankway.Platform.Routines;

/// <summary>
/// Drives the routines of one scene. A routine runs at once up to its first yield; afterwards it
/// resumes in the frame's routine step (next frame, game-time and real-time waits, conditions)
/// or at the end of the frame.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Scene.Scene _scene;
    private readonly List<Routine> _routines = new(64);

    // Finished routines that nobody holds a handle to, ready for the next RunRoutine.
    private readonly Stack<Routine> _spare = new(SparesMadeAhead);
    private bool _hasFinished;

    // Short routines without a handle (a landing, a hit) run a dozen at once in a busy scene.
    private const int SparesMadeAhead = 16;

    internal RoutineRunner(Scene.Scene scene)
    {
        _scene = scene;
        for (var i = 0; i < SparesMadeAhead; i++)
        {
            _spare.Push(new Routine());
        }
    }

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts a routine without handing out its handle, so that its bookkeeping can be reused.</summary>
    internal void Run(Behaviour owner, IEnumerator body)
    {
        Routine routine;
        if (_spare.Count > 0)
        {
            routine = _spare.Pop();
            routine.Restart(owner, body);
        }
        else
        {
            routine = new Routine(owner, body, null) { Reusable = true };
        }
        _routines.Add(routine);
        Advance(routine);
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsDone)
        {
            routine.IsDone = true;
            _hasFinished = true;
        }
    }

    internal void StopByName(Behaviour owner, string name)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Owner == owner && r.Name == name)
            {
                Stop(r);
            }
        }
    }

    internal void StopAllOf(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Step 6 of the frame: everything but the end-of-frame waits.</summary>
    internal void ResumeFrameWaits(GameClock clock)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.WaitFrame >= clock.FrameCount)
            {
                continue;
            }
            var ready = r.WaitKind switch
            {
                RoutineWaitKind.NextFrame => true,
                RoutineWaitKind.GameSeconds => clock.TimeAsDouble + GameClock.TimeTolerance >= r.WaitUntil,
                RoutineWaitKind.RealSeconds => clock.RealTimeAsDouble + GameClock.TimeTolerance >= r.WaitUntil,
                RoutineWaitKind.Condition => SafeCondition(r),
                RoutineWaitKind.Other => r.WaitOn is null || r.WaitOn.IsDone,
                _ => false,
            };
            if (ready)
            {
                Advance(r);
            }
        }
    }

    /// <summary>Step 9 of the frame: routines that asked for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.WaitKind == RoutineWaitKind.EndOfFrame && r.WaitFrame <= _scene.Clock.FrameCount)
            {
                Advance(r);
            }
        }
    }

    /// <summary>Drops finished routines; called once a frame after every walk is over.</summary>
    internal void Compact()
    {
        if (!_hasFinished)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone)
            {
                _routines[kept++] = r;
            }
            else if (r.Reusable)
            {
                r.WaitCondition = null;
                r.WaitOn = null;
                _spare.Push(r);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _hasFinished = false;
    }

    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.WaitCondition!();
        }
        catch (Exception e)
        {
            _scene.Log.Error($"routine of {r.Owner}: wait condition failed: {e.Message}");
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _scene.Log.Error($"routine {r.Name ?? r.Body.GetType().Name} of {r.Owner} failed: {e}");
            Stop(r);
            return;
        }
        if (!more || r.IsDone)
        {
            Stop(r);
            return;
        }
        var clock = _scene.Clock;
        // A wait set up during frame N never finishes before frame N+1, except the end-of-frame one.
        r.WaitFrame = clock.FrameCount;
        switch (r.Body.Current)
        {
            case null:
            case Wait.NextFrameWait:
                r.WaitKind = RoutineWaitKind.NextFrame;
                break;
            case Wait.EndOfFrameWait:
                r.WaitKind = RoutineWaitKind.EndOfFrame;
                // Yielded while the end-of-frame walk runs: that means the end of the next frame.
                r.WaitFrame = _scene.InEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                break;
            case Wait.SecondsWait s when s.RealTime:
                r.WaitKind = RoutineWaitKind.RealSeconds;
                r.WaitUntil = clock.RealTimeAsDouble + s.Duration;
                break;
            case Wait.SecondsWait s:
                r.WaitKind = RoutineWaitKind.GameSeconds;
                r.WaitUntil = clock.TimeAsDouble + s.Duration;
                break;
            case Wait.ConditionWait c:
                r.WaitKind = RoutineWaitKind.Condition;
                r.WaitCondition = c.Condition;
                break;
            case IRoutineWait other:
                r.WaitKind = RoutineWaitKind.Other;
                r.WaitOn = other;
                break;
            case IEnumerator nested:
                r.WaitKind = RoutineWaitKind.Other;
                r.WaitOn = Start(r.Owner, nested, null);
                break;
            default:
                // Anything else is treated as a frame wait, so a stray yield value cannot hang a routine.
                r.WaitKind = RoutineWaitKind.NextFrame;
                break;
        }
    }
}
