/*
 * Checks the two sources of touches. PointerTouch turns a mouse button and position into finger 0,
 * one Update per frame. FingerTracker follows real fingers by id: Begin, a Report for each finger
 * that is down, then EndFrame, which puts the fingers that were not reported into the input state
 * as ended.
 */
using System.Numerics;
using Plankway.Desktop.Input;
using Plankway.Platform.Input;

namespace Plankway.Desktop.Tests.Input;

public sealed class TouchTests
{
    [Fact]
    public void A_mouse_drag_reports_the_first_finger_through_its_whole_life()
    {
        var touch = new PointerTouch();

        Assert.Null(touch.Update(false, new Vector2(10, 10)));
        // The pointer was at (10, 10) before, yet the delta is zero: movement made before the
        // press does not count.
        var began = touch.Update(true, new Vector2(100, 200));
        var moved = touch.Update(true, new Vector2(130, 190));
        var still = touch.Update(true, new Vector2(130, 190));
        // The pointer moved from 130 to 140 in the frame of the release, and the Ended touch
        // carries that last step.
        var ended = touch.Update(false, new Vector2(140, 190));
        var after = touch.Update(false, new Vector2(150, 190));

        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), began);
        Assert.Equal(new Touch(0, new Vector2(130, 190), new Vector2(30, -10), TouchPhase.Moved), moved);
        Assert.Equal(TouchPhase.Stationary, still!.Value.Phase);
        Assert.Equal(Vector2.Zero, still.Value.DeltaPosition);
        Assert.Equal(new Touch(0, new Vector2(140, 190), new Vector2(10, 0), TouchPhase.Ended), ended);
        Assert.Null(after);
        // A new press starts afresh, with no movement carried over from the last drag.
        Assert.Equal(new Touch(0, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began), touch.Update(true, new Vector2(5, 5)));
    }

    [Fact]
    public void Real_fingers_begin_move_and_end_once_each_by_id()
    {
        var fingers = new FingerTracker();
        var input = new InputState();

        fingers.Begin();
        var first = fingers.Report(7, new Vector2(10, 10));
        var second = fingers.Report(9, new Vector2(50, 50));
        fingers.EndFrame(input);
        Assert.Equal(TouchPhase.Began, first.Phase);
        Assert.Equal(TouchPhase.Began, second.Phase);
        // Report returns live touches to the caller; EndFrame adds only ended ones, and none has
        // ended yet.
        Assert.Equal(0, input.TouchCount);

        // Starts a new input frame, so the ended touch of one frame is not counted again in the
        // next.
        input.BeginFrame();
        fingers.Begin();
        var moved = fingers.Report(9, new Vector2(60, 45));
        fingers.EndFrame(input);
        Assert.Equal(new Touch(9, new Vector2(60, 45), new Vector2(10, -5), TouchPhase.Moved), moved);
        Assert.Equal(1, input.TouchCount);
        // Finger 7 was not reported, so it ends at its last known place with no movement.
        Assert.Equal(new Touch(7, new Vector2(10, 10), Vector2.Zero, TouchPhase.Ended), input.GetTouch(0));

        input.BeginFrame();
        fingers.Begin();
        fingers.Report(9, new Vector2(60, 45));
        fingers.EndFrame(input);
        Assert.Equal(0, input.TouchCount);
        // Only finger 9 is still tracked; 7 was forgotten once its end had been told.
        Assert.Equal(1, fingers.Count);
    }
}
