using System.Numerics;
using Plankway.Platform.Scene;
using Plankway.Platform.Timing;

namespace Plankway.Platform.Tweening;

/// <summary>
/// The pooled body of one tween. Game code holds a <see cref="Tween"/> handle instead, which carries
/// the generation it was made for: killing a tween bumps the generation, so a handle kept after its
/// tween ended, or after this body was reused for another tween, does nothing.
/// </summary>
internal sealed class TweenState
{
    // Frame times are single precision; a leg that is a hair from its end ends now, not in a sliver next frame.
    private const float Tolerance = (float)GameClock.TimeTolerance;

    // Legs shorter than this end one a frame, so an endless loop of no length cannot spin a frame away.
    private const float ShortestLeg = 1e-4f;

    public TweenState(TweenRunner runner)
    {
        Runner = runner;
    }

    public TweenRunner Runner { get; }

    public int Generation;
    public bool IsDead;
    public long CreatedFrame;

    public TweenKind Kind;

    /// <summary>The object the tween moves, or the object that owns it.</summary>
    public SceneObject? Target;

    /// <summary>The component that owns the tween, if a component does.</summary>
    public Component? OwnerComponent;

    /// <summary>Start and end; one-number tweens use X.</summary>
    public Vector3 From;
    public Vector3 To;

    public float Duration;
    public float Elapsed;
    public float DelayLeft;
    public Ease Ease;
    public LoopKind LoopKind;

    /// <summary>Legs in all (a ping-pong cycle is two legs); negative for endless.</summary>
    public long TotalLegs = 1;

    public long LegIndex;
    public bool RealTime;
    public bool Started;

    public Action<float>? ValueCallback;
    public Action? UpdateCallback;
    public Action? CompleteCallback;
    public Action? Call;

    private bool IsLastLeg => TotalLegs >= 0 && LegIndex >= TotalLegs - 1;

    public void Begin(TweenKind kind, SceneObject? target, Component? owner, float seconds, long frame)
    {
        Kind = kind;
        Target = target;
        OwnerComponent = owner;
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        CreatedFrame = frame;
        IsDead = false;
    }

    /// <summary>Drops every reference so a pooled body keeps nothing alive.</summary>
    public void Reset()
    {
        Target = null;
        OwnerComponent = null;
        ValueCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
        Call = null;
        From = default;
        To = default;
        Duration = 0f;
        Elapsed = 0f;
        DelayLeft = 0f;
        Ease = Ease.Linear;
        LoopKind = LoopKind.Restart;
        TotalLegs = 1;
        LegIndex = 0;
        RealTime = false;
        Started = false;
    }

    /// <summary>Count is cycles in all, a ping-pong cycle being there and back; negative loops for ever, 0 plays once.</summary>
    public void SetLoops(int count, LoopKind kind)
    {
        LoopKind = kind;
        var legsPerCycle = kind == LoopKind.PingPong ? 2L : 1L;
        TotalLegs = count < 0 ? -1 : count == 0 ? 1 : count * legsPerCycle;
    }

    /// <summary>
    /// Moves the tween on by dt seconds and writes its value; true once the last leg has ended.
    /// Time left over when a leg ends carries into the next leg, so loops keep their rhythm at any frame rate.
    /// </summary>
    public bool Step(float dt)
    {
        if (DelayLeft > 0f)
        {
            if (dt + Tolerance < DelayLeft)
            {
                DelayLeft -= dt;
                return false;
            }
            dt = MathF.Max(0f, dt - DelayLeft);
            DelayLeft = 0f;
        }
        else if (dt <= 0f && Started && Duration > ShortestLeg)
        {
            // Paused: nothing moved, so nothing is written and no update is reported.
            return false;
        }

        if (!Started)
        {
            Started = true;
            CaptureStart();
        }

        if (Duration <= ShortestLeg)
        {
            Elapsed = Duration;
            ApplyLeg(LegIndex, 1f);
            if (IsLastLeg)
            {
                return true;
            }
            LegIndex++;
            Elapsed = 0f;
            return false;
        }

        while (true)
        {
            var remaining = Duration - Elapsed;
            if (dt + Tolerance < remaining)
            {
                Elapsed += dt;
                ApplyLeg(LegIndex, Elapsed / Duration);
                return false;
            }
            dt = MathF.Max(0f, dt - remaining);
            if (IsLastLeg)
            {
                Elapsed = Duration;
                ApplyLeg(LegIndex, 1f);
                return true;
            }
            LegIndex++;
            Elapsed = 0f;
            if (dt >= Duration)
            {
                // Whole legs inside one frame (a short loop in a long frame) are skipped, not written.
                var skip = (long)(dt / Duration);
                if (TotalLegs >= 0)
                {
                    skip = Math.Min(skip, TotalLegs - 1 - LegIndex);
                }
                LegIndex += skip;
                dt = MathF.Max(0f, dt - skip * Duration);
            }
        }
    }

    /// <summary>Writes the value the tween ends on: the last leg's end, or for an endless loop the current leg's end.</summary>
    public void ApplyEnd()
    {
        if (!Started)
        {
            Started = true;
            CaptureStart();
        }
        if (TotalLegs >= 0)
        {
            LegIndex = TotalLegs - 1;
        }
        Elapsed = Duration;
        ApplyLeg(LegIndex, 1f);
    }

    public string Describe()
    {
        var who = Target?.Name ?? OwnerComponent?.ToString();
        return who is null ? $"{Kind} tween" : $"{Kind} tween of '{who}'";
    }

    private void CaptureStart()
    {
        var placement = Target?.Placement;
        switch (Kind)
        {
            case TweenKind.Position:
                From = placement!.Position;
                break;
            case TweenKind.LocalPosition:
                From = placement!.LocalPosition;
                break;
            case TweenKind.Height:
                From.X = placement!.Position.Y;
                break;
            case TweenKind.LocalHeight:
                From.X = placement!.LocalPosition.Y;
                break;
            case TweenKind.Scale:
                From = placement!.LocalScale;
                break;
            case TweenKind.Alpha:
                // An object with nothing to fade yet fades whatever it gets from the end value on.
                From.X = AlphaParts.TryRead(Target!, out var alpha) ? alpha : To.X;
                break;
        }
    }

    private void ApplyLeg(long leg, float timeFraction)
    {
        // A ping-pong leg back plays the curve backwards in time, so it mirrors the way out.
        var t = LoopKind == LoopKind.PingPong && (leg & 1) == 1 ? 1f - timeFraction : timeFraction;
        Apply(Ease.Evaluate(t));
    }

    private void Apply(float e)
    {
        var placement = Target?.Placement;
        switch (Kind)
        {
            case TweenKind.Value:
                ValueCallback?.Invoke(Number(e));
                break;
            case TweenKind.Position:
                placement!.Position = Vector(e);
                break;
            case TweenKind.LocalPosition:
                placement!.LocalPosition = Vector(e);
                break;
            case TweenKind.Height:
            {
                // Only the height is the tween's; x and z stay wherever something else puts them.
                var p = placement!.Position;
                p.Y = Number(e);
                placement.Position = p;
                break;
            }
            case TweenKind.LocalHeight:
            {
                var p = placement!.LocalPosition;
                p.Y = Number(e);
                placement.LocalPosition = p;
                break;
            }
            case TweenKind.Scale:
                placement!.LocalScale = Vector(e);
                break;
            case TweenKind.Alpha:
                AlphaParts.Write(Target!, Number(e));
                break;
        }
        UpdateCallback?.Invoke();
    }

    // The ends are written as given, not computed, so 3 to 7.5 ends on 7.5 and not a rounding away from it.
    private float Number(float e) => e == 1f ? To.X : e == 0f ? From.X : From.X + (To.X - From.X) * e;

    private Vector3 Vector(float e) => e == 1f ? To : e == 0f ? From : From + (To - From) * e;
}
