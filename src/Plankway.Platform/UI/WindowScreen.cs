using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// Base of every game screen: a full-window screen that a <see cref="ScreenFrame"/> shows and hides by
/// activating and deactivating its object. A screen does its show work in <c>OnEnabled</c> and its
/// hide work in <c>OnDisabled</c> (overridden as <c>protected override</c>).
/// </summary>
public abstract class WindowScreen : Behaviour
{
    /// <summary>Shown now: its object is active and the screen enabled.</summary>
    public bool IsShown => IsActiveAndEnabled;
}
