using System.Collections;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Routines;

/// <summary>A running routine of a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Routine : IRoutineWait
{
    /// <summary>A spare, made ahead for <see cref="RoutineRunner"/> to hand out later.</summary>
    internal Routine()
    {
        Owner = null!;
        Body = null!;
        IsDone = true;
        Reusable = true;
    }

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; private set; }

    /// <summary>The name it was started by, or null.</summary>
    public string? Name { get; private set; }

    public bool IsRunning => !IsDone;

    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; private set; }

    /// <summary>Started without a handle for anyone to keep, so it may be reused once done.</summary>
    internal bool Reusable;

    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Name = null;
        IsDone = false;
        Reusable = true;
        WaitKind = default;
        WaitFrame = 0;
        WaitUntil = 0;
        WaitCondition = null;
        WaitOn = null;
    }

    internal RoutineWaitKind WaitKind;
    internal long WaitFrame;
    internal double WaitUntil;
    internal Func<bool>? WaitCondition;
    internal IRoutineWait? WaitOn;
}
