using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.UI;

namespace Plankway.Simulation;

/// <summary>
/// The bot's finger on the on-screen stick, through the scripted touch screen: it goes down on the stick
/// halfway out towards the way it wants to go, then slides out past the rim, where the stick is fully
/// pushed, and round it as the way changes. To stand still it comes off the screen and the stick springs
/// back. Where the stick is on screen is read from its layout, as a person sees it.
/// </summary>
public sealed class StickFinger
{
    // Past the rim: the stick is at full deflection all the way round, whatever the rounding of pixels.
    private const float Reach = 1.3f;
    private const float FirstTouch = 0.5f;

    private readonly ScriptedInput _input;
    private readonly UIJoystick _stick;
    private bool _down;

    public StickFinger(ScriptedInput input, UIJoystick stick)
    {
        _input = input;
        _stick = stick;
    }

    public bool IsDown => _down;

    /// <summary>Pushes the stick towards <paramref name="direction"/> (unit length, x right, y up) for the coming frame.</summary>
    public void Push(Vector2 direction)
    {
        if (_stick.CanvasRange <= 0f)
        {
            // Not laid out yet: there is nothing on screen to put a finger on.
            return;
        }
        if (!_down)
        {
            _input.PressPointer(_stick.PointerPositionFor(direction * FirstTouch));
            _down = true;
            return;
        }
        _input.MovePointer(_stick.PointerPositionFor(direction * Reach));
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
