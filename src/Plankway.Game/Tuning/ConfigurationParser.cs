using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Plankway.Platform.Net;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// The tuning document: fetched from its store the first time the panel opens in a run, kept in
/// <see cref="json"/> for the rest of the run and in a cache file for when the store cannot be reached,
/// read item by item into <see cref="generateConfigUIItem"/>, and sent back with the sliders' stored
/// values on Upload. A store that answers with an error status is treated like one that cannot be
/// reached, so that an error page never replaces the cached document.
/// </summary>
public class ConfigurationParser : Behaviour
{
    /// <summary>The cache file in the data folder.</summary>
    public const string CacheFileName = "output.json";

    /// <summary>The document's URI on the store; relative URIs go to the store the game was pointed at.</summary>
    public string jsonURI = "";

    /// <summary>The document text held for the rest of the run; set by the download only.</summary>
    public static string json = "";

    /// <summary>(item name, item type, item JSON) for every item, in document order.</summary>
    public static Action<string, ConfigurationItemType, string>? generateConfigUIItem;

    /// <summary>The last document text built for upload.</summary>
    public string output = "";

    /// <summary>The parser whose items are being handed out, so that a builder can ignore another scene's parser.</summary>
    internal static ConfigurationParser? Parsing { get; private set; }

    // Kept beyond the routines that wait on them: hiding the panel ends its routines, but not the
    // request, and a second download or upload must not start while one is still out.
    private HttpRequest? _download;
    private HttpRequest? _upload;

    /// <summary>True while a download is still waiting for the store's answer.</summary>
    public bool IsDownloading => _download is { IsDone: false };

    /// <summary>True while an upload is still waiting for the store's answer.</summary>
    public bool IsUploading => _upload is { IsDone: false };

    internal static void ResetForTests()
    {
        json = "";
        generateConfigUIItem = null;
        Parsing = null;
    }

    public void GetJsonAndParse()
    {
        if (string.IsNullOrEmpty(json))
        {
            StartRoutine(DownloadJson());
        }
        else
        {
            ParseJson();
        }
    }

    public IEnumerator DownloadJson()
    {
        if (string.IsNullOrWhiteSpace(jsonURI))
        {
            Log.Warning("Error: the tuning document has no URI (jsonURI is empty)");
            UseCache();
            yield break;
        }
        var uri = jsonURI.EndsWith('/') ? jsonURI + "latest" : jsonURI + "/latest";
        // A download left behind by an earlier showing is waited for, not sent again.
        var request = _download is { IsDone: false } pending ? pending : Net.Get(uri).Send();
        _download = request;
        try
        {
            yield return request;
            if (request.Result != HttpRequestResult.Success)
            {
                Log.Warning("Error: " + request.Error);
                UseCache();
                yield break;
            }
            json = request.Text;
            if (!string.IsNullOrEmpty(json))
            {
                WriteCache(json);
                ParseJson();
            }
        }
        finally
        {
            request.Dispose();
            if (ReferenceEquals(_download, request))
            {
                _download = null;
            }
        }
    }

    public void ParseJson()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, TuningJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"Tuning document is not JSON ({e.Message}); nothing is built.");
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Tuning document is {Describe(root.ValueKind)}, not an object of items; nothing is built.");
                return;
            }
            var previous = Parsing;
            Parsing = this;
            try
            {
                foreach (var member in root.EnumerateObject())
                {
                    if (!ParseItem(member))
                    {
                        return;
                    }
                }
            }
            finally
            {
                Parsing = previous;
            }
        }
    }

    public void UploadChangeValuestoJSON()
    {
        if (IsUploading)
        {
            Log.Warning("Upload refused: the previous upload has not been answered yet.");
            return;
        }
        if (string.IsNullOrEmpty(json))
        {
            Log.Warning("Error in Uploading: no tuning document is held (none came from the store or the cache); nothing is sent.");
            return;
        }
        JsonNode? tree;
        try
        {
            tree = JsonNode.Parse(json, documentOptions: TuningJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"Error in Uploading: the held tuning document is not JSON ({e.Message}); nothing is sent.");
            return;
        }
        if (tree is not JsonObject items)
        {
            Log.Error("Error in Uploading: the held tuning document is not an object of items; nothing is sent.");
            return;
        }
        foreach (var (name, value) in items)
        {
            if (value is not JsonObject item)
            {
                Log.Error($"Error in Uploading: tuning item '{name}' is not an object; nothing is sent.");
                return;
            }
            if (!item.ContainsKey("default_value") || KeepsDocumentValue(item))
            {
                continue;
            }
            // Only a value this device has stored replaces the document's: a slider never built here
            // must not wipe the value the rest of the team tuned.
            if (Preferences.HasKey(name))
            {
                item["default_value"] = JsonValue.Create(Preferences.GetFloat(name));
            }
        }
        output = items.ToJsonString(TuningJson.WriteOptions);
        StartRoutine(UploadJson());
    }

    public IEnumerator UploadJson()
    {
        var request = Net.Put(jsonURI, output);
        request.SetRequestHeader("Content-Type", "application/json");
        WriteCache(output);
        _upload = request.Send();
        try
        {
            yield return request;
            switch (request.Result)
            {
                case HttpRequestResult.Success:
                    Log.Info(request.IsDone.ToString());
                    break;
                case HttpRequestResult.ProtocolError:
                    // The store says why in one line; that is what a designer needs to see.
                    Log.Warning("Error in Uploading: " + request.Error + FirstLine(request.Text));
                    break;
                default:
                    Log.Warning("Error in Uploading: " + request.Error);
                    break;
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <returns>False when the document cannot be read on from this item.</returns>
    private bool ParseItem(JsonProperty member)
    {
        var value = member.Value;
        if (value.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Tuning item '{member.Name}' is {Describe(value.ValueKind)}, not an object; it and the items after it are not built.");
            return false;
        }
        if (!value.TryGetProperty("type", out var typeValue))
        {
            return true;
        }
        if (!TryReadType(typeValue, out var type))
        {
            Log.Error($"Tuning item '{member.Name}' has the type {typeValue.GetRawText()}, which is none of {string.Join(", ", Enum.GetNames<ConfigurationItemType>())} (or 0 to 4); it and the items after it are not built.");
            return false;
        }
        try
        {
            generateConfigUIItem?.Invoke(member.Name, type, value.GetRawText());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Tuning item '{member.Name}' could not be built: {e.Message} It and the items after it are not built.");
            return false;
        }
        return true;
    }

    /// <summary>A type name exactly as spelled, or a whole number that is one of the types' values.</summary>
    internal static bool TryReadType(JsonElement value, out ConfigurationItemType type)
    {
        type = default;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                var name = value.GetString();
                foreach (var candidate in Enum.GetValues<ConfigurationItemType>())
                {
                    if (string.Equals(candidate.ToString(), name, StringComparison.Ordinal))
                    {
                        type = candidate;
                        return true;
                    }
                }
                return false;
            case JsonValueKind.Number when value.TryGetInt32(out var number) && Enum.IsDefined((ConfigurationItemType)number):
                type = (ConfigurationItemType)number;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Toggles and text inputs store nothing on the device, and their "default_value" is a boolean or a
    /// text that a number would break: they go back as the document had them.
    /// </summary>
    private static bool KeepsDocumentValue(JsonObject item)
    {
        if (item["type"] is not JsonValue typeNode)
        {
            return false;
        }
        using var typeDocument = JsonDocument.Parse(typeNode.ToJsonString());
        return TryReadType(typeDocument.RootElement, out var type) && type is ConfigurationItemType.UI_Toggle or ConfigurationItemType.UI_InputField;
    }

    private void UseCache()
    {
        string? cached;
        try
        {
            cached = DataFolder.ReadText(CacheFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Tuning document: the cache {CacheFileName} could not be read ({e.Message}); nothing is built.");
            return;
        }
        if (cached is null)
        {
            Log.Warning($"Tuning document: no cache {DataFolder.FullPath(CacheFileName)} to fall back on; nothing is built.");
            return;
        }
        json = cached;
        if (!string.IsNullOrEmpty(json))
        {
            ParseJson();
        }
    }

    private void WriteCache(string text)
    {
        try
        {
            DataFolder.WriteText(CacheFileName, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Tuning document: the cache {CacheFileName} could not be written ({e.Message}).");
        }
    }

    private static string FirstLine(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
        {
            return "";
        }
        var end = trimmed.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? trimmed : trimmed[..end];
        return ": " + (line.Length <= 200 ? line : line[..200] + "...");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "not an object",
    };
}
