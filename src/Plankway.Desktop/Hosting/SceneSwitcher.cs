using Plankway.Desktop.CommandLine;
using Plankway.Game;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// The scenes a window run moves between when the game asks (<see cref="Scene.RequestScene"/>): the game
/// and the controls lab. The game, once made, lives for the whole run: its managers and screens hook
/// into the class-wide hub once and for good, so a second copy would answer every event twice. Opening
/// another scene therefore only stops stepping the game (its sounds go quiet) and leaving it brings the
/// game back where it stood; any other scene is made fresh each time and switched off when left.
/// All scenes of a run share one preferences store and content library, so nothing stored is written twice.
/// </summary>
internal sealed class SceneSwitcher
{
    private readonly Action<Scene> _attach;
    private readonly HostOptions _options;
    private readonly GameLog _log;
    private Scene? _game;
    private bool _gameInput;

    private SceneSwitcher(Action<Scene> attach, HostOptions options, GameLog log, Scene scene, string resource)
    {
        _attach = attach;
        _options = options;
        _log = log;
        Current = scene;
        CurrentResource = resource;
        if (resource == StartScene.GameResource)
        {
            _game = scene;
        }
    }

    public Scene Current { get; private set; }

    public string CurrentResource { get; private set; }

    /// <summary>Makes the first scene of the run and shows it, or says why its template would not load.</summary>
    public static SceneSwitcher? TryStart(WindowHost host, HostOptions options, GameLog log, out string? problem) =>
        TryStart(host.Attach, options, log, out problem);

    /// <summary>
    /// As above with the hand-over to a host given as <paramref name="attach"/>: it connects a scene to the
    /// input, drawing and sound, and the scene it was given last is the one the host runs.
    /// </summary>
    public static SceneSwitcher? TryStart(Action<Scene> attach, HostOptions options, GameLog log, out string? problem) =>
        TryStart(attach, GameSession.CreateScene(options, log), options, log, out problem);

    /// <summary>As above with the first scene already made (<see cref="GameSession.CreateScene(HostOptions, GameLog)"/>), as a window run makes it while its window opens.</summary>
    public static SceneSwitcher? TryStart(Action<Scene> attach, Scene scene, HostOptions options, GameLog log, out string? problem)
    {
        attach(scene);
        if (StartScene.TryLoad(scene, options.SceneResource, out problem) is null)
        {
            return null;
        }
        return new SceneSwitcher(attach, options, log, scene, options.SceneResource);
    }

    /// <summary>After a frame: carries out the scene the frame asked for, if any.</summary>
    public void AfterFrame()
    {
        if (Current.TakeSceneRequest() is not { } requested || requested == CurrentResource)
        {
            return;
        }
        if (requested == StartScene.GameResource && _game is not null)
        {
            Leave(Current);
            InputController.Enable = _gameInput;
            Show(_game, requested);
            return;
        }

        var next = GameSession.CreateScene(_options, _log, Current);
        var leaving = Current;
        var leavingGame = ReferenceEquals(leaving, _game);
        if (leavingGame)
        {
            _gameInput = InputController.Enable;
        }
        _attach(next);
        if (StartScene.TryLoad(next, requested, out var problem) is null)
        {
            // The scene shown stays: a bad template must not leave the player in front of nothing.
            _log.Error($"Could not open {requested}: {problem}");
            _attach(leaving);
            return;
        }
        if (!leavingGame)
        {
            Leave(leaving);
        }
        if (requested == StartScene.GameResource)
        {
            _game = next;
        }
        Show(next, requested);
    }

    /// <summary>Saves what the run keeps (preferences) at its end.</summary>
    public void Save()
    {
        Current.Preferences.Save();
        if (_game is not null && !ReferenceEquals(_game, Current))
        {
            _game.Preferences.Save();
        }
    }

    private void Show(Scene scene, string resource)
    {
        scene.Input.CarryOver(Current.Input);
        _attach(scene);
        Current = scene;
        CurrentResource = resource;
    }

    // Switching every root off runs each component's when-disabled work, so whatever it hooked into the
    // class-wide input events and hub is let go before the scene is dropped.
    private static void Leave(Scene scene)
    {
        for (var i = scene.RootCount - 1; i >= 0; i--)
        {
            scene.GetRoot(i).SetActive(false);
        }
        scene.Preferences.Save();
    }
}
