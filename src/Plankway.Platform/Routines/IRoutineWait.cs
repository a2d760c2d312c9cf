namespace Plankway.Platform.Routines;

/// <summary>Something a routine can yield and sleep on until it is done (a web request, say).</summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}
