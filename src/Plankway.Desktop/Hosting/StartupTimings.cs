using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// How long a window run took to reach its first picture, part by part, counted from the moment the
/// operating system started the process (so the runtime's own start is in the total). Each mark closes
/// the part that ran since the one before it.
/// </summary>
internal sealed class StartupTimings
{
    public const string Runtime = "runtime";
    public const string Window = "window";
    public const string Renderer = "renderer";
    public const string Audio = "audio";
    public const string Painters = "ui_painters";
    public const string WaitAhead = "wait_for_scene_ahead";
    public const string Content = "content";
    public const string FirstFrame = "first_frame";

    private readonly DateTime _processStart;
    private readonly List<(string Part, double Ms)> _parts = new();
    private double _last;

    public StartupTimings()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        Mark(Runtime);
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Elapsed => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    public IReadOnlyList<(string Part, double Ms)> Parts => _parts;

    /// <summary>Work measured inside a part (glyph atlases, clip synthesis), reported beside the parts.</summary>
    public Dictionary<string, double> Within { get; } = new(StringComparer.Ordinal);

    /// <summary>Ends the part called <paramref name="part"/>; a part marked twice adds up.</summary>
    public void Mark(string part)
    {
        var now = Elapsed;
        var index = _parts.FindIndex(p => p.Part == part);
        if (index >= 0)
        {
            _parts[index] = (part, _parts[index].Ms + now - _last);
        }
        else
        {
            _parts.Add((part, now - _last));
        }
        _last = now;
    }

    /// <summary>One line per figure, "name: ms", the total first: what the bench reads back from a run.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"startup_ms: {_last:0.0}\n");
        foreach (var (part, ms) in _parts)
        {
            text.Append(CultureInfo.InvariantCulture, $"{part}_ms: {ms:0.0}\n");
        }
        foreach (var (name, ms) in Within)
        {
            text.Append(CultureInfo.InvariantCulture, $"{name}_ms: {ms:0.0}\n");
        }
        return text.ToString();
    }
}
