namespace Plankway.Platform.Input;

/// <summary>A device (or a script) that reports this frame's input. Called at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Report what is held now; the state's frame has already begun.</summary>
    void Poll(InputState input);
}
