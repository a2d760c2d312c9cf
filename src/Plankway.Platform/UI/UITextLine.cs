namespace Plankway.Platform.UI;

/// <summary>
/// One laid-out line of a <see cref="UIText"/>: which characters it shows and where it goes, in
/// screen pixels (y down): <see cref="X"/>, <see cref="Y"/> is the top-left of the line.
/// </summary>
public readonly record struct UITextLine(int Start, int Length, float X, float Y, float Width);
