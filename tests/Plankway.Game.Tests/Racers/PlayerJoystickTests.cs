/*
 * Exercises UIJoystick on a headless host with a simulated pointer and keys, without a race or a
 * runner. The constructor builds a canvas, stick and knob and runs one frame, and xUnit repeats
 * that for each test, so no deflection carries over. Tests then set input, step the host and read
 * the stick's vector and the knob's position, which is that vector times the range.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Input;
using Plankway.Platform.UI;

namespace Plankway.Game.Tests;

/// <summary>
/// The avatar's on-screen stick as a thumb and the keyboard use it: a 300-unit base in the middle of a
/// 540 x 960 screen (half a pixel a unit, so its centre is at 270, 480) whose knob travels 100 units,
/// that is 50 pixels, to full deflection.
/// </summary>
public sealed class PlayerJoystickTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private readonly HeadlessHost _host = new();
    private readonly UIJoystick _stick;
    private readonly UIRect _knob;

    public PlayerJoystickTests()
    {
        var scene = _host.Scene;
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var stick = scene.CreateObject("Stick", canvas);
        stick.Add<UIRect>().Size = new Vector2(300, 300);
        stick.Add<UIImage>();
        _knob = scene.CreateObject("Knob", stick).Add<UIRect>();
        _knob.Size = new Vector2(100, 100);
        _stick = stick.Add<UIJoystick>();
        _stick.Knob = _knob;
        _stick.Range = 100;
        _host.Step();
    }

    // Offsets in pixels from the stick's centre: the press sets the vector, the drag moves it, and it is
    // never longer than 1 however far the finger goes.
    [Theory]
    [InlineData(25f, 0f, 40f, 0f, 0.8f, 0f)]
    [InlineData(0f, -10f, 0f, -50f, 0f, -1f)]
    [InlineData(-20f, 0f, -30f, 40f, -0.6f, 0.8f)]
    [InlineData(10f, 10f, 200f, 200f, 0.70711f, 0.70711f)]
    public void A_press_and_drag_on_the_stick_push_it_and_the_knob_follows_until_it_springs_back(
        float pressX, float pressY, float dragX, float dragY, float x, float y)
    {
        _host.Input.PressPointer(Centre + new Vector2(pressX, pressY));
        _host.Step();
        // Full deflection is 50 pixels, so a press 25 pixels to the right already gives 0.5 before
        // any drag.
        Assert.Equal(new Vector2(pressX, pressY) / 50f, _stick.InputVector);

        for (var i = 1; i <= 4; i++)
        {
            // The drag is spread over four frames and lands exactly on its target at i = 4; the
            // first row passes 28.75, 32.5 and 36.25 on its way to 40.
            _host.Input.MovePointer(Centre + Vector2.Lerp(new Vector2(pressX, pressY), new Vector2(dragX, dragY), i / 4f));
            _host.Step();
        }

        // An offset of (-30, 40) is 50 pixels long and gives just full deflection. (200, 200)
        // would give (4, 4), so it is scaled back to length 1 with its direction kept.
        Assert.Equal(x, _stick.InputVector.X, 4);
        Assert.Equal(y, _stick.InputVector.Y, 4);
        Assert.Equal(x * 100f, _knob.AnchoredPosition.X, 3);
        Assert.Equal(y * 100f, _knob.AnchoredPosition.Y, 3);

        _host.Input.ReleasePointer();
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.InputVector);
        Assert.Equal(Vector2.Zero, _knob.AnchoredPosition);
    }

    [Fact]
    public void A_press_beside_the_stick_does_not_push_it_even_when_dragged_over_it()
    {
        // The base reaches only 75 pixels from its centre, so this press lands outside it. The
        // later position is inside and would read 0.4 if the drag had begun on the stick.
        _host.Input.PressPointer(Centre + new Vector2(0, 200));
        _host.Step();
        _host.Input.MovePointer(Centre + new Vector2(20, 0));
        _host.Step();

        Assert.Equal(Vector2.Zero, _stick.InputVector);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.Up, Key.D }, 0.70711f, 0.70711f)]
    [InlineData(new[] { Key.S, Key.Left }, -0.70711f, -0.70711f)]
    [InlineData(new[] { Key.W, Key.Down, Key.D }, 1f, 0f)]
    public void Wasd_and_the_arrows_push_it_fully_and_letting_go_springs_it_back(Key[] keys, float x, float y)
    {
        // The keys are held together before the one step, so they combine: Up with D gives (1, 1),
        // shortened to 0.70711 each, while W and Down cancel and leave only D.
        foreach (var key in keys)
        {
            _host.Input.Hold(key);
        }
        _host.Step();

        Assert.Equal(x, _stick.InputVector.X, 4);
        Assert.Equal(y, _stick.InputVector.Y, 4);
        Assert.Equal(new Vector2(x, y) * 100f, _knob.AnchoredPosition, new Vector2EqualityComparer(0.01f));

        foreach (var key in keys)
        {
            _host.Input.Release(key);
        }
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.InputVector);
    }

    [Fact]
    public void A_thumb_on_the_stick_wins_over_the_keys_and_a_vector_written_by_code_stays_as_written()
    {
        _host.Input.PressPointer(Centre + new Vector2(-25, 0));
        _host.Input.Hold(Key.W);
        _host.Step(2);
        // W alone would push Y to 1. Y staying at 0 shows that the thumb replaces the keys rather
        // than being added to them.
        Assert.Equal(new Vector2(-0.5f, 0f), _stick.InputVector);
        // Thumb and key are both let go before the vector is written, so no input is driving the
        // stick while the written value is checked.
        _host.Input.ReleasePointer();
        _host.Input.Release(Key.W);
        _host.Step();

        _stick.InputVector = new Vector2(3f, 4f);
        _host.Step(3);

        // The written (3, 4) has length 5 and is brought to length 1 as (0.6, 0.8). It survives
        // three frames without input, so only letting go springs the stick back.
        Assert.Equal(0.6f, _stick.InputVector.X, 5);
        Assert.Equal(0.8f, _stick.InputVector.Y, 5);
        Assert.Equal(60f, _knob.AnchoredPosition.X, 3);
        // Where a thumb would put the stick at that deflection: that far from the centre in pixels.
        Assert.Equal(Centre + new Vector2(30f, 40f), _stick.PointerPositionFor(_stick.InputVector), new Vector2EqualityComparer(0.01f));
    }

    private sealed class Vector2EqualityComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
