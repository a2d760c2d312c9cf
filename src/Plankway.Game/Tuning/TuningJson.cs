using System.Text.Encodings.Web;
using System.Text.Json;

namespace Plankway.Game;

/// <summary>How the tuning document is read and written.</summary>
internal static class TuningJson
{
    /// <summary>Far more than a tuning sheet needs; a document nested deeper is refused before anything walks it.</summary>
    public const int MaxDepth = 64;

    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    // The records are plain fields named as the document's members, matched case for case.
    private static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true, MaxDepth = MaxDepth };

    /// <summary>
    /// Indented, and with accented labels left readable: the text goes to a store and a cache file,
    /// never into a web page.
    /// </summary>
    public static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>An item's JSON text as its record; throws JsonException when a member has the wrong JSON type.</summary>
    public static T Read<T>(string itemJson) where T : class, new() =>
        JsonSerializer.Deserialize<T>(itemJson, RecordOptions) ?? new T();
}
