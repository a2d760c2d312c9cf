/*
 * Plays the main scene headlessly through its menus and checks what happens to the race behind
 * them: it pauses, resumes, is given up or is lost. MainScene supplies clicks, key presses and
 * frame stepping, while the tests read the static Level, GameManager and InputController state to
 * see the outcome. Levels are compared by reference, which tells a resumed race from a reloaded
 * one. A recording renderer, LevelFilm, shows which levels reach the screen during a change.
 */
using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

/// <summary>The race as a player meets it around the menus: pausing behind them, coming back, starting afresh.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class RaceFlowTests : FreshLaunch
{
    private const string Play = "Doors/Play";
    private readonly TempDataFolder _data = new();
    private readonly MainScene _game;

    public RaceFlowTests()
    {
        _game = new MainScene(_data.Path);
        // Runs one frame before the test body, so tests start from a scene that has already been
        // stepped.
        _game.Step();
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, so after a reload it gives the runner of the current level and
    /// not a stale one.
    /// </summary>
    private static PlayerController Runner => Level.Instance!.Owner.GetInChildren<PlayerController>()!;

    [Fact]
    public void The_frame_of_a_level_change_draws_only_the_new_level_from_its_own_camera()
    {
        _game.Click(Constants.MainMenu, Play);
        // Ends the level directly instead of racing to the finish; the frame after it brings up
        // the level-up screen clicked below.
        GameManager.Instance!.LevelUpgraded();
        _game.Step();
        var old = Level.Instance!;
        var film = new LevelFilm();
        // Attached only now, so the film holds just the frames drawn from the Continue click
        // onward.
        _game.Scene.Renderer = film;

        _game.Click(Constants.LevelUp, "Buttons/Continue");

        Assert.NotSame(old, Level.Instance);
        Assert.NotEmpty(film.Frames);
        foreach (var frame in film.Frames)
        {
            // Two levels would mean the old one is still drawn beside the new one, and none would
            // mean an empty frame; both fail here.
            Assert.True(frame.Levels.Count == 1, $"a frame drew {frame.Levels.Count} levels: {string.Join(", ", frame.Levels.Select(l => l.Owner.Name))}");
            Assert.Same(frame.Levels[0], frame.CameraLevel);
        }
        Assert.Same(Level.Instance, film.Frames[^1].Levels[0]);
    }

    [Theory]
    [InlineData("HUD back button")]
    [InlineData("Escape, then Home")]
    public void A_menu_over_a_race_stops_game_time_and_play_carries_on_from_there(string way)
    {
        _game.Click(Constants.MainMenu, Play);
        _game.Host.StepSeconds(1.5f);
        var level = Level.Instance!;
        var at = Runner.Placement.Position;
        // Guards the rest of the test: if the runner had never moved, an unchanged position later
        // would prove nothing.
        Assert.True(at.Z > 1f, "the runner did not set off");

        if (way == "HUD back button")
        {
            _game.Click(Constants.HUD, "Back");
        }
        else
        {
            _game.PressEscape();
            Assert.Equal(UIs.Back, _game.Manager.activeScreen);
            _game.Click(Constants.Back, "Card/Home");
        }
        // Taken once the main menu is up, so frames run on the way there do not count against the
        // pause.
        var paused = Runner.Placement.Position;
        var clock = _game.Scene.Clock.Time;
        // Long enough for the untouched runner to have fallen in or finished, had the race run on.
        _game.Host.StepSeconds(5f);
        // A trip through another screen and back must not set the clock going again.
        _game.Click(Constants.MainMenu, "Doors/Settings");
        _game.Host.StepSeconds(1f);
        _game.Click(Constants.Settings, "Card/Home");

        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
        Assert.Equal(0f, _game.TimeScale);
        // Exact equality is intended: with a time scale of 0 the clock gains nothing, however many
        // frames are stepped.
        Assert.Equal(clock, _game.Scene.Clock.Time);
        Assert.Equal(paused, Runner.Placement.Position);

        _game.Click(Constants.MainMenu, Play);
        _game.Host.StepSeconds(0.5f);

        Assert.Equal(UIs.HUD, _game.Manager.activeScreen);
        // The same Level object shows that Play resumed the race and did not load it again.
        Assert.Same(level, Level.Instance);
        Assert.Equal(1f, _game.TimeScale);
        Assert.True(Runner.Placement.Position.Z > paused.Z, "the race did not go on");
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    [Fact]
    public void The_mini_game_over_a_race_gives_it_up_and_play_starts_the_level_afresh()
    {
        _game.Click(Constants.MainMenu, Play);
        _game.Host.StepSeconds(1f);
        _game.Click(Constants.HUD, "Back");
        var level = Level.Instance!;

        _game.Manager.ShowScreen(UIs.MiniGame);
        // Host time is stepped while the mini game is up; the level is replaced by the time the
        // main menu has returned and one frame has run.
        _game.Host.StepSeconds(3f);
        _game.Manager.ShowScreen(UIs.MainMenu);
        _game.Step();

        Assert.NotSame(level, Level.Instance);
        Assert.False(GameManager.Instance!._gameRunning);
        // The pause taken with the HUD's back button must not leak into the fresh level, which has
        // to be ready to run at normal speed.
        Assert.Equal(1f, _game.TimeScale);
        _game.Click(Constants.MainMenu, Play);
        Assert.True(Runner.startRunning);
    }

    /// <summary>
    /// S walks off the island and drowns, W walks into the bar and is knocked down; each ending has
    /// its own title on the lose screen.
    /// </summary>
    [Theory]
    [InlineData(Key.S, "SPLASH!")]
    [InlineData(Key.W, "OUCH!")]
    public void A_joystick_loss_is_played_out_and_play_after_home_starts_a_fresh_race(Key walk, string title)
    {
        LoadLevel(4);
        _game.Click(Constants.MainMenu, Play);
        var avatar = Level.Instance!.Owner.GetInChildren<Player>(includeInactive: true)!;
        var fall = avatar.Get<AvatarFall>()!;
        // Back off the start island into the sea, or straight on into the first island's spinning bar.
        _game.Host.Input.Hold(walk);
        // Gives up after 600 frames, ten seconds at 60 a second, so a level that cannot be lost
        // fails with a message and does not hang.
        Assert.True(_game.Host.StepUntil(() => _game.Manager.activeScreen == UIs.Lose, 60 * 10), "the avatar never came to grief");
        _game.Host.Input.Release(walk);
        // The lose screen appears at the moment of the accident, so this is where the avatar was
        // struck; the next second and a half lets the fall play out behind that screen.
        var struckAt = avatar.Placement.Position;
        _game.Host.StepSeconds(1.5f);

        Assert.True(fall.HasFallen);
        Assert.Equal(walk == Key.W, fall.WasKnockedDown);
        Assert.Equal(title, _game.Find<Platform.UI.UIText>(Constants.Lose, "Header/Splash").Text);
        if (fall.WasKnockedDown)
        {
            // Thrown back, away from the bar, and lying on the ground.
            Assert.True(avatar.Placement.Position.Z < struckAt.Z - 1f, $"not thrown back: {struckAt} -> {avatar.Placement.Position}");
            Assert.Equal(0f, avatar.Placement.Position.Y, 3);
        }
        else
        {
            // Well below the ground height of 0, so the avatar has sunk and is not standing at the
            // edge.
            Assert.True(avatar.Placement.Position.Y < -1.5f, $"the avatar stands at {avatar.Placement.Position}");
        }

        _game.Click(Constants.Lose, "Buttons/Home");
        _game.Click(Constants.MainMenu, Play);

        var fresh = Level.Instance!.Owner.GetInChildren<Player>(includeInactive: true)!;
        // A new avatar at the origin proves the level was rebuilt, since the old one was left
        // lying or sunk elsewhere.
        Assert.NotSame(avatar, fresh);
        Assert.Equal(Vector3.Zero, fresh.Placement.Position);
        Assert.Equal(UIs.HUD, _game.Manager.activeScreen);
        Assert.True(InputController.Enable);
        // Going back once more checks that the HUD of the fresh race still responds after a loss.
        _game.Click(Constants.HUD, "Back");
        Assert.Equal(UIs.MainMenu, _game.Manager.activeScreen);
    }

    [Theory]
    [InlineData(UIs.MainMenu)]
    [InlineData(UIs.Setting)]
    [InlineData(UIs.Config)]
    public void Keys_do_not_move_the_avatar_and_the_stick_is_hidden_while_input_is_off(UIs screen)
    {
        LoadLevel(4);
        _game.Click(Constants.MainMenu, Play);
        _game.Click(Constants.HUD, "Back");
        // The back button has already led to the main menu, so only the other screens have to be
        // shown.
        if (screen != UIs.MainMenu)
        {
            _game.Manager.ShowScreen(screen);
        }
        // The race stands still behind the menus; with time running the keys must still do nothing.
        _game.Scene.Clock.TimeScale = 1f;
        var avatar = Level.Instance!.Owner.GetInChildren<Player>(includeInactive: true)!;
        var at = avatar.Placement.Position;

        _game.Host.Input.Hold(Key.W);
        _game.Host.StepSeconds(1f);
        _game.Host.Input.Release(Key.W);

        // Position alone could stay put for other reasons, so the hidden stick and the disabled
        // input are checked as well.
        Assert.Equal(at, avatar.Placement.Position);
        Assert.False(avatar.joystick!.Owner.ActiveSelf);
        Assert.False(InputController.Enable);
    }

    [Fact]
    public void Level_one_shows_the_drag_hint_while_racing_until_the_first_drag()
    {
        var hint = Level.Instance!.Owner.GetInChildren<DragHint>()!;
        var group = hint.group!;
        // Half a second on the main menu first: the hint must stay invisible until a race is on.
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(0f, group.Alpha);

        _game.Click(Constants.MainMenu, Play);
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, group.Alpha);
        // A tap is no drag.
        _game.Host.Input.PressPointer(new Vector2(270f, 300f));
        _game.Step(3);
        _game.Host.Input.ReleasePointer();
        _game.Step();
        Assert.False(hint.Learned);

        _game.Host.Input.PressPointer(new Vector2(270f, 300f));
        _game.Step();
        // Five moves of 8 pixels, one a frame, carry the pointer from x 270 to 310, which counts
        // as a drag where the motionless press above did not.
        for (var i = 1; i <= 5; i++)
        {
            _game.Host.Input.MovePointer(new Vector2(270f + 8f * i, 300f));
            _game.Step();
        }
        _game.Host.Input.ReleasePointer();
        _game.Host.StepSeconds(0.5f);

        Assert.True(hint.Learned);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>Loads a level behind the main menu from inside a frame, as a button would.</summary>
    private void LoadLevel(int number)
    {
        // Expects the saved level to be 1: for number 4 the loop runs for n = 2, 3 and 4, raising
        // it three times. The name check at the end catches a wrong start.
        var flow = GameManager.Instance!;
        for (var n = 2; n <= number; n++)
        {
            flow._levelManager!.IncreaseLevel();
        }
        // A zero delay makes the tween system call LoadLevel during the next step, so the swap
        // happens inside a frame; the two steps let it finish.
        _game.Scene.Tweens.DelayedCall(0f, flow.LoadLevel);
        _game.Step(2);
        Assert.Equal($"Level_{number}", Level.Instance!.Owner.Name);
    }

    /// <summary>
    /// CameraLevel is null when there is no main camera or when it does not sit under a level.
    /// </summary>
    private sealed record LevelFrame(List<Level> Levels, Level? CameraLevel);

    /// <summary>Which level roots have something drawn in each frame, and whose camera the frame is drawn from.</summary>
    private sealed class LevelFilm : ISceneRenderer
    {
        public List<LevelFrame> Frames { get; } = new();

        /// <summary>
        /// Climbs from each renderer to the Level above it and keeps each level once, so many
        /// renderers in one level still count as one. Renderers outside a level are passed over.
        /// </summary>
        public void Draw(Scene scene)
        {
            var levels = new List<Level>();
            foreach (var renderer in scene.Rendering.Renderers)
            {
                if (renderer.Owner.GetInParent<Level>() is { } level && !levels.Contains(level))
                {
                    levels.Add(level);
                }
            }
            Frames.Add(new LevelFrame(levels, scene.Rendering.MainCamera?.Owner.GetInParent<Level>()));
        }
    }
}
