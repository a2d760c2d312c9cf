namespace Plankway.Platform.Content;

/// <summary>
/// One thing wrong with a content file: the file (relative to the content folder, with its
/// extension), where in it as a JSON path (<c>$.children[1].components[0].doorWidth</c>) and why.
/// </summary>
public sealed record ContentError(string File, string JsonPath, string Reason)
{
    public override string ToString() => $"{File}: {JsonPath}: {Reason}";
}
