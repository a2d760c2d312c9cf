using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>Put on a screen's object: counts how often its when-enabled work runs and what gameplay input was then.</summary>
internal sealed class ScreenProbe : Behaviour
{
    public int Shown { get; private set; }

    public bool InputWhenShown { get; private set; }

    protected override void OnEnabled()
    {
        Shown++;
        InputWhenShown = InputController.Enable;
    }
}
