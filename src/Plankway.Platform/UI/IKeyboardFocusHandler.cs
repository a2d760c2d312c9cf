using Plankway.Platform.Input;

namespace Plankway.Platform.UI;

/// <summary>A widget that takes the keyboard while it has the focus (<see cref="UIEventSystem.SetKeyboardFocus"/>).</summary>
public interface IKeyboardFocusHandler
{
    void OnFocusGained();

    /// <summary>The focus went elsewhere, or the widget went away.</summary>
    void OnFocusLost();

    /// <summary>Every frame while focused, after the pointer events: typed characters and keys of this frame.</summary>
    void OnKeyboard(InputState input);
}
