namespace Plankway.Platform.UI;

public enum UIDrawKind
{
    /// <summary>A <see cref="UIImage"/>: rectangle, colours, corners, outline, texture.</summary>
    Image,

    /// <summary>A <see cref="UIText"/>: its lines, from <see cref="UIText.LineCount"/> and <see cref="UIText.GetLine"/>.</summary>
    Text,

    /// <summary>The caret of a focused text input: a filled rectangle.</summary>
    Caret,
}
