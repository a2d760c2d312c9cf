using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// Names the button that Escape presses on its screen (the Home, close or resume control), so that the
/// key leads where that button does, sound and all. It sits on the screen's root object.
/// </summary>
public class EscapeButton : Component
{
    public UIButton? button;

    /// <summary>Clicks the button if it can be clicked now; false when there is none or it is switched off.</summary>
    public bool Press()
    {
        if (button is not { IsAlive: true, IsInteractable: true } target)
        {
            return false;
        }
        target.Click();
        return true;
    }
}
