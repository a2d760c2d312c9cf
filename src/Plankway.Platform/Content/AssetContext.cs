namespace Plankway.Platform.Content;

/// <summary>
/// What an asset reader gets besides the JSON value: where the value sits (for its error
/// messages) and the library (to load a file the value names). The JSON value is only valid
/// during the call; a reader that keeps it must <c>Clone()</c> it.
/// </summary>
public sealed class AssetContext
{
    internal AssetContext(ContentLibrary library, string file, string jsonPath, Type assetType)
    {
        Library = library;
        File = file;
        JsonPath = jsonPath;
        AssetType = assetType;
    }

    public ContentLibrary Library { get; }

    /// <summary>The content file being read, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>Where the value is in that file.</summary>
    public string JsonPath { get; }

    /// <summary>The field's asset type the reader was chosen for.</summary>
    public Type AssetType { get; }

    /// <summary>An error at this value, to throw from a reader: <c>throw context.Error("no mesh named 'x'")</c>.</summary>
    public ContentException Error(string reason) => new(new ContentError(File, JsonPath, reason));
}
