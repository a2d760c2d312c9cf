using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// The screens of a game, as data: the screen templates, each registered under its root's name. In a
/// template: <c>"_uiSettings": { "screens": ["$UI/UI Title", "$UI/UI Pause"] }</c>.
/// </summary>
public sealed class ScreenFrameSettings
{
    /// <summary>Screen templates (prototypes); each is created once, hidden.</summary>
    public List<SceneObject> screens = new();
}
