namespace Plankway.Platform.Timing;

/// <summary>
/// Time of one scene. Real time comes from the host; game time is real time times the
/// time scale, so a paused game (scale 0) freezes game-time waits and physics while
/// real-time waits go on.
/// </summary>
public sealed class GameClock
{
    /// <summary>A hitch (a breakpoint, a slow disk) must not fire a burst of physics steps.</summary>
    public const float MaxFrameTime = 0.1f;

    public const float DefaultPhysicsStep = 0.02f;

    /// <summary>
    /// Slack when a wait compares its due time: frame times are single-precision, so three frames
    /// of 0.05 s add up to a hair less than 0.15 s, and a 0.15 s wait must still end on the third.
    /// </summary>
    public const double TimeTolerance = 1e-5;

    private float _timeScale = 1f;
    private bool _inPhysicsStep;

    /// <summary>Game seconds of the current frame (after clamp and scale).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds of the current frame (after clamp).</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;

    /// <summary>The physics step while physics steps run, the frame time otherwise.</summary>
    public float DeltaTime => _inPhysicsStep ? PhysicsStep : FrameTime;

    /// <summary>Game seconds since the scene started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    public double RealTimeAsDouble { get; private set; }

    /// <summary>Frames begun since the scene started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool InPhysicsStep => _inPhysicsStep;

    internal void BeginFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f)
        {
            realDeltaTime = 0f;
        }
        RealFrameTime = MathF.Min(realDeltaTime, MaxFrameTime);
        FrameTime = RealFrameTime * _timeScale;
        RealTimeAsDouble += RealFrameTime;
        TimeAsDouble += FrameTime;
        FrameCount++;
    }

    internal void EnterPhysicsStep() => _inPhysicsStep = true;

    internal void LeavePhysicsStep() => _inPhysicsStep = false;
}
