namespace Plankway.Platform.Tweening;

/// <summary>
/// A handle to a running tween, made by <see cref="TweenRunner"/>. Settings chain:
/// <c>Tweens.Scale(box, big, 0.2f).SetEase(Ease.OutBack).OnComplete(ShrinkBack)</c>.
/// The tween's body is pooled and reused once the tween has ended; a handle kept past that
/// point only reports <see cref="IsActive"/> false and ignores every call, so cancelling an
/// old handle never hits a newer tween. The default handle is such an ended one.
/// Settings are meant to be made right after the tween is, before its first step (the frame after).
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>True until the tween completes, is cancelled or dies with its target; false inside its own completion callback.</summary>
    public bool IsActive => _state is not null && _state.Generation == _generation;

    private TweenState? Live => IsActive ? _state : null;

    /// <summary>The pooled body behind the handle, for tests that check reuse.</summary>
    internal TweenState? Body => _state;

    /// <summary>The curve from start to end; linear unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
        }
        return this;
    }

    /// <summary>
    /// Plays the tween count cycles in all (a ping-pong cycle goes to the end and back, so
    /// <c>SetLoops(1, LoopKind.PingPong)</c> goes there and comes back once); -1 loops for ever, 0 plays once.
    /// </summary>
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        Live?.SetLoops(count, kind);
        return this;
    }

    /// <summary>Advances with real frame time, so the tween runs on while the game is paused (time scale 0).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } s)
        {
            s.RealTime = realTime;
        }
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is taken when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s)
        {
            s.DelayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        }
        return this;
    }

    /// <summary>Called once after the last value was written (replaces an earlier one). Not called on cancel or when the target dies.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } s)
        {
            s.CompleteCallback = callback;
        }
        return this;
    }

    /// <summary>Called after every step that wrote a new value (replaces an earlier one).</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } s)
        {
            s.UpdateCallback = callback;
        }
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Cancel()
    {
        if (Live is { } s)
        {
            s.Runner.Cancel(s);
        }
    }

    /// <summary>
    /// Jumps to the end value and runs the completion callback now. An endless loop jumps to the end of its current leg.
    /// </summary>
    public void Complete()
    {
        if (Live is { } s)
        {
            s.Runner.CompleteNow(s);
        }
    }

    public override string ToString() => Live?.Describe() ?? "ended tween";
}
