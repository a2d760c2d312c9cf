/*
 * Runs the game flow controller in a scene stepped frame by frame and checks the screen shown, the
 * input switch, the running flag and the loaded level. The constructor writes three small levels
 * and a managers template to a temporary folder, points the scene at it and turns the static game
 * events into text lines in _events. A test creates the managers, steps the host so that their
 * start sequence runs, then calls the controller and compares lines and static instances. The
 * handlers read the state at the moment of the event, so a matching line also proves the order of
 * steps.
 */
using Plankway.Platform.Content;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// The tests read and write static state (the events, the Instance properties,
/// InputController.Enable), and xUnit does not run tests of one collection in parallel with each
/// other.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class GameManagerTests : FreshLaunch
{
    // The scene's managers object: the catalogue and the game flow controller that holds it.
    private const string Managers = """
        { "components": [ { "type": "LevelManager", "_noOfLevels": 3 },
                          { "type": "GameManager", "_levelManager": "@" } ] }
        """;

    private readonly LevelContent _content = new();
    private readonly List<string> _events = new();
    private readonly SoundScene _sound;

    /// <summary>
    /// xUnit builds a new instance for each test, so the folder, scene and event list are new each
    /// time. The handlers are attached before the managers exist, which lets _events catch the
    /// whole start sequence.
    /// </summary>
    public GameManagerTests()
    {
        _content.WriteLevels(3).Write("Managers", Managers);
        _sound = new SoundScene();
        _sound.Host.Scene.Content = _content.Library();
        _sound.Host.Scene.RethrowComponentErrors = true;
        // A missing level formats as nothing: before the first load the line reads "level started
        // (Instance , being destroyed: )".
        CustomEventManager.onLevelStarted += () => _events.Add($"level started (Instance {Level.Instance?.Name}, being destroyed: {Level.Instance?.Owner.IsBeingDestroyed})");
        CustomEventManager.onUpdateLevelNo += n => _events.Add($"level no {n}");
        CustomEventManager.onSetLevelEndTarget += t => _events.Add($"end target {t.Parent!.Name}");
        CustomEventManager.onLevelCompleted += () => _events.Add($"level completed (screen {UIManager.Instance?.activeScreen}, running {GameManager.Instance?._gameRunning})");
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    private Platform.Scene.Scene Scene => _sound.Host.Scene;

    /// <summary>
    /// Each call creates a separate managers object with its own LevelManager. The start sequence
    /// has not run yet when this returns; it waits for the next host step.
    /// </summary>
    private GameManager AddManagers() => Scene.Create(Scene.Content.LoadTemplate("Managers")).Get<GameManager>()!;

    /// <summary>The scene as the game starts it: input controller, screens, then the managers, all starting in one frame.</summary>
    private GameManager Launch()
    {
        Scene.CreateObject("Input").Add<InputController>();
        Scene.CreateObject("Canvas").Add<UIManager>();
        var game = AddManagers();
        _sound.Host.Step();
        return game;
    }

    [Fact]
    public void The_start_sequence_starts_the_services_and_music_switches_input_off_and_loads_level_one_behind_the_menu()
    {
        var game = Launch();

        Assert.True(Analytics.IsInitialized);
        Assert.True(SocialNetwork.IsInitialized);
        Assert.Same(SoundScene.Music, _sound.Manager.musicSource!.Clip);
        Assert.True(_sound.Manager.musicSource.IsPlaying);
        // The input controller switched input on in this same frame; the game flow's start ran after it.
        Assert.False(InputController.Enable);
        Assert.Equal(1, game._levelManager!.CurrentLevelNumber);
        Assert.Equal("Level_1", Level.Instance!.Name);
        // The first event is raised while there is no level at all, then the loaded level brings
        // its number and its target.
        Assert.Equal(new[] { "level started (Instance , being destroyed: )", "level no 1", "end target Level_1" }, _events);
        // Loading alone does not run the game; that takes StartLevel.
        Assert.False(game._gameRunning);
        Assert.Equal(UIManager.UIs.MainMenu, UIManager.Instance!.activeScreen);
    }

    [Fact]
    public void A_second_game_manager_is_not_registered_but_runs_its_own_start_sequence_on_its_own_catalogue()
    {
        var first = AddManagers();
        var second = AddManagers();
        // Both controllers exist before this step, so both start sequences fall in the same frame.
        _sound.Host.Step();

        Assert.Same(first, GameManager.Instance);
        Assert.NotSame(first._levelManager, second._levelManager);
        foreach (var game in new[] { first, second })
        {
            Assert.Equal(1, game._levelManager!.CurrentLevelNumber);
            Assert.Equal("Level_1", game._levelManager.CurrentLevelObject!.Name);
            Assert.True(game._levelManager.CurrentLevelObject.IsAlive);
        }
        // Two announcements prove that the unregistered controller ran its start too.
        Assert.Equal(2, _events.FindAll(e => e.StartsWith("level started", StringComparison.Ordinal)).Count);
        // The services start once per run, however many controllers ask.
        Assert.Single(_sound.Log.Snapshot(), l => l.Text.StartsWith("Analytics initialised", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_a_level_shows_the_hud_switches_input_on_and_runs_the_game_and_a_second_call_changes_nothing()
    {
        var game = Launch();
        // Drops the lines from the launch, so the final check for no events covers the two
        // StartLevel calls alone.
        _events.Clear();

        game.StartLevel();
        var once = (UIManager.Instance!.activeScreen, InputController.Enable, game._gameRunning);
        game.StartLevel();

        Assert.Equal((UIManager.UIs.HUD, true, true), once);
        Assert.Equal(once, (UIManager.Instance.activeScreen, InputController.Enable, game._gameRunning));
        Assert.Equal(1, game._levelManager!.CurrentLevelNumber);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(nameof(GameManager.LevelUpgraded), UIManager.UIs.LevelUp, "level completed (screen LevelUp, running False)")]
    [InlineData(nameof(GameManager.LevelFailed), UIManager.UIs.Lose, null)]
    [InlineData(nameof(GameManager.LevelCompleted), UIManager.UIs.Win, null)]
    public void Ending_a_level_stops_the_game_and_shows_its_screen_and_only_a_level_up_announces_the_completion(string ending, UIManager.UIs screen, string? announced)
    {
        var game = Launch();
        game.StartLevel();
        _events.Clear();

        // A new row in the theory needs its own case here, since any other name falls through to
        // LevelCompleted.
        switch (ending)
        {
            case nameof(GameManager.LevelUpgraded):
                game.LevelUpgraded();
                break;
            case nameof(GameManager.LevelFailed):
                game.LevelFailed();
                break;
            default:
                game.LevelCompleted();
                break;
        }

        // A level-up's screen is already in front when the event's subscribers run.
        Assert.Equal(announced is null ? Array.Empty<string>() : new[] { announced }, _events);
        Assert.Equal(screen, UIManager.Instance!.activeScreen);
        Assert.False(game._gameRunning);
    }

    [Fact]
    public void Reloading_keeps_the_level_and_its_number_and_the_next_level_advances_both_announcing_before_the_old_level_goes()
    {
        var game = Launch();
        game.LevelFailed();
        var lost = Level.Instance!;
        _events.Clear();

        game.LoadLevel();
        // The started event still sees the old Level_1 untouched, so it is raised before the old
        // copy is marked for destruction. The number stays 1 because LoadLevel only reloads.
        Assert.Equal(new[] { "level started (Instance Level_1, being destroyed: False)", "level no 1", "end target Level_1" }, _events);
        Assert.NotSame(lost, Level.Instance);
        _sound.Host.Step();
        _events.Clear();

        game.LoadNextLevel();
        game.StartLevel();
        // The first line names Level_1 although the number is about to become 2: the announcement
        // precedes the swap. StartLevel adds no line of its own.
        Assert.Equal(new[] { "level started (Instance Level_1, being destroyed: False)", "level no 2", "end target Level_2" }, _events);
        Assert.Equal("Level_2", Level.Instance!.Name);
        Assert.Equal(2, game._levelManager!.CurrentLevelNumber);
        Assert.True(game._gameRunning);
    }

    [Fact]
    public void Without_a_level_manager_the_start_logs_an_error_and_does_the_rest()
    {
        var game = Scene.CreateObject("Managers").Add<GameManager>();
        // Set by hand because this scene has no input controller; the check below then shows that
        // the start switched input off.
        InputController.Enable = true;
        _sound.Host.Step();

        Assert.True(_sound.Log.Contains("no _levelManager is set in the scene data; no level is loaded"));
        Assert.True(_sound.Manager.musicSource!.IsPlaying);
        Assert.False(InputController.Enable);
        Assert.Empty(_events);
        // With no catalogue both load calls must return without throwing and leave no level
        // behind.
        game.LoadNextLevel();
        game.LoadLevel();
        Assert.Null(Level.Instance);
    }

    [Fact]
    public void A_scene_that_puts_the_game_flow_ahead_of_the_input_controller_is_refused_naming_both()
    {
        // The order of the children is the point: the game flow is child 0 and the input
        // controller child 1.
        _content.Write("Backwards", """
            { "name": "Main", "children": [
                { "name": "GameManager", "components": [ { "type": "LevelManager", "_noOfLevels": 3 },
                                                         { "type": "GameManager", "_levelManager": "@" } ] },
                { "name": "InputController", "components": [ { "type": "InputController" } ] } ] }
            """);

        // The refusal comes from loading the template, before any object is created from it.
        var error = Assert.Throws<ContentException>(() => Scene.Content.LoadTemplate("Backwards")).Error;

        // Points at the GameManager, the second component of the first child, not at the input
        // controller it should follow.
        Assert.Equal("$.children[0].components[1]", error.JsonPath);
        Assert.StartsWith("GameManager on 'Main/GameManager' comes before InputController on 'Main/InputController'", error.Reason);
    }
}
