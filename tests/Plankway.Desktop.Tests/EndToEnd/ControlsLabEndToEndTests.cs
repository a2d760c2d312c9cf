using System.Globalization;
using System.Text.RegularExpressions;
using Plankway.Game;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The controls lab in a real window, played with the OS pointer: pick the swerve, take its straightening
/// down to 0 on its slider and drag, and the runner slides and turns; pick the swipe and swipe, and the
/// block steps; All off, and a drag moves nothing; Home leads to the game's main menu. Read back through
/// the lab's status lines in the UI report.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class ControlsLabEndToEndTests
{
    private static readonly TimeSpan Timeout = WindowTest.ScreenTimeout;

    private const string Swerve = "UI/Top/SwerveReadout";
    private const string Swipe = "UI/Top/SwipeReadout";
    private static readonly string[] Readouts = [Swerve, Swipe, "UI/Top/HoldReadout", "UI/Top/TapReadout"];

    // Over the open floor between the top bar and the panel, in window pixels (540 x 960).
    private const float FloorY = 450f;

    [SkippableFact]
    public void Swerve_drags_and_turns_swipe_steps_and_all_off_moves_nothing()
    {
        using var run = WindowTest.Open();
        var game = run.Start("--scene", "lab");

        var lab = game.WaitFor(r => r.Scene == ControlsLabLink.LabScene && r.At("text", Swerve) is not null, "the lab", WindowTest.StartTimeout);
        run.Click(Rect(lab, "button", "UI/Top/Swerve"));
        var slider = lab.At("slider", "UI/Panels/SwervePanel/TurningRate/Slider") ?? throw new InvalidOperationException("no straightening slider");
        // From the slider's knob to past its left end: straightening 0, so a turn stays to be seen.
        var knob = KnobCentre(slider);
        run.Drag(knob.X, knob.Y, slider.Rect.X - 40f, knob.Y);
        var still = game.WaitFor(r => r.At("slider", slider.Path)?.Value == 0f && r.ShowsText("UI/Panels/SwervePanel/TurningRate/Value", "0"),
            "the straightening slider at 0", Timeout);
        var (x0, yaw0) = Parse(still, Swerve);

        run.Drag(190f, FloorY, 340f, FloorY);
        var moved = game.WaitFor(r => Parse(r, Swerve).X > x0 + 1f, "the runner sliding right", Timeout);
        var (x1, yaw1) = Parse(moved, Swerve);
        Assert.True(yaw1 == 30, $"after a drag to the right the runner faces yaw {yaw1} (was {yaw0}), not the largest 30: {Text(moved, Swerve)}");
        Assert.True(x1 <= 3f, $"the runner left its band of 3: {Text(moved, Swerve)}");

        run.Click(Rect(moved, "button", "UI/Top/Swipe"));
        game.WaitFor(r => r.At("slider", "UI/Panels/SwipePanel/SwipeSpeed/Slider") is not null, "the swipe panel", Timeout);
        run.Drag(200f, FloorY, 320f, FloorY);
        var stepped = game.WaitFor(r => Parse(r, Swipe).X == 1f, "the block stepping one unit right", Timeout);
        Assert.StartsWith("SWIPE  x 1.00  y 0.00  z 0.00", Text(stepped, Swipe));

        run.Click(Rect(stepped, "button", "UI/Top/AllOff"));
        var off = game.WaitFor(r => Readouts.All(p => Text(r, p).Contains("(off)", StringComparison.Ordinal)), "every scheme off", Timeout);
        var before = Readouts.Select(p => Text(off, p)).ToArray();
        run.Drag(330f, FloorY, 150f, FloorY);
        run.Drag(270f, FloorY, 270f, FloorY - 120f);
        // Two more reports after the drags, so a late move would have shown.
        var frame = game.WaitFor(_ => true, "a report", Timeout).Frame;
        var after = game.WaitFor(r => r.Frame >= frame + 20, "two more reports", Timeout);
        Assert.Equal(before, Readouts.Select(p => Text(after, p)).ToArray());

        run.Click(Rect(after, "button", "UI/Top/Mode/Home"));
        game.WaitForScreen(Constants.MainMenu, WindowTest.StartTimeout);
    }

    private static UIRectangle Rect(UIReport report, string kind, string path) =>
        (report.At(kind, path) ?? throw new InvalidOperationException($"the lab shows no {kind} at {path}")).Rect;

    private static (float X, float Y) KnobCentre(UIReport.Widget slider)
    {
        var fraction = (slider.Value ?? 0f) / 360f;
        return (slider.Rect.X + fraction * slider.Rect.Width, slider.Rect.Y + slider.Rect.Height * 0.5f);
    }

    private static string Text(UIReport report, string path) => report.At("text", path)?.Text ?? "";

    private static (float X, int Yaw) Parse(UIReport report, string path)
    {
        var match = ReadoutPattern().Match(Text(report, path));
        return match.Success
            ? (float.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups["yaw"].Value, CultureInfo.InvariantCulture))
            : (float.NaN, int.MinValue);
    }

    [GeneratedRegex(@"x (?<x>-?\d+\.\d+) .* yaw (?<yaw>-?\d+)")]
    private static partial Regex ReadoutPattern();
}
