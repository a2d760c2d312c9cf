using System.Numerics;
using Plankway.Platform.Hosting;

namespace Plankway.Simulation;

/// <summary>
/// The bot's finger on the scripted touch screen: pressed low in the middle of the screen, away from the
/// HUD's buttons, and slid sideways by the drag asked for each frame. Near an edge it is lifted and put
/// down in the middle again, as a person would: the frame it comes up and the frame it lands do not steer.
/// </summary>
public sealed class DragFinger
{
    // Pointer heights are measured from the bottom of the screen.
    private const float Height = 0.3f;
    private const float EdgeMargin = 0.08f;

    private readonly ScriptedInput _input;
    private bool _down;
    private float _x;

    public DragFinger(ScriptedInput input) => _input = input;

    /// <summary>Moves the finger by <paramref name="dx"/> pixels for the coming frame; false when the frame goes to pressing or lifting.</summary>
    public bool Drag(float dx)
    {
        var width = Math.Max(_input.ScreenWidth, 1);
        var y = _input.ScreenHeight * Height;
        if (!_down)
        {
            _x = width * 0.5f;
            _input.PressPointer(new Vector2(_x, y));
            _down = true;
            return false;
        }
        var next = _x + dx;
        if (next < width * EdgeMargin || next > width * (1f - EdgeMargin))
        {
            Lift();
            return false;
        }
        _x = next;
        _input.MovePointer(new Vector2(_x, y));
        return true;
    }

    public void Lift()
    {
        if (_down)
        {
            _input.ReleasePointer();
            _down = false;
        }
    }
}
