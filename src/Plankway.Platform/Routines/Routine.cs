using System.Collections;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Routines;

/// <summary>A running routine of a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Routine : IRoutineWait
{
    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }

    /// <summary>The name it was started by, or null.</summary>
    public string? Name { get; }

    public bool IsRunning => !IsDone;

    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; }

    internal RoutineWaitKind WaitKind;
    internal long WaitFrame;
    internal double WaitUntil;
    internal Func<bool>? WaitCondition;
    internal IRoutineWait? WaitOn;
}
