namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class MainSceneLevelTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_level_stands_behind_the_main_menu_with_gameplay_input_off()
    {
        _game.Host.Step(2);

        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
        var level = Level.Instance;
        Assert.NotNull(level);
        Assert.Equal("Level_1", level.Owner.Name);
        Assert.Equal(UIManager.UIs.MainMenu, _game.Screen);
        Assert.False(InputController.Enable);
        Assert.False(GameManager.Instance!._gameRunning);
        var player = level.Owner.GetInChildren<PlayerController>()!;
        Assert.False(player.startRunning);
        // The course behind the menu is the level's own, seen from the player's camera; no backdrop of the scene's own remains.
        Assert.Same(player.mainCamera, _game.Scene.Rendering.MainCamera!.Placement);
        Assert.Null(_game.Root.Find("Course"));

        // Nobody runs behind the menu.
        var start = player.Placement.Position;
        _game.Host.StepSeconds(2f);
        Assert.Equal(start, player.Placement.Position);
    }

    [Fact]
    public void Running_the_first_level_straight_on_ends_in_the_level_up()
    {
        _game.Host.Step();
        CustomEventManager.StartGamePlayPressed();
        GameManager.Instance!.StartLevel();
        Assert.True(InputController.Enable);

        var ended = _game.Host.StepUntil(() => _game.Screen is UIManager.UIs.LevelUp or UIManager.UIs.Lose, 60 * 60);

        Assert.True(ended, $"no level-up or lose screen after 60 s of game time; screen {_game.Screen}");
        // The tutorial's gate lies straight ahead: no steering is needed to bridge its water.
        Assert.Equal(UIManager.UIs.LevelUp, _game.Screen);
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }
}
