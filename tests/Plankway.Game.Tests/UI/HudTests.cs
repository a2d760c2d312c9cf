/*
 * Plays the HUD inside the shipped scene: the counter that flies up when planks are collected, the
 * two buttons, the switching of gameplay input, and what the HUD hears while it is hidden. Tests
 * step the game once, show the HUD, then raise events through CustomEventManager or click. Counter
 * copies are children of the HUD beside a hidden template, and FindCopy tells them apart from it.
 * To see each frame exactly as drawn, two tests install CounterFilm as the scene's renderer and
 * read its record afterwards.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;
using static Plankway.Game.UIManager;

namespace Plankway.Game.Tests;

/// <summary>
/// InputController, Level, GameManager and CustomEventManager are used through static members, so
/// these tests must not run alongside others that touch them. xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class HudTests : FreshLaunch
{
    private readonly TempDataFolder _data = new();
    private readonly MainScene _game;

    public HudTests()
    {
        _game = new MainScene(_data.Path);
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    private SceneObject Hud => _game.Screen(Constants.HUD);

    /// <summary>
    /// The counter that gets copied for each collection. It stays switched off itself and supplies
    /// the starting text.
    /// </summary>
    private PlanksCollected Template => Hud.Get<UIHUD>()!.planksCollectedRef!;

    private string LevelLabel => _game.Find<UIText>(Constants.HUD, "Race/LevelPill/LevelNo").Text;

    [Fact]
    public void A_gate_of_five_counts_up_one_number_a_frame_then_flies_to_200_and_goes()
    {
        _game.Step();
        // Set after the first step, when the level exists, and before Play, so the runner meets a
        // gate of known value.
        Level.Instance!.Owner.Find("Gate1")!.Get<Gate>()!.gateValue = 5;
        var counter = new CounterFilm(Hud, Template);
        // Has to be in place before the run starts, or the first numbers would be drawn without
        // being recorded.
        _game.Scene.Renderer = counter;

        // Level 1 runs straight through its first gate.
        _game.Click(Constants.MainMenu, "Doors/Play");
        Assert.True(_game.Host.StepUntil(() => counter.Gone, 60 * 10), "no counter came and went within 10 s of the start");

        var film = counter.Frames;
        Assert.Equal(["+1", "+2", "+3", "+4", "+5"], film.GetRange(0, 5).ConvertAll(f => f.Text));
        // Frames 0 to 4 show +1 to +5, so index 4 is the first with the full count. The rise
        // starts at the first frame whose height differs from frame 0; with a wait of 15 to 17
        // frames that is index 19 to 21.
        var start = film[0].Y;
        var rise = film.FindIndex(f => f.Y != start);
        Assert.True(rise > 4, "the counter moved while counting");
        Assert.True(film.GetRange(4, rise - 4).TrueForAll(f => f.Text == "+5"), "the count went on past +5");
        // A quarter of a second on +5, then half a second up, at 60 frames a second.
        Assert.InRange(rise - 4, 15, 17);
        // The copy goes in the frame its rise ends, before that frame is drawn: never seen hidden or at rest on top.
        Assert.True(film.TrueForAll(f => f.Shown), "a hidden counter was drawn");
        // Half a second at 60 frames a second is 30 frames, with one of leeway either way for
        // where the frame boundaries fall.
        Assert.InRange(film.Count - rise, 29, 31);
        Assert.Equal(200f, counter.FinalY);
        // The pop: up to 1.2 and back to 1 within a quarter of a second, while the numbers run.
        Assert.Equal(1.2f, film.Max(f => f.Scale), 0.02f);
        // Frame 16 is 16 / 60 = 0.27 s after the first, just past the quarter second in which the
        // pop has to be over.
        Assert.Equal(1f, film[16].Scale);
        Assert.Same(Hud, counter.Parent);
        Assert.False(Template.Owner.ActiveSelf);
        Assert.True(_game.Errors.Count == 0, string.Join("\n", _game.Errors));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_count_of_none_or_less_keeps_the_templates_text_and_still_flies_off(int count)
    {
        _game.Step();
        // The HUD must be up before the event is raised, because it does not listen while hidden.
        _game.Manager.ShowScreen(UIs.HUD);
        var counter = new CounterFilm(Hud, Template);
        _game.Scene.Renderer = counter;
        var templateText = Template.plankCollectedTxt!.Text;

        CustomEventManager.PlanksCollected(count);
        Assert.True(_game.Host.StepUntil(() => counter.Gone, 60 * 2), "the counter did not go within 2 s");

        // With nothing to count, no frame may show a number such as "+0" or "-2".
        Assert.True(counter.Frames.TrueForAll(f => f.Text == templateText), "a number was shown");
        Assert.Equal(200f, counter.FinalY);
    }

    [Fact]
    public void A_counter_cut_off_by_the_hud_going_away_does_not_come_back_when_it_is_shown_again()
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.HUD);
        CustomEventManager.PlanksCollected(15);
        // Fifteen numbers take fifteen frames, so after three the counter is certainly still
        // counting when the HUD is taken away.
        _game.Step(3);
        Assert.NotNull(FindCopy(Hud, Template));

        _game.Manager.ShowScreen(UIs.LevelUp);
        _game.Step();
        _game.Manager.ShowScreen(UIs.HUD);

        // Checked before another frame runs. FindCopy also finds copies that are switched off, so
        // a leftover merely hidden with the HUD would be caught.
        Assert.Null(FindCopy(Hud, Template));
    }

    /// <summary>
    /// Back obeys the input switch: when it is off, the HUD stays and no tap is counted. The tuning
    /// button ignores the switch, opens its panel both ways and counts no tap either.
    /// </summary>
    [Theory]
    [InlineData("Back", true, UIs.MainMenu, 1)]
    [InlineData("Back", false, UIs.HUD, 0)]
    [InlineData("Config", true, UIs.Config, 0)]
    [InlineData("Config", false, UIs.Config, 0)]
    public void Back_leads_to_the_main_menu_with_one_tap_only_while_input_is_on_and_the_tuning_button_always_opens_its_panel_silently(string button, bool input, UIs expected, int taps)
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.HUD);
        InputController.Enable = input;
        _game.Step();

        _game.Click(Constants.HUD, button);

        Assert.Equal(expected, _game.Manager.activeScreen);
        Assert.Equal(expected == UIs.HUD, Hud.ActiveSelf);
        Assert.Equal(taps, _game.Taps);
        // True in all four cases for two reasons: either the HUD was hidden, which switches input
        // off, or it stayed and input was off from the start.
        Assert.False(InputController.Enable);
    }

    /// <summary>
    /// The rows that start with input off show that hiding the HUD sets the switch to off and does
    /// not merely flip it.
    /// </summary>
    [Theory]
    [InlineData(true, UIs.LevelUp)]
    [InlineData(true, UIs.Lose)]
    [InlineData(false, UIs.Win)]
    [InlineData(false, UIs.MainMenu)]
    public void Hiding_the_hud_switches_gameplay_input_off(bool before, UIs next)
    {
        _game.Step();
        _game.Manager.ShowScreen(UIs.HUD);
        InputController.Enable = before;

        _game.Manager.ShowScreen(next);

        Assert.False(InputController.Enable);
    }

    [Fact]
    public void The_hud_listens_only_while_shown_and_reads_the_level_number_again_when_it_comes_up()
    {
        _game.Step();
        var slider = _game.Find<UISlider>(Constants.HUD, "Race/Progress");
        _game.Manager.ShowScreen(UIs.HUD);
        Assert.Equal("Level 1", LevelLabel);
        CustomEventManager.UpdateDistanceCovered(0.4f);
        Assert.Equal(0.4f, slider.Value);

        // The next level is loaded behind the level-up screen: its number reaches nobody.
        _game.Manager.ShowScreen(UIs.LevelUp);
        GameManager.Instance!.LoadNextLevel();
        CustomEventManager.UpdateDistanceCovered(0.9f);
        CustomEventManager.PlanksCollected(3);
        _game.Step();
        // The label is out of date on purpose at this point: level 2 is loaded, but the hidden HUD
        // was not listening when that happened.
        Assert.Equal("Level 1", LevelLabel);
        Assert.Equal(0.4f, slider.Value);
        Assert.Null(FindCopy(Hud, Template));

        _game.Manager.ShowScreen(UIs.HUD);
        // Showing the HUD is enough to correct the label, without an event. The event raised next
        // shows that it is listening again.
        Assert.Equal("Level 2", LevelLabel);
        CustomEventManager.UpdateLevelNo(7);
        Assert.Equal("Level 7", LevelLabel);
    }

    /// <summary>
    /// Looks through the HUD's direct children for the first live counter other than the template,
    /// and gives null if there is none. Whether the copy is active does not matter, but a destroyed
    /// one is not counted.
    /// </summary>
    private static PlanksCollected? FindCopy(SceneObject hud, PlanksCollected template)
    {
        for (var i = 0; i < hud.ChildCount; i++)
        {
            if (hud.GetChild(i).Get<PlanksCollected>() is { } c && c != template && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// One drawn frame of the counter. Y is the local height, Scale is read from the X axis alone,
    /// and Shown takes the parents' state into account as well as the counter's own.
    /// </summary>
    private readonly record struct CounterFrame(string Text, float Y, float Scale, bool Shown);

    /// <summary>What the painter is given of the first counter copy, frame by frame, from its first showing to its end.</summary>
    private sealed class CounterFilm(SceneObject hud, PlanksCollected template) : ISceneRenderer
    {
        /// <summary>
        /// Kept once found, so the film stays with the first copy and can still be asked about it
        /// after it has been destroyed.
        /// </summary>
        private PlanksCollected? _copy;

        public List<CounterFrame> Frames { get; } = new();

        public SceneObject? Parent { get; private set; }

        public bool Gone { get; private set; }

        /// <summary>Where the copy stood when it went.</summary>
        public float FinalY { get; private set; }

        /// <summary>
        /// Called once for each drawn frame. It waits until a copy appears, records it while it
        /// lives, and stops for good once it is gone, so later counters add no frames.
        /// </summary>
        public void Draw(Scene scene)
        {
            if (Gone)
            {
                return;
            }
            _copy ??= FindCopy(hud, template);
            if (_copy is null)
            {
                return;
            }
            // Tested before anything is recorded, so the frame in which the copy goes is not part
            // of Frames. The last position is read from the destroyed copy, since that frame's
            // move is not in the record.
            if (!_copy.IsAlive)
            {
                Gone = true;
                FinalY = _copy.Placement.LocalPosition.Y;
                return;
            }
            Parent ??= _copy.Owner.Parent;
            var placement = _copy.Placement;
            Frames.Add(new CounterFrame(_copy.plankCollectedTxt!.Text, placement.LocalPosition.Y, placement.LocalScale.X, _copy.Owner.ActiveInHierarchy));
        }
    }
}
