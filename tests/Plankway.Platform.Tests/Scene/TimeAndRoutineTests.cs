/*
 * Pins down on which frame waits, routines and delayed calls come due, and what ends them early.
 * Setup builds a host with 0.05 s frames and one Waiter, and each test first steps once so that
 * its work starts on frame 1. Waiter's notes carry the frame number, which lets the expected lists
 * fix both order and timing; a wait of 0.1 s, for example, ends on frame 3.
 */
using System.Collections;
using Plankway.Platform.Hosting;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Scene;

public class TimeAndRoutineTests
{
    /// <summary>
    /// Supplies routines and callable methods that leave a note when they run. Tests name them
    /// through nameof, since the scene looks up delayed calls and named routines by string.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Notes = new();
        public int PhysicsSteps;

        protected internal override void OnPhysicsStep() => PhysicsSteps++;

        public IEnumerator GameWait(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Notes.Add($"game@{Time.FrameCount}");
        }

        public IEnumerator RealWait(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            Notes.Add($"real@{Time.FrameCount}");
        }

        public IEnumerator Ticker()
        {
            while (true)
            {
                Notes.Add($"tick@{Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Notes.Add("outer-start");
            yield return Inner();
            Notes.Add($"outer-end@{Time.FrameCount}");
        }

        /// <summary>
        /// Takes two yields, so when started on frame 1 it ends on frame 3.
        /// </summary>
        private IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Notes.Add($"inner-end@{Time.FrameCount}");
        }

        public IEnumerator Throws()
        {
            // The yield puts the exception into a later frame's step instead of the StartRoutine
            // call.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        public void Ping() => Notes.Add($"ping@{Time.FrameCount}");

        public void RealPing() => Notes.Add($"real-ping@{Time.FrameCount}");
    }

    /// <summary>
    /// Does not step the host; a test that skipped its own first step would see its frame numbers
    /// shifted by one.
    /// </summary>
    private static (HeadlessHost Host, Waiter Waiter) Setup(float frameTime = 0.05f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var waiter = host.Scene.CreateObject("waiter").Add<Waiter>();
        return (host, waiter);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_physics_and_calls_but_not_real_time_waits()
    {
        var (host, w) = Setup();
        host.Step(); // started
        w.StartRoutine(w.GameWait(0.1f));
        w.StartRoutine(w.RealWait(0.1f));
        w.CallLater(nameof(Waiter.Ping), 0.1f);
        w.CallLaterRealTime(nameof(Waiter.RealPing), 0.1f);
        var stepsBefore = w.PhysicsSteps;
        var gameTime = host.Scene.Clock.Time;

        host.Scene.Clock.TimeScale = 0f;
        // Ten frames pass with game time standing still, taking the frame count from 1 to 11. Real
        // time still advances by 0.05 s a frame, so the real waits of 0.1 s end on frame 3.
        host.Step(10);

        Assert.Equal(stepsBefore, w.PhysicsSteps);
        Assert.Equal(gameTime, host.Scene.Clock.Time);
        Assert.Equal(new[] { "real@3", "real-ping@3" }, w.Notes);

        host.Scene.Clock.TimeScale = 1f;
        // The game waits still have their full 0.1 s to go. Frames 12 and 13 supply it, hence
        // game@13 and ping@13 instead of frame 3.
        host.Step(3);
        Assert.Equal(new[] { "real@3", "real-ping@3", "game@13", "ping@13" }, w.Notes);
        Assert.True(w.PhysicsSteps > stepsBefore);
    }

    /// <summary>
    /// One 0.05 s frame does not cover 0.06 s, so that wait runs on to frame 3, while 0.15 s takes
    /// three frames and ends on frame 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]     // the next frame at the earliest
    [InlineData(0.05f, 2)]  // one frame of 0.05 s later
    [InlineData(0.06f, 3)]
    [InlineData(0.15f, 4)]
    public void Game_time_wait_resumes_on_the_first_frame_its_time_has_come(float seconds, int frame)
    {
        var (host, w) = Setup();
        host.Step(); // frame 1
        w.StartRoutine(w.GameWait(seconds));
        // Runs to frame 6, beyond the latest expected frame, so a second resume would be seen too.
        host.Step(5);
        Assert.Equal(new[] { $"game@{frame}" }, w.Notes);
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_yield_then_once_a_frame()
    {
        var (host, w) = Setup();
        host.Step();
        w.StartRoutine(w.Ticker());
        Assert.Equal(new[] { "tick@1" }, w.Notes);
        host.Step(2);
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3" }, w.Notes);
    }

    [Fact]
    public void Routines_stop_by_name_by_handle_and_with_their_object_but_not_with_their_component()
    {
        var (host, w) = Setup();
        host.Step();
        var byName = w.StartRoutine(nameof(Waiter.Ticker));
        Assert.NotNull(byName);
        w.StopRoutine(nameof(Waiter.Ticker));
        Assert.True(byName!.IsDone);

        var handle = w.StartRoutine(w.Ticker());
        w.IsEnabled = false;
        host.Step();
        Assert.True(handle.IsRunning); // switching the component off keeps its routines
        w.IsEnabled = true;
        w.Owner.SetActive(false);
        Assert.True(handle.IsDone); // switching its object off ends them

        w.Owner.SetActive(true);
        var again = w.StartRoutine(w.Ticker());
        w.StopRoutine(again);
        // Counted after the stop because starting the ticker already wrote a note at once; only
        // later growth would mean it is still running.
        var notes = w.Notes.Count;
        host.Step(2);
        Assert.Equal(notes, w.Notes.Count);
    }

    [Fact]
    public void A_yielded_routine_is_waited_for()
    {
        var (host, w) = Setup();
        host.Step();
        w.StartRoutine(w.Outer());
        // The inner routine ends on frame 3 and the outer one picks up a frame later, on frame 4,
        // not within the same frame.
        host.Step(4);
        Assert.Equal(new[] { "outer-start", "inner-end@3", "outer-end@4" }, w.Notes);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        var (host, w) = Setup();
        host.Step();
        var r = w.StartRoutine(w.Throws());
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.True(host.Scene.Log.Contains("routine broke"));
    }

    [Fact]
    public void Named_delayed_calls_fire_once_can_be_cancelled_and_die_with_their_owner()
    {
        var (host, w) = Setup();
        host.Step();
        w.CallLater(nameof(Waiter.Ping), 0.1f);
        Assert.True(w.IsCallPending(nameof(Waiter.Ping)));
        // The call is due on frame 3; stepping on to frame 5 shows that it does not repeat.
        host.Step(4);
        Assert.Equal(new[] { "ping@3" }, w.Notes);
        Assert.False(w.IsCallPending(nameof(Waiter.Ping)));

        w.CallLater(nameof(Waiter.Ping), 0.1f);
        w.CallLater(nameof(Waiter.Ping), 0.2f);
        // One cancel by name drops both pending calls. Six frames make 0.3 s, enough for the 0.1 s
        // and the 0.2 s call to have fired, yet the single earlier note remains.
        w.CancelCall(nameof(Waiter.Ping));
        host.Step(6);
        Assert.Single(w.Notes);

        w.CallLater(nameof(Waiter.Ping), 0.1f);
        host.Scene.Destroy(w.Owner);
        host.Step(6);
        Assert.Single(w.Notes);
    }

    [Fact]
    public void Unknown_names_are_logged_not_thrown()
    {
        var (host, w) = Setup();
        host.Step();
        w.CallLater("NoSuchMethod", 0.1f);
        // An unknown routine name gives null. Both messages are checked with no step in between,
        // so the names are reported at the call and not when the delay runs out.
        Assert.Null(w.StartRoutine("NoSuchRoutine"));
        Assert.True(host.Scene.Log.Contains("NoSuchMethod"));
        Assert.True(host.Scene.Log.Contains("NoSuchRoutine"));
    }

    [Fact]
    public void Routine_started_by_name_with_an_argument_can_be_stopped_by_name()
    {
        var (host, w) = Setup();
        host.Step();
        var r = w.StartRoutine(nameof(Waiter.GameWait), 0.5f);
        Assert.NotNull(r);
        w.StopRoutine(nameof(Waiter.GameWait));
        // Twenty frames are 1 s, twice the 0.5 s wait, so a routine that had survived the stop
        // would have left its note.
        host.Step(20);
        Assert.Empty(w.Notes);
    }
}
