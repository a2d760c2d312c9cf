/*
 * Tells RoutineRunner which test decides when a sleeping routine resumes.
 */
namespace Plankway.Platform.Routines;

internal enum RoutineWaitKind
{
    NextFrame,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Condition,
    Other,
}
