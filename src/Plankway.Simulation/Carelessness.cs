namespace Plankway.Simulation;

/// <summary>
/// What makes the careless bot careless: a player who is slow off the mark, whose hand wanders, and who
/// now and then looks away for a moment. Everything is drawn from the run's seed, so a seed plays the same
/// race every time. The bots ask it once a frame: while <see cref="LooksAway"/> is true they change nothing
/// (no new plan, the finger held where it is), and the way they want to go is turned by
/// <see cref="HeadingNoise"/> degrees.
/// </summary>
/// <remarks>
/// The settings stand for a casual player rather than a clumsy one: with them the bot still wins a
/// roomy level nearly every time, and loses where the first gate comes soon after the start, the planks
/// are counted close, the blades stand thick or the walkway is narrow.
/// </remarks>
public sealed class Carelessness
{
    /// <summary>Seconds from the start before the first touch, drawn evenly between the two.</summary>
    public const float FirstReactionMin = 0.35f, FirstReactionMax = 0.9f;

    /// <summary>The hand's wander: how far the heading strays (one standard deviation, degrees) and how fast it comes back.</summary>
    public const float WanderDegrees = 14f, WanderSeconds = 0.8f;

    /// <summary>Mean seconds between two looks away, and how long one lasts, drawn evenly between the two.</summary>
    public const float LapseEverySeconds = 2.5f, LapseMin = 0.3f, LapseMax = 0.8f;

    private readonly Random _random;
    private readonly float _frameTime;
    private float _wander;
    private int _lapseFrames;
    private int _framesToLapse;

    public Carelessness(int seed, float frameTime)
    {
        // Its own stream, apart from the scene's: the bot must not change what the game draws.
        _random = new Random(unchecked(seed * 7919 + 104729));
        _frameTime = frameTime;
        FirstReactionFrames = (int)MathF.Round(Between(FirstReactionMin, FirstReactionMax) / frameTime);
        _framesToLapse = NextLapseGap();
    }

    /// <summary>Frames the bot waits after the start before its finger goes down.</summary>
    public int FirstReactionFrames { get; }

    /// <summary>Degrees the wanted heading is turned this frame.</summary>
    public float HeadingNoise => _wander;

    /// <summary>True while the player looks away.</summary>
    public bool LooksAway => _lapseFrames > 0;

    /// <summary>Moves the wander and the looks away on by one frame; call once a frame, before reading them.</summary>
    public void Tick()
    {
        // A wander that drifts and is pulled back (a mean-reverting walk), so the hand strays smoothly.
        var pull = _frameTime / WanderSeconds;
        _wander += -_wander * pull + WanderDegrees * MathF.Sqrt(2f * pull) * Gaussian();
        if (_lapseFrames > 0)
        {
            _lapseFrames--;
            return;
        }
        if (--_framesToLapse <= 0)
        {
            _lapseFrames = (int)MathF.Round(Between(LapseMin, LapseMax) / _frameTime);
            _framesToLapse = NextLapseGap();
        }
    }

    private int NextLapseGap()
    {
        // Looks away come at random, LapseEverySeconds apart on average.
        var seconds = -LapseEverySeconds * MathF.Log(1f - (float)_random.NextDouble());
        return Math.Max(1, (int)MathF.Round(seconds / _frameTime));
    }

    private float Between(float low, float high) => low + (high - low) * (float)_random.NextDouble();

    private float Gaussian()
    {
        var u = 1.0 - _random.NextDouble();
        var v = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
