using System.Globalization;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// A line of the controls lab's status strip: where a test figure stands and which way it faces, or
/// "off" while its scheme is switched off. The text is rebuilt only when the shown figures change.
/// </summary>
public class LabFigureReadout : Behaviour
{
    private SceneObject? _figure;
    private UIText? _text;
    private string _caption = "";

    private bool _shownOn;
    private int _shownX = int.MinValue;
    private int _shownY;
    private int _shownZ;
    private int _shownYaw;

    protected override void OnEveryFrame()
    {
        if (_figure is null || _text is null)
        {
            return;
        }
        var on = _figure.ActiveInHierarchy;
        var position = _figure.Placement.Position;
        // Hundredths of a unit and whole degrees: finer than that is noise to a designer.
        var x = MathX.RoundToInt(position.X * 100f);
        var y = MathX.RoundToInt(position.Y * 100f);
        var z = MathX.RoundToInt(position.Z * 100f);
        var yaw = MathX.RoundToInt(MathX.DeltaAngle(0f, _figure.Placement.EulerAngles.Y));
        if (on == _shownOn && x == _shownX && y == _shownY && z == _shownZ && yaw == _shownYaw)
        {
            return;
        }
        (_shownOn, _shownX, _shownY, _shownZ, _shownYaw) = (on, x, y, z, yaw);
        _text.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}  x {2:0.00}  y {3:0.00}  z {4:0.00}  yaw {5}",
            _caption, on ? "" : " (off)", x / 100f, y / 100f, z / 100f, yaw);
    }
}
