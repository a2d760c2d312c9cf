using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Plankway.Platform.Storage;

/// <summary>
/// Floats (and strings) kept by key across runs, in preferences.json in the data folder.
/// Floats and strings are separate sections: a key may hold one of each, HasKey sees either
/// and DeleteKey removes both. Nothing here throws into the game on bad files or a bad disk:
/// problems go to the warning log and the game carries on with defaults or in-memory values.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    // A full disk would otherwise be written to, and logged, every frame.
    static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Keeps accented names readable in the file; nothing here is ever embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly DataFolder _folder;
    readonly Action<string> _logWarning;
    readonly TimeProvider _time;
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly List<string> _sortedKeys = new();
    long _changes;
    long _changesSeen;
    double _quietSince;
    bool _writeFailing;
    bool _unreadable;
    long _lastFailure;

    public PreferencesStore(DataFolder folder, Action<string> logWarning)
        : this(folder, logWarning, TimeProvider.System)
    {
    }

    internal PreferencesStore(DataFolder folder, Action<string> logWarning, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(logWarning);
        ArgumentNullException.ThrowIfNull(time);
        _folder = folder;
        _logWarning = logWarning;
        _time = time;
        Load();
    }

    /// <summary>
    /// How long values must stand still before <see cref="SaveWhenSettled"/> writes them: a dragged
    /// slider changes its value every frame, and one write when the hand stops is enough.
    /// </summary>
    public const double SettleSeconds = 0.25;

    /// <summary>True when a value changed since the last successful save.</summary>
    public bool IsDirty
    {
        get => _dirty;
        private set
        {
            _dirty = value;
            if (value)
            {
                _changes++;
            }
        }
    }

    bool _dirty;

    /// <summary>How many times the file has been written since the store was opened.</summary>
    public int WriteCount { get; private set; }

    string FilePath => _folder.FullPath(FileName);

    public float GetFloat(string key, float defaultValue = 0) =>
        _floats.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores the value in memory only; see Save. NaN and infinity cannot be written to JSON, so they are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            _logWarning($"Preferences: ignored {value.ToString(CultureInfo.InvariantCulture)} for '{key}': the file can only hold finite numbers.");
            return;
        }
        // Compared bit for bit, so -0 replaces 0 and the file stays an exact copy of what was set.
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }
        _floats[key] = value;
        IsDirty = true;
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }
        _strings[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_floats.Remove(key) | _strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the file once the values have stood still for <see cref="SettleSeconds"/> of
    /// <paramref name="now"/> (the scene's real time); the frame loop calls it at the end of every
    /// frame. A clean store returns at once without allocating.
    /// </summary>
    public void SaveWhenSettled(double now)
    {
        if (!_dirty)
        {
            return;
        }
        if (_changes != _changesSeen)
        {
            _changesSeen = _changes;
            _quietSince = now;
            return;
        }
        if (now - _quietSince >= SettleSeconds)
        {
            Save();
        }
    }

    /// <summary>
    /// Writes the file now if anything changed. Setters only mark the store dirty, because a dragged
    /// slider sets a value every frame: the frame loop saves once the values settle, a slider saves
    /// when it is let go, and the host saves once more at exit. A clean store returns at
    /// once without allocating. A failed write is logged once, the values stay in memory and the
    /// store stays dirty; later calls retry at most every two seconds until a write succeeds.
    /// </summary>
    public void Save()
    {
        if (!IsDirty || (_writeFailing && _time.GetElapsedTime(_lastFailure) < RetryInterval))
        {
            return;
        }
        try
        {
            if (_unreadable)
            {
                // Never write over a file we could not read: it may hold the player's settings.
                MoveUnreadableAside();
            }
            _folder.WriteText(FileName, Serialize());
            WriteCount++;
            _dirty = false;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                _logWarning($"Preferences: could not write '{FilePath}' ({e.Message}); keeping the values in memory and retrying.");
            }
            _writeFailing = true;
            _lastFailure = _time.GetTimestamp();
        }
    }

    void Load()
    {
        string? text;
        try
        {
            text = _folder.ReadText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is: the file may be fine and only out of reach for now.
            _logWarning($"Preferences: could not read '{FilePath}' ({e.Message}); using defaults.");
            _unreadable = true;
            return;
        }
        if (text is null)
        {
            return;
        }
        var problem = Parse(text);
        if (problem is not null)
        {
            _floats.Clear();
            _strings.Clear();
            SetAside(problem);
        }
    }

    /// <summary>Fills the store from the file text; returns why the file as a whole is unusable, or null.</summary>
    string? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the top level is {Describe(root.ValueKind)}, not an object";
            }
            var floats = Section(root, "floats", out var problem);
            if (problem is not null)
            {
                return problem;
            }
            var strings = Section(root, "strings", out problem);
            if (problem is not null)
            {
                return problem;
            }
            // A single bad entry costs only that entry: the rest of the player's settings are kept.
            foreach (var entry in floats)
            {
                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out var value) && float.IsFinite(value))
                {
                    _floats[entry.Name] = value;
                }
                else
                {
                    DropEntry("floats", entry.Name, entry.Value, "a finite number");
                }
            }
            foreach (var entry in strings)
            {
                if (entry.Value.ValueKind == JsonValueKind.String && TryGetString(entry.Value, out var value))
                {
                    _strings[entry.Name] = value;
                }
                else
                {
                    DropEntry("strings", entry.Name, entry.Value, "a string");
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }
        catch (InvalidOperationException e)
        {
            // A key holding a broken \u escape cannot even be named in a warning.
            return $"unreadable key: {e.Message}";
        }
    }

    static JsonElement.ObjectEnumerator Section(JsonElement root, string name, out string? problem)
    {
        problem = null;
        if (!root.TryGetProperty(name, out var section))
        {
            return default;
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{name}\" is {Describe(section.ValueKind)}, not an object";
            return default;
        }
        return section.EnumerateObject();
    }

    static bool TryGetString(JsonElement element, out string value)
    {
        try
        {
            value = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape such as "\ud800" is valid JSON but not a valid string.
            value = "";
            return false;
        }
    }

    void DropEntry(string section, string key, JsonElement value, string expected)
    {
        var found = value.ValueKind == JsonValueKind.Number ? $"{value.GetRawText()}, out of range" : Describe(value.ValueKind);
        _logWarning($"Preferences: dropped {section}.{key} in '{FilePath}': expected {expected}, found {found}.");
    }

    void MoveUnreadableAside()
    {
        var path = FilePath;
        if (File.Exists(path))
        {
            var stamp = _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = $"{path}.unreadable-{stamp}";
            for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            {
                aside = $"{path}.unreadable-{stamp}-{n}";
            }
            File.Move(path, aside);
            _logWarning($"Preferences: kept the unreadable '{path}' as '{aside}' before writing new values.");
        }
        _unreadable = false;
    }

    void SetAside(string reason)
    {
        var path = FilePath;
        var stamp = _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(path, aside);
            _logWarning($"Preferences: '{path}' is corrupt ({reason}); moved it to '{aside}' and using defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logWarning($"Preferences: '{path}' is corrupt ({reason}) and could not be moved aside ({e.Message}); using defaults.");
        }
    }

    string Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("floats");
            foreach (var key in SortedKeys(_floats.Keys))
            {
                // Utf8JsonWriter writes the shortest text that parses back to the same float.
                writer.WriteNumber(key, _floats[key]);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var key in SortedKeys(_strings.Keys))
            {
                writer.WriteString(key, _strings[key]);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    // Sorted so the file does not reshuffle from one save to the next.
    List<string> SortedKeys(ICollection<string> keys)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        return _sortedKeys;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
