using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>A toggle item of the tuning panel; its state is shown, not stored.</summary>
public class ToggleUIConfig : Behaviour
{
    public UIText? lableTxt;
    public UIToggle? myToggle;

    public void Initialize(MyToggleData toggleData)
    {
        if (lableTxt is not null)
        {
            lableTxt.Text = toggleData.lable ?? "";
        }
        if (myToggle is not null)
        {
            myToggle.IsOn = toggleData.default_value;
        }
    }
}
