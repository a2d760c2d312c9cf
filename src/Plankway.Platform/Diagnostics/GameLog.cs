namespace Plankway.Platform.Diagnostics;

/// <summary>
/// Log lines of one scene: written to a sink (the console by default) and kept in a ring
/// buffer that the debug overlay and tests read back. Lines may come from other threads (an
/// in-process server's requests, work done while the window opens), so the ring is kept under a lock.
/// </summary>
public sealed class GameLog
{
    private readonly Lock _gate = new();
    private readonly LogLine[] _ring;
    private int _next;
    private int _count;

    /// <summary>A log writing to <paramref name="sink"/>, or to the console when none is given; set <see cref="Sink"/> to null to keep lines in memory only.</summary>
    public GameLog(int capacity = 256, TextWriter? sink = null)
    {
        _ring = new LogLine[Math.Max(1, capacity)];
        Sink = sink ?? Console.Out;
    }

    /// <summary>Where lines go besides the ring buffer; null keeps them in memory only.</summary>
    public TextWriter? Sink { get; set; }

    /// <summary>The frame number stamped on new lines; the scene keeps it current.</summary>
    public long Frame { get; set; }

    /// <summary>Lowest level that reaches the sink; the ring buffer keeps everything.</summary>
    public LogLevel SinkLevel { get; set; } = LogLevel.Info;

    public event Action<LogLine>? LineWritten;

    public int Count => _count;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Frame);
        lock (_gate)
        {
            _ring[_next] = line;
            _next = (_next + 1) % _ring.Length;
            if (_count < _ring.Length)
            {
                _count++;
            }
        }
        if (Sink is not null && level >= SinkLevel)
        {
            Sink.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + text,
                LogLevel.Error => "error: " + text,
                _ => text,
            });
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>The i-th most recent kept line, oldest first (0 is the oldest kept).</summary>
    public LogLine this[int index]
    {
        get
        {
            lock (_gate)
            {
                if ((uint)index >= (uint)_count)
                {
                    throw new ArgumentOutOfRangeException(nameof(index));
                }
                var start = (_next - _count + _ring.Length) % _ring.Length;
                return _ring[(start + index) % _ring.Length];
            }
        }
    }

    public bool Contains(string text)
    {
        for (var i = 0; i < _count; i++)
        {
            if (this[i].Text.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public List<LogLine> Snapshot()
    {
        lock (_gate)
        {
            var list = new List<LogLine>(_count);
            var start = (_next - _count + _ring.Length) % _ring.Length;
            for (var i = 0; i < _count; i++)
            {
                list.Add(_ring[(start + i) % _ring.Length]);
            }
            return list;
        }
    }
}
