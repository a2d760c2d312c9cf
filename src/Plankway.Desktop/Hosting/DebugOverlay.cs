/*
 * Builds a panel of text over the top of the screen while Visible is set. The constructor picks a
 * font and makes a fixed set of line buffers; Draw first refills them from the timer, the render
 * statistics, the scene, its input and its log, then paints a backdrop and the lines over it. The
 * buffers are shared by these two passes, so both must agree on how many log lines are shown.
 * Loading and unloading the font touch the graphics context, so the window must be open for both
 * construction and Dispose.
 */
using System.Numerics;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;
using Raylib_cs;

namespace Plankway.Desktop.Hosting;

/// <summary>F3: frame time, frames per second, what the scene holds and costs, and the last log lines.</summary>
internal sealed unsafe class DebugOverlay : IScreenLayer, IDisposable
{
    private const int LogLines = 6;
    /// <summary>
    /// Must equal the number of lines Draw fills before the log: log line i is stored at FixedLines
    /// + i.
    /// </summary>
    private const int FixedLines = 4;
    private const float TextSize = 18f;

    private readonly FrameTimer _timer;
    private readonly RenderStats _stats;
    private readonly Font _font;
    /// <summary>
    /// True only when the constructor loaded a font of its own; it decides whether Dispose unloads
    /// anything.
    /// </summary>
    private readonly bool _ownsFont;
    private readonly Utf8Line[] _lines;

    public DebugOverlay(FrameTimer timer, RenderStats stats, string? fontPath)
    {
        _timer = timer;
        _stats = stats;
        // A font the check refuses is left to the renderer to report; the overlay falls back to raylib's own.
        if (fontPath is not null && File.Exists(fontPath) && FontFileCheck.TryRead(fontPath, out _) is not null)
        {
            // The cast binds first, so glyphs are rasterised at 18 * 2 = 36 pixels and drawn at
            // 18, with the bilinear filter smoothing the reduction. Null and 0 ask for raylib's
            // default character set.
            _font = Raylib.LoadFontEx(fontPath, (int)TextSize * 2, null, 0);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownsFont = _font.Texture.Id != 0;
        }
        if (!_ownsFont)
        {
            _font = Raylib.GetFontDefault();
        }
        _lines = new Utf8Line[FixedLines + LogLines];
        for (var i = 0; i < _lines.Length; i++)
        {
            _lines[i] = new Utf8Line(160);
        }
    }

    public bool Visible { get; set; }

    public void Draw(Scene scene)
    {
        if (!Visible)
        {
            return;
        }
        // The rate is raylib's own average, so it need not equal 1000 divided by the smoothed
        // milliseconds beside it.
        _lines[0].Clear().Append("frame ").Append((float)_timer.SmoothedMs, 2).Append(" ms   fps ").Append(Raylib.GetFPS());
        _lines[1].Clear().Append("objects ").Append(CountObjects(scene)).Append("   renderers ").Append(scene.Rendering.Renderers.Count);
        _lines[2].Clear().Append("draws ").Append(_stats.DrawCalls).Append("   instances ").Append(_stats.Instances)
            .Append("   tris ").Append(_stats.Triangles).Append("   culled ").Append(_stats.Culled);
        DescribeInput(scene.Input, _lines[3].Clear());
        var log = scene.Log;
        var shown = Math.Min(LogLines, log.Count);
        for (var i = 0; i < LogLines; i++)
        {
            var line = _lines[FixedLines + i].Clear();
            if (i < shown)
            {
                // Oldest first, newest at the bottom: with 10 entries and 6 shown this reads
                // entries 4 to 9. With 2 entries it reads 0 and 1, and the other buffers stay
                // cleared.
                var entry = log[log.Count - shown + i];
                line.Append(entry.Level switch
                {
                    LogLevel.Error => "E ",
                    LogLevel.Warning => "W ",
                    _ => "  ",
                }).Append(entry.Text);
            }
        }

        var lineHeight = TextSize + 4;
        // The backdrop follows the lines in use: 22 * 4 + 12 = 100 pixels with an empty log, 232
        // with six entries.
        var height = (int)(lineHeight * (FixedLines + shown) + 12);
        Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), height, new Color(0, 0, 0, 150));
        for (var i = 0; i < FixedLines + shown; i++)
        {
            var color = i < FixedLines ? Color.White : LineColor(log[log.Count - shown + i - FixedLines].Level);
            // raylib reads the text up to a zero byte, and the buffer must stay pinned while it
            // does.
            fixed (byte* text = _lines[i].Buffer)
            {
                Raylib.DrawTextEx(_font, (sbyte*)text, new Vector2(8, 6 + i * lineHeight), TextSize, 1f, color);
            }
        }
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }
    }

    /// <summary>Pointer in our y-up pixels, held buttons, and the first finger with its phase and movement.</summary>
    private static void DescribeInput(InputState input, Utf8Line line)
    {
        var pointer = input.PointerPosition;
        line.Append("pointer ").Append((int)pointer.X).Append(",").Append((int)pointer.Y);
        if (input.GetPointerButton(PointerButton.Primary))
        {
            line.Append(" [L]");
        }
        if (input.GetPointerButton(PointerButton.Secondary))
        {
            line.Append(" [R]");
        }
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            line.Append("   touch ").Append(touch.Phase switch
            {
                TouchPhase.Began => "began",
                TouchPhase.Moved => "moved",
                TouchPhase.Stationary => "still",
                TouchPhase.Ended => "ended",
                _ => "cancelled",
            }).Append(" ").Append((int)touch.DeltaPosition.X).Append(",").Append((int)touch.DeltaPosition.Y);
        }
    }

    private static Color LineColor(LogLevel level) => level switch
    {
        LogLevel.Error => new Color(255, 120, 110, 255),
        LogLevel.Warning => new Color(255, 215, 110, 255),
        _ => new Color(210, 225, 235, 255),
    };

    private static int CountObjects(Scene scene)
    {
        var count = 0;
        for (var i = 0; i < scene.RootCount; i++)
        {
            count += CountBelow(scene.GetRoot(i));
        }
        return count;
    }

    /// <summary>
    /// Counts the object itself and, by recursion, its whole subtree, without asking whether
    /// anything is active: a root with two childless children gives 3.
    /// </summary>
    private static int CountBelow(SceneObject obj)
    {
        var count = 1;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            count += CountBelow(obj.GetChild(i));
        }
        return count;
    }
}
