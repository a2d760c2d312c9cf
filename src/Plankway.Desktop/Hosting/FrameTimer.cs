using System.Diagnostics;

namespace Plankway.Desktop.Hosting;

/// <summary>Frame times as the player feels them: the last one, a smoothed one for reading, and running totals.</summary>
internal sealed class FrameTimer
{
    private long _last;
    private double _sum;
    private int _count;
    private double _worst;

    /// <summary>The last whole frame in milliseconds, waiting for the frame cap included.</summary>
    public double LastMs { get; private set; }

    /// <summary>An average over roughly the last half second, steady enough to read.</summary>
    public double SmoothedMs { get; private set; }

    public double MeanMs => _count == 0 ? 0 : _sum / _count;

    public double WorstMs => _worst;

    public int Count => _count;

    public void Tick()
    {
        var now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            LastMs = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            SmoothedMs = SmoothedMs == 0 ? LastMs : SmoothedMs + (LastMs - SmoothedMs) * 0.05;
            _sum += LastMs;
            _count++;
            _worst = Math.Max(_worst, LastMs);
        }
        _last = now;
    }

    /// <summary>Forgets the totals (the first frames, which load and compile, would skew them).</summary>
    public void ResetTotals()
    {
        _sum = 0;
        _count = 0;
        _worst = 0;
    }
}
