using Plankway.Platform.Timing;

namespace Plankway.Platform.Haptics;

/// <summary>
/// The desktop's haptics: there is no motor, so each request is kept in a ring buffer of the latest
/// ones (for tests and the debug overlay) and written as one log line. It also follows the one
/// continuous haptic the library allows, from its start to its stop or the end of its duration.
/// </summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    public const int DefaultCapacity = 64;

    private readonly HapticRequest[] _ring;
    private readonly Action<string>? _log;
    private int _first;
    private int _count;
    private bool _continuous;
    private GameClock? _continuousClock;
    private double _continuousEnd;

    /// <param name="log">Where the one line per request goes (a scene log's Info); null to keep quiet.</param>
    public RecordingHapticsBackend(Action<string>? log = null, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new HapticRequest[capacity];
        _log = log;
    }

    /// <summary>Requests held, at most the capacity.</summary>
    public int Count => _count;

    /// <summary>Requests received since made or cleared, including those the ring has dropped.</summary>
    public long TotalCount { get; private set; }

    /// <summary>A held request, oldest first.</summary>
    public HapticRequest this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
            return _ring[(_first + index) % _ring.Length];
        }
    }

    public HapticRequest? Last => _count == 0 ? null : this[_count - 1];

    /// <summary>
    /// Whether a continuous haptic is running: from its start until it is stopped or, when a
    /// component was lent for timing, until its duration has passed on that scene's real time.
    /// </summary>
    public bool IsContinuousRunning =>
        _continuous && (_continuousClock is null || _continuousClock.RealTimeAsDouble < _continuousEnd);

    public void Clear()
    {
        Array.Clear(_ring);
        _first = 0;
        _count = 0;
        TotalCount = 0;
        _continuous = false;
        _continuousClock = null;
    }

    public void Play(HapticRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_count < _ring.Length)
        {
            _ring[(_first + _count) % _ring.Length] = request;
            _count++;
        }
        else
        {
            _ring[_first] = request;
            _first = (_first + 1) % _ring.Length;
        }
        TotalCount++;
        Follow(request);
        _log?.Invoke(request.Describe());
    }

    private void Follow(HapticRequest request)
    {
        switch (request.Kind)
        {
            case HapticRequestKind.ContinuousStart:
                _continuous = true;
                _continuousClock = request.Options.TimingComponent?.Scene?.Clock;
                _continuousEnd = (_continuousClock?.RealTimeAsDouble ?? 0) + Math.Max(0f, request.Duration);
                break;
            case HapticRequestKind.ContinuousStop:
                _continuous = false;
                _continuousClock = null;
                break;
        }
    }
}
