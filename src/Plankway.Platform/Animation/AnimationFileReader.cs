/*
 * Collects what is wrong in one animation file while its JSON is walked. Parse comes first and
 * turns the text into a document; the checking and converting methods then take elements of it,
 * together with the JSON path the caller has reached. A bad value does not throw: it goes through
 * Error into the shared Errors list, and the caller gets a fallback, null or false and can read
 * on. Since such a result may look like a missing value, Failed or Errors has to be consulted
 * before what was read is used.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

/// <summary>
/// Reading helpers for the hand-written animation files: every mistake is noted with the file and
/// its JSON path and reading goes on, so that one look at the errors shows them all.
/// </summary>
internal sealed class AnimationFileReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public AnimationFileReader(string file)
    {
        File = file;
    }

    /// <summary>The file, relative to the content folder, with its extension.</summary>
    public string File { get; }

    public List<ContentError> Errors { get; } = new();

    /// <summary>
    /// Covers every mistake noted so far, so a test halfway through a read also sees those of
    /// earlier values.
    /// </summary>
    public bool Failed => Errors.Count > 0;

    public void Error(string path, string reason) => Errors.Add(new ContentError(File, path, reason));

    /// <summary>
    /// Null means the text was malformed and the error is already noted. The caller disposes the
    /// document, and its elements can be read only until then.
    /// </summary>
    public JsonDocument? Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }
            Error(JsonPaths.Root, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {message}");
            return null;
        }
    }

    /// <summary>Whether the value is an object; notes each key it does not know and each key given twice.</summary>
    public bool CheckObject(JsonElement e, string path, string what, params string[] keys)
    {
        // Only a value of another kind gives false. Unknown and repeated keys are noted but still
        // give true, so the caller goes on to read the known ones.
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"{what} is an object {{ ... }}, got {KindOf(e)}");
            return false;
        }
        HashSet<string>? seen = null;
        foreach (var property in e.EnumerateObject())
        {
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(property.Name))
            {
                Error(JsonPaths.Key(path, property.Name), $"'{property.Name}' is given twice");
            }
            else if (keys.Length > 0 && Array.IndexOf(keys, property.Name) < 0)
            {
                // Without a list of keys any name is accepted, and only repeats are noted.
                Error(JsonPaths.Key(path, property.Name), $"unknown key '{property.Name}' in {what} ({string.Join(", ", keys)})");
            }
        }
        return true;
    }

    /// <summary>Notes keys given twice in an object whose keys are names (bones, states, parameters).</summary>
    public void CheckNamesOnce(JsonElement e, string path)
    {
        // The caller must already know that this is an object; enumerating any other kind throws.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                Error(JsonPaths.Key(path, property.Name), $"'{property.Name}' is given twice");
            }
        }
    }

    public static bool TryGet(JsonElement obj, string key, out JsonElement value)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. A key
        // written with null counts as present, and of a key given twice the last one is found.
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out value);
    }

    public float Number(JsonElement e, string path, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        // TryGetDouble throws on other kinds, hence the order. The cast is checked too: 1e39 is
        // finite as a double but infinite as a float.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || !float.IsFinite((float)d))
        {
            Error(path, $"expected a number, got {KindOf(e)}");
            return fallback;
        }
        var f = (float)d;
        // Both bounds are themselves allowed.
        if (f < min || f > max)
        {
            Error(path, $"{Show(f)} is out of range ({RangeText(min, max)})");
            return fallback;
        }
        return f;
    }

    public float? OptionalNumber(JsonElement obj, string key, string path, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!TryGet(obj, key, out var e))
        {
            return null;
        }
        // Number lets no NaN through as a good value, so NaN as the fallback marks a refused one.
        // Absent and refused both end as null; only the refused one leaves an error.
        var value = Number(e, JsonPaths.Key(path, key), float.NaN, min, max);
        return float.IsNaN(value) ? null : value;
    }

    public bool? OptionalBool(JsonElement obj, string key, string path)
    {
        if (!TryGet(obj, key, out var e))
        {
            return null;
        }
        switch (e.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                Error(JsonPaths.Key(path, key), $"expected true or false, got {KindOf(e)}");
                return null;
        }
    }

    public string? String(JsonElement e, string path, string what)
    {
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString()))
        {
            Error(path, $"{what} is a non-empty string, got {KindOf(e)}");
            return null;
        }
        return e.GetString();
    }

    public string? OptionalString(JsonElement obj, string key, string path, string what) =>
        TryGet(obj, key, out var e) ? String(e, JsonPaths.Key(path, key), what) : null;

    /// <summary>An enum written as its name in lower case ("smooth", "additive").</summary>
    public T? OptionalEnum<T>(JsonElement obj, string key, string path) where T : struct, Enum
    {
        if (!TryGet(obj, key, out var e))
        {
            return null;
        }
        // Names are compared one by one because Enum.Parse alone would also take numeric text such
        // as "1".
        var names = Enum.GetNames<T>();
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            foreach (var name in names)
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                {
                    return Enum.Parse<T>(name);
                }
            }
        }
        var wanted = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = "\"" + names[i].ToLowerInvariant() + "\"";
        }
        Error(JsonPaths.Key(path, key), $"expected {string.Join(" or ", wanted)}, got {KindOf(e)}");
        return null;
    }

    /// <summary>A bone path below the animated object: child names joined by '/'.</summary>
    public bool CheckBonePath(string bonePath, string path)
    {
        // The length test must stay first, since the index tests fail on an empty string.
        // "Hips/Spine" passes; "/Hips" and "Hips//Spine" do not. Only the form is checked, not
        // whether a rig has the bone.
        if (bonePath.Length == 0 || bonePath.Contains('\\') || bonePath[0] == '/' || bonePath[^1] == '/' || bonePath.Contains("//", StringComparison.Ordinal))
        {
            Error(path, $"'{bonePath}' is not a bone path (child names joined by '/', such as \"Hips/Spine/ArmL\"; the animated object itself is the game's to move)");
            return false;
        }
        return true;
    }

    /// <summary>[x, y, z] of finite numbers.</summary>
    public bool TryVector(JsonElement e, int offset, string path, out Vector3 value)
    {
        // Takes three items starting at offset, so offset 1 reads items 1 to 3. The caller makes
        // sure the array is long enough, as indexing past its end throws. The first bad item ends
        // the read and value stays zero.
        value = default;
        var c = new float[3];
        for (var i = 0; i < 3; i++)
        {
            var item = e[offset + i];
            c[i] = Number(item, JsonPaths.Index(path, offset + i), float.NaN);
            if (float.IsNaN(c[i]))
            {
                return false;
            }
        }
        value = new Vector3(c[0], c[1], c[2]);
        return true;
    }

    public static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Invariant, so that messages show 0.5 with a point whatever the machine's language.
    /// </summary>
    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Minimum 0 without a maximum gives "zero or more"; 0 and 1 give "0 to 1".
    /// </summary>
    private static string RangeText(float min, float max) =>
        float.IsNegativeInfinity(min) ? $"at most {Show(max)}" :
        float.IsPositiveInfinity(max) ? (min == 0f ? "zero or more" : $"at least {Show(min)}") :
        $"{Show(min)} to {Show(max)}";
}
