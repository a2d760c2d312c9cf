using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

/// <summary>Components in the shape of the game's screens, for the UI tests and their templates to bind to.</summary>
internal static class UIProbes
{
    /// <summary>A screen-like component with the kinds of methods the game binds its controls to; it writes down each call.</summary>
    public sealed class UIProbe : Behaviour
    {
        public readonly List<string> Calls = new();

        public void PlayButton() => Calls.Add("play");

        public void AddSubtract(bool add) => Calls.Add(add ? "add" : "subtract");

        public void AddSubtractPointUp() => Calls.Add("up");

        public void SetVolume(float volume) => Calls.Add("volume " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Pick(int index) => Calls.Add("pick " + index);

        public void Say(string text) => Calls.Add("say " + text);

        public void Explode() => throw new InvalidOperationException("boom");
    }

    /// <summary>A screen that counts its first activation and its show and hide work.</summary>
    public sealed class CountingScreen : WindowScreen
    {
        public int Activated;
        public int Shown;
        public int Hidden;

        protected internal override void OnActivated() => Activated++;

        protected internal override void OnEnabled() => Shown++;

        protected internal override void OnDisabled() => Hidden++;
    }

    /// <summary>A screen that stops game time while it is shown, as the settings screen and the prompts do.</summary>
    public sealed class PausingScreen : WindowScreen
    {
        protected internal override void OnEnabled() => Time.TimeScale = 0f;

        protected internal override void OnDisabled() => Time.TimeScale = 1f;
    }

    /// <summary>Holds the screen list the way the game's screen manager does, and builds the frame from it.</summary>
    public sealed class ScreenHost : Behaviour
    {
        public ScreenFrameSettings _uiSettings = new();

        public ScreenFrame? Frame;

        public ScreenFrame Build() => Frame = ScreenFrame.Create(_uiSettings, Owner);
    }
}
