/*
 * Turns the callbacks a behaviour receives into ordered text entries, so a test can compare a
 * whole run with an expected list. Every hook goes through Note, and the optional routines started
 * before the first frame add their own entries between those of the hooks.
 */
using System.Collections;
using Plankway.Platform.Physics;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Scene;

/// <summary>Writes every lifetime callback it gets into a shared journal, as "name:hook".</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Recorders write into one common sequence only when given the same journal; otherwise each
    /// keeps its own.
    /// </summary>
    public Journal Journal = new();
    public string Label = "?";
    /// <summary>
    /// Read once, in OnBeforeFirstFrame, so setting it after that starts no routines.
    /// </summary>
    public bool RunRoutines;
    public Action<Recorder>? OnFrame;

    private void Note(string hook) => Journal.Add(Label + ":" + hook);

    protected internal override void OnActivated() => Note("activated");
    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnBeforeFirstFrame()
    {
        Note("first-frame");
        if (RunRoutines)
        {
            StartRoutine(NextFrames());
            StartRoutine(EndsOfFrames());
        }
    }

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnEveryFrame()
    {
        Note("frame");
        // Runs after "frame" is noted, so anything the callback causes is listed behind that
        // entry.
        OnFrame?.Invoke(this);
    }

    protected internal override void OnAfterFrame() => Note("after-frame");
    protected internal override void OnTriggerEntered(Collider other) => Note("trigger-entered");
    protected internal override void OnTriggerLeft(Collider other) => Note("trigger-left");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");

    private IEnumerator NextFrames()
    {
        while (true)
        {
            // Yields before noting, so starting the routine adds no entry; the first comes when it
            // is resumed. The loop has no exit of its own.
            yield return null;
            Note("routine");
        }
    }

    private IEnumerator EndsOfFrames()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Note("end-of-frame");
        }
    }
}
