using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>Switches every control scheme off: the schemes sit one each on the direct children of <c>_mechanics</c>.</summary>
public class InputUIManager : Behaviour
{
    private SceneObject? _mechanics;

    /// <summary>For the "All off" button. Turns nothing on: the scheme buttons activate the one they pick.</summary>
    public void DisableAllMechanics()
    {
        if (_mechanics is null)
        {
            return;
        }
        for (var i = 0; i < _mechanics.ChildCount; i++)
        {
            _mechanics.GetChild(i).SetActive(false);
        }
    }
}
