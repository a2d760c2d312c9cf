/*
 * Checks what follows a finished level: the level up, lose and win screens, their buttons, and
 * when the runners of the next race start. EndLevelOn plays level 1 from the menu and ends it by
 * calling GameManager, then a test clicks a button on the result screen. Continue after a level up
 * and TryAgain start the runners after a one second delay, while Continue after a win starts them
 * at once. Level.Instance changes when a new race is loaded, so tests keep the old reference
 * before a click to tell a fresh level from the one left standing.
 */
using Plankway.Platform.UI;
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ResultScreenTests : FreshLaunch
{
    private const string Play = "Doors/Play";
    private readonly TempDataFolder _data = new();
    private readonly MainScene _game;

    /// <summary>
    /// The scene has not run a frame yet; EndLevelOn or the test itself steps it before the first
    /// click.
    /// </summary>
    public ResultScreenTests()
    {
        _game = new MainScene(_data.Path);
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The label as the player reads it. Tests compare it apart from LevelNumber, so a HUD left
    /// showing an old level is noticed.
    /// </summary>
    private string LevelLabel => _game.Find<UIText>(Constants.HUD, "Race/LevelPill/LevelNo").Text;

    private static int LevelNumber => GameManager.Instance!._levelManager!.CurrentLevelNumber;

    /// <summary>Whether any runner of the level standing now has had its start.</summary>
    private static bool AnyRunnerStarted
    {
        // Looks up the level at each read, so after a load it answers for the new level's runners
        // and not the finished ones.
        get
        {
            var level = Level.Instance!.Owner;
            var enemies = new List<EnemyAI>();
            level.GetAllInChildren(enemies);
            // Without enemies a false result would rest on the player alone, so an empty level
            // fails here.
            Assert.NotEmpty(enemies);
            return level.GetInChildren<PlayerController>()!.startRunning || enemies.Exists(e => e.startRunning);
        }
    }

    private static bool AllRunnersStarted
    {
        // Needs both the player and every enemy, where AnyRunnerStarted is content with one; a
        // start that reached only some runners makes both checks useful.
        get
        {
            var level = Level.Instance!.Owner;
            var enemies = new List<EnemyAI>();
            level.GetAllInChildren(enemies);
            return level.GetInChildren<PlayerController>()!.startRunning && enemies.TrueForAll(e => e.startRunning);
        }
    }

    /// <summary>Plays level 1 from the main menu and ends it the way the runner would, on the given result screen.</summary>
    private void EndLevelOn(UIs result)
    {
        _game.Step();
        _game.Click(Constants.MainMenu, Play);
        var flow = GameManager.Instance!;
        // Calls the flow directly, so no race has to be run to its end. Any result other than
        // LevelUp or Lose ends as a win, matching IdOf.
        switch (result)
        {
            case UIs.LevelUp:
                flow.LevelUpgraded();
                break;
            case UIs.Lose:
                flow.LevelFailed();
                break;
            default:
                flow.LevelCompleted();
                break;
        }
        _game.Step();
        // Stops here if the wrong screen came up, before a later click fails with a less clear
        // message.
        Assert.Equal(result, _game.Manager.activeScreen);
    }

    private static string IdOf(UIs screen) => screen switch
    {
        UIs.LevelUp => Constants.LevelUp,
        UIs.Lose => Constants.Lose,
        _ => Constants.Win,
    };

    /// <summary>
    /// Columns are the screen, its button, the taps heard at the press, and the level that follows.
    /// LevelUp is silent at the press and moves on to 2; Lose taps at once and repeats 1. Both
    /// sound one more tap when the runners start.
    /// </summary>
    [Theory]
    [InlineData(UIs.LevelUp, "Buttons/Continue", 0, 2)]
    [InlineData(UIs.Lose, "Buttons/TryAgain", 1, 1)]
    public void Going_on_shows_the_hud_at_once_and_starts_the_runners_a_second_later(UIs result, string button, int tapsAtPress, int level)
    {
        EndLevelOn(result);
        var taps = _game.Taps;
        var finished = Level.Instance;

        _game.Click(IdOf(result), button);

        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.Equal($"Level {level}", LevelLabel);
        Assert.Equal(level, LevelNumber);
        Assert.NotSame(finished, Level.Instance);
        Assert.True(InputController.Enable);
        Assert.Equal(tapsAtPress, _game.Taps - taps);
        Assert.False(AnyRunnerStarted);

        // The click has already used two frames, about 0.03 s, so this reaches roughly 0.93 s,
        // still short of the second. The 0.2 s further down carries it to about 1.13 s, past it.
        _game.Host.StepSeconds(0.9f);
        Assert.False(AnyRunnerStarted, "the runners started before the second was up");
        Assert.Equal(tapsAtPress, _game.Taps - taps);

        _game.Host.StepSeconds(0.2f);
        Assert.True(AllRunnersStarted);
        Assert.Equal(tapsAtPress + 1, _game.Taps - taps);
        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.True(InputController.Enable);
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    [Fact]
    public void The_win_screen_pauses_the_game_and_continue_starts_the_runners_before_loading_the_next_level_with_the_clock_running()
    {
        EndLevelOn(UIs.Win);
        Assert.Equal(0f, _game.TimeScale);
        // Further frames must not set the clock going again by themselves.
        _game.Step(5);
        Assert.Equal(0f, _game.TimeScale);
        // Taken before the click, because Continue replaces the level and Level.Instance would
        // then lead to the next player.
        var finished = Level.Instance!.Owner.GetInChildren<PlayerController>()!;
        var calls = new List<string>();
        // Each handler notes the clock and the input switch at the moment of its event, so the
        // list proves both the order of the two events and the state they ran in.
        CustomEventManager.onGameplayStarted += () => calls.Add($"gameplay started: time scale {_game.TimeScale}, input {InputController.Enable}");
        CustomEventManager.onLevelStarted += () => calls.Add($"level started: time scale {_game.TimeScale}, input {InputController.Enable}");
        var taps = _game.Taps;

        _game.Click(Constants.Win, "Buttons/Continue");

        // The clock already runs at the first event, while input is switched on only between the
        // first and the second.
        Assert.Equal(["gameplay started: time scale 1, input False", "level started: time scale 1, input True"], calls);
        // The start reached the runners of the finished level, not those of the next one.
        Assert.True(finished.startRunning);
        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.Equal("Level 2", LevelLabel);
        Assert.Equal(1, _game.Taps - taps);

        // Waits well beyond the second used by the other two screens, to show that a win leaves no
        // delayed start or extra tap behind.
        _game.Host.StepSeconds(1.5f);
        Assert.False(AnyRunnerStarted, "a delayed start followed the win screen's continue");
        Assert.Equal(1, _game.Taps - taps);
    }

    [Theory]
    [InlineData(UIs.LevelUp, "Buttons/Home", UIs.MainMenu)]
    [InlineData(UIs.Lose, "Buttons/Home", UIs.MainMenu)]
    [InlineData(UIs.Lose, "Buttons/Shop", UIs.Shop)]
    [InlineData(UIs.Win, "Buttons/Home", UIs.MainMenu)]
    public void Home_and_shop_leave_the_level_standing_with_one_tap(UIs result, string button, UIs expected)
    {
        EndLevelOn(result);
        var level = Level.Instance;
        var taps = _game.Taps;

        _game.Click(IdOf(result), button);

        Assert.Equal(expected, _game.Manager.activeScreen);
        Assert.Equal(1, _game.Taps - taps);
        Assert.Equal(1f, _game.TimeScale);
        Assert.Same(level, Level.Instance);
        // The number stays 1 even after a level up or a win: leaving by Home or Shop does not load
        // the next level.
        Assert.Equal(1, LevelNumber);
    }

    /// <summary>
    /// The level reached depends on the result: after a level up Play loads level 2, after a loss
    /// level 1 again.
    /// </summary>
    [Theory]
    [InlineData(UIs.LevelUp, "Level 2")]
    [InlineData(UIs.Lose, "Level 1")]
    public void Play_after_home_from_a_result_screen_starts_a_fresh_race(UIs result, string label)
    {
        EndLevelOn(result);
        _game.Click(IdOf(result), "Buttons/Home");
        var finished = Level.Instance!;

        _game.Click(Constants.MainMenu, Play);

        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.NotSame(finished, Level.Instance);
        // A new instance is not enough; the finished level must also be gone, or two races would
        // stand in the scene.
        Assert.False(finished.IsAlive);
        Assert.Equal(label, LevelLabel);
        // Checked right after the click: Play starts the runners without the second's wait that
        // Continue and TryAgain have.
        Assert.True(AllRunnersStarted, "the fresh race's runners did not get their start");
        Assert.True(InputController.Enable);
        Assert.Equal(LevelOutcome.None, GameManager.Instance!.Outcome);
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    /// <summary>
    /// 0.8 already counts as close and 0.3 does not; the rows leave open where between them the
    /// hint changes.
    /// </summary>
    [Theory]
    [InlineData(0.9f, "So close! Give it another go.")]
    [InlineData(0.8f, "So close! Give it another go.")]
    [InlineData(0.3f, "Watch your step and give it another go.")]
    public void The_lose_screen_says_so_close_only_when_the_player_was_close(float progress, string hint)
    {
        _game.Step();
        _game.Click(Constants.MainMenu, Play);
        var source = Level.Instance!.Owner.GetInChildren<Player>(includeInactive: true)!;
        // Stand the runner's progress source that share of the way to the target.
        var start = source.Placement.Position;
        var target = source.TargetWinObject!.Placement.Position;
        // Moves along the straight line from start to target: with the target 100 units away, 0.8
        // puts the runner at 80. The step after it lets the game see the new position before the
        // level fails.
        source.Placement.Position = start + (target - start) * progress;
        _game.Step();

        GameManager.Instance!.LevelFailed();

        Assert.Equal(hint, _game.Find<UIText>(Constants.Lose, "Header/Hint").Text);
    }

    /// <summary>
    /// The third value picks how the player gets back to the menu. It is compared as text in the
    /// test, so the wording must match there.
    /// </summary>
    public static TheoryData<UIs, string, string> BackToTheMenuWithinTheSecond => new()
    {
        { UIs.LevelUp, "Buttons/Continue", "HUD back button" },
        { UIs.Lose, "Buttons/TryAgain", "HUD back button" },
        { UIs.LevelUp, "Buttons/Continue", "Home on the back prompt" },
    };

    [Theory]
    [MemberData(nameof(BackToTheMenuWithinTheSecond))]
    public void Back_on_the_main_menu_before_the_start_calls_it_off_and_play_starts_the_level_there(UIs result, string button, string way)
    {
        EndLevelOn(result);
        _game.Click(IdOf(result), button);
        // Ten frames are about 0.17 s, so the delayed start is still waiting when the player goes
        // back.
        _game.Step(10);
        var level = Level.Instance;
        var number = LevelNumber;

        if (way == "HUD back button")
        {
            _game.Click(Constants.HUD, "Back");
        }
        else
        {
            _game.Manager.ShowScreen(UIs.Back);
            _game.Step();
            _game.Click(Constants.Back, "Card/Home");
        }
        Assert.Equal(Constants.MainMenu, _game.Frame.VisibleScreenId);
        var taps = _game.Taps;
        // The pending flag sits on two separate screen types. A missing screen or another type
        // falls to true, which fails the assertion instead of passing unnoticed.
        Assert.False(_game.Screen(IdOf(result)).Get<WindowScreen>() switch
        {
            UILevelup l => l.IsStartPending,
            UILose l => l.IsStartPending,
            _ => true,
        });

        // Runs past the moment the start would have come; runners, taps and screen must all be
        // unchanged.
        _game.Host.StepSeconds(1.5f);

        Assert.Equal(Constants.MainMenu, _game.Frame.VisibleScreenId);
        Assert.False(AnyRunnerStarted, "the called-off start reached the runners");
        Assert.Equal(taps, _game.Taps);
        Assert.Same(level, Level.Instance);
        Assert.False(InputController.Enable);

        _game.Click(Constants.MainMenu, Play);

        Assert.Equal(Constants.HUD, _game.Frame.VisibleScreenId);
        Assert.True(AllRunnersStarted);
        Assert.True(InputController.Enable);
        // The level loaded by Continue or TryAgain has not been raced, so Play uses it as it
        // stands and does not load another.
        Assert.Same(level, Level.Instance);
        Assert.Equal(number, LevelNumber);
        Assert.Equal($"Level {number}", LevelLabel);
        Assert.Equal(taps + 1, _game.Taps);
    }
}
