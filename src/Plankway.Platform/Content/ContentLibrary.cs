using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>
/// The game's content folder. Templates are loaded by resource name ("Levels/Level_7" is
/// <c>Levels/Level_7.json</c> under the root) into prototypes: scene-less object trees that never
/// run and that a scene copies with <see cref="Scene.Scene.Create(SceneObject, SceneObject?)"/>.
/// Each template is read once and kept. Loading never throws anything but
/// <see cref="ContentException"/>, whose errors name the file, the JSON path and what is wrong.
/// The format is described in docs/content-format.md. Meant for the frame thread (or one loader
/// thread); it is not safe to use from several threads at once.
/// </summary>
public sealed class ContentLibrary
{
    private const string DataFolderName = "_data";
    private const string DataFileSuffix = ".data.json";

    /// <summary>
    /// How deep templates may include or point at one another. Real content stays within a handful of
    /// levels; the limit keeps a runaway chain (each file including the next) from exhausting the stack
    /// while it loads or later while its copies are made and started.
    /// </summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>The largest local position or scale a node may have on any axis, in metres (or times).</summary>
    public const float MaxCoordinate = 10_000f;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        // Hand-written files: comments and a trailing comma are not worth failing a level over.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, TemplateEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<(TemplateEntry Entry, bool Included)> _loading = new();
    private readonly Dictionary<Type, Func<JsonElement, AssetContext, object?>> _assetReaders = new();

    public ContentLibrary(string contentRoot, IEnumerable<Assembly> componentAssemblies)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
        ComponentTypes = new ComponentTypes(componentAssemblies);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string ContentRoot { get; }

    /// <summary>The component types templates can name.</summary>
    public ComponentTypes ComponentTypes { get; }

    /// <summary>
    /// Teaches the loader to read fields of a shared asset type (a material, a mesh, a clip) from
    /// their JSON value. Register readers before loading: registering drops the templates read so
    /// far, so that none keeps an error from before its reader existed.
    /// </summary>
    public void RegisterAssetReader<T>(Func<JsonElement, AssetContext, T> reader) where T : ISharedAsset
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (_loading.Count > 0)
        {
            throw new InvalidOperationException("Asset readers cannot be registered while a template is loading.");
        }
        _assetReaders[typeof(T)] = (e, context) => reader(e, context);
        _entries.Clear();
    }

    /// <summary>The prototype of a template; the same object on every call.</summary>
    /// <exception cref="ContentException">The template is missing or wrong, or uses one that is.</exception>
    public SceneObject LoadTemplate(string resourceName)
    {
        if (!TryLoad(resourceName, out var prototype, out var errors))
        {
            throw new ContentException(errors);
        }
        return prototype;
    }

    public bool TryLoadTemplate(string resourceName, [NotNullWhen(true)] out SceneObject? prototype, [NotNullWhen(false)] out ContentError? error)
    {
        var ok = TryLoad(resourceName, out prototype, out var errors);
        error = ok ? null : errors[0];
        return ok;
    }

    /// <summary>The text of a non-template file ("Tuning/defaults", ".data.json"), or null if there is none.</summary>
    /// <exception cref="ContentException">The name leaves the content folder, or the file cannot be read.</exception>
    public string? LoadText(string resourceName, string extension)
    {
        var (file, full) = ResolveFile(resourceName, extension);
        try
        {
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new ContentError(file, JsonPaths.Root, $"could not be read: {ex.Message}"), ex);
        }
    }

    /// <summary>The bytes of a file ("Audio/step", ".wav"), or null if there is none.</summary>
    /// <exception cref="ContentException">The name leaves the content folder, or the file cannot be read.</exception>
    public byte[]? LoadBytes(string resourceName, string extension)
    {
        var (file, full) = ResolveFile(resourceName, extension);
        try
        {
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new ContentError(file, JsonPaths.Root, $"could not be read: {ex.Message}"), ex);
        }
    }

    /// <summary>
    /// Loads every template under the root and returns everything wrong, each error once, sorted by
    /// file. Files inside a folder named "_data" and files ending ".data.json" are data, not templates,
    /// and are skipped.
    /// </summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var errors = new List<ContentError>();
        if (!Directory.Exists(ContentRoot))
        {
            errors.Add(new ContentError(ContentRoot, JsonPaths.Root, "the content folder does not exist"));
            return errors;
        }
        List<string> files;
        try
        {
            files = new List<string>(Directory.EnumerateFiles(ContentRoot, "*" + ResourceNames.TemplateExtension, SearchOption.AllDirectories));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(ContentRoot, JsonPaths.Root, $"the content folder could not be listed: {ex.Message}"));
            return errors;
        }
        files.Sort(StringComparer.Ordinal);
        foreach (var full in files)
        {
            var relative = Path.GetRelativePath(ContentRoot, full).Replace(Path.DirectorySeparatorChar, '/');
            if (IsDataFile(relative))
            {
                continue;
            }
            var name = relative[..^ResourceNames.TemplateExtension.Length];
            if (ResourceNames.Check(name) is { } problem)
            {
                errors.Add(new ContentError(relative, JsonPaths.Root, problem));
                continue;
            }
            Load(name, included: false);
        }
        // Every file's own errors: a template that fails because one it uses fails is not counted
        // twice, the cause is listed under its own file.
        var entries = new List<TemplateEntry>(_entries.Values);
        entries.Sort(static (a, b) => string.CompareOrdinal(a.File, b.File));
        // An asset file's error (a broken clip) is recorded by every template that uses it; list it once.
        var seen = new HashSet<ContentError>();
        foreach (var entry in entries)
        {
            foreach (var error in entry.Errors)
            {
                if (seen.Add(error))
                {
                    errors.Add(error);
                }
            }
        }
        // Stable, so that each file keeps its errors in the order they appear.
        return errors.OrderBy(static e => e.File, StringComparer.Ordinal).ToList();
    }

    internal bool TryGetAssetReader(Type type, [NotNullWhen(true)] out Func<JsonElement, AssetContext, object?>? reader) =>
        _assetReaders.TryGetValue(type, out reader);

    /// <summary>A template a node copies in place ("template"); problems with the name itself are the including file's.</summary>
    internal TemplateEntry? AcquireForInclude(string name, TemplateEntry from, string jsonPath)
    {
        if (CheckTemplateName(name) is { } problem)
        {
            from.Errors.Add(new ContentError(from.File, jsonPath, problem));
            return null;
        }
        if (_entries.TryGetValue(name, out var existing) && existing.InProgress)
        {
            from.Errors.Add(new ContentError(from.File, jsonPath, "template cycle: " + CycleChain(existing, name)));
            return null;
        }
        if (TooDeep(name) is { } tooDeep)
        {
            from.Errors.Add(new ContentError(from.File, jsonPath, tooDeep));
            return null;
        }
        var entry = Load(name, included: true);
        if (entry is null)
        {
            from.Errors.Add(new ContentError(from.File, jsonPath, $"no template '{name}' ({name}{ResourceNames.TemplateExtension} is not in the content folder)"));
            return null;
        }
        // A chain loaded from its far end arrives here in short steps, each one cached: the depth the
        // prototype would reach is carried on the entries.
        if (entry.IncludeDepth >= MaxTemplateDepth)
        {
            from.Errors.Add(new ContentError(from.File, jsonPath,
                $"'{name}' already nests templates {entry.IncludeDepth} deep; including it would go past the limit of {MaxTemplateDepth}"));
            return null;
        }
        from.IncludeDepth = Math.Max(from.IncludeDepth, entry.IncludeDepth + 1);
        from.Uses.Add(name);
        return entry;
    }

    /// <summary>A template a field points at ("$Name"); throws the problem for the field to report.</summary>
    internal TemplateEntry AcquireForReference(string name, TemplateEntry from, string jsonPath)
    {
        if (CheckTemplateName(name) is { } problem)
        {
            throw new ValueFailure(jsonPath, problem);
        }
        if (_entries.TryGetValue(name, out var existing) && existing.InProgress)
        {
            // Pointing at a template still being built is fine (two prototypes that spawn each other)
            // unless this file ends up copied inside it: then every copy would point at itself.
            if (EndsUpInside(existing))
            {
                throw new ValueFailure(jsonPath,
                    $"'${name}' is a template that contains this one ({CycleChain(existing, name)}); a copy would point at itself, use an '@' reference");
            }
            from.Uses.Add(name);
            return existing;
        }
        if (TooDeep(name) is { } tooDeep)
        {
            throw new ValueFailure(jsonPath, tooDeep);
        }
        var entry = Load(name, included: false)
            ?? throw new ValueFailure(jsonPath, $"no template '{name}' ({name}{ResourceNames.TemplateExtension} is not in the content folder)");
        from.Uses.Add(name);
        return entry;
    }

    /// <summary>Whether this template, or any template it uses, has errors. Templates still being built count as fine until they finish.</summary>
    internal bool HasProblems(TemplateEntry entry)
    {
        var found = new List<ContentError>();
        CollectProblems(entry, found, new HashSet<TemplateEntry>(ReferenceEqualityComparer.Instance));
        return found.Count > 0;
    }

    private bool TryLoad(string resourceName, [NotNullWhen(true)] out SceneObject? prototype, out List<ContentError> errors)
    {
        prototype = null;
        if (CheckTemplateName(resourceName) is { } problem)
        {
            errors = [new ContentError(resourceName ?? "", JsonPaths.Root, problem)];
            return false;
        }
        if (_entries.TryGetValue(resourceName, out var existing) && existing.InProgress)
        {
            errors = [new ContentError(existing.File, JsonPaths.Root, $"template '{resourceName}' was asked for while it is being built ({CycleChain(existing, resourceName)})")];
            return false;
        }
        var entry = Load(resourceName, included: false);
        if (entry is null)
        {
            errors = [new ContentError(resourceName + ResourceNames.TemplateExtension, JsonPaths.Root, $"no template '{resourceName}' in {ContentRoot}")];
            return false;
        }
        errors = new List<ContentError>();
        CollectProblems(entry, errors, new HashSet<TemplateEntry>(ReferenceEqualityComparer.Instance));
        if (errors.Count > 0 || entry.Root is null)
        {
            if (errors.Count == 0)
            {
                errors.Add(new ContentError(entry.File, JsonPaths.Root, "the template made no object"));
            }
            return false;
        }
        prototype = entry.Root;
        return true;
    }

    private TemplateEntry? Load(string name, bool included)
    {
        if (_entries.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var entry = new TemplateEntry(name);
        var full = ResourceNames.FullPath(ContentRoot, entry.File);
        if (!File.Exists(full))
        {
            return null;
        }
        _entries[name] = entry;
        entry.InProgress = true;
        _loading.Add((entry, included));
        try
        {
            Build(entry, full);
        }
        catch (Exception ex)
        {
            // The builder reports every expected mistake itself; this keeps a surprise from escaping bare.
            entry.Errors.Add(new ContentError(entry.File, JsonPaths.Root, $"could not be loaded: {ex.GetType().Name}: {ex.Message}"));
        }
        finally
        {
            entry.InProgress = false;
            _loading.RemoveAt(_loading.Count - 1);
        }
        return entry;
    }

    private void Build(TemplateEntry entry, string full)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            entry.Errors.Add(new ContentError(entry.File, JsonPaths.Root, $"could not be read: {ex.Message}"));
            return;
        }
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            entry.Errors.Add(new ContentError(entry.File, JsonPaths.Root, Malformed(ex)));
            return;
        }
        using (document)
        {
            new TemplateBuilder(this, entry).Build(document.RootElement);
        }
    }

    private static string Malformed(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }
        // The reader counts from zero; editors count from one.
        var line = (ex.LineNumber ?? 0) + 1;
        var column = (ex.BytePositionInLine ?? 0) + 1;
        return $"malformed JSON at line {line}, byte {column}: {message}";
    }

    private void CollectProblems(TemplateEntry entry, List<ContentError> into, HashSet<TemplateEntry> visited)
    {
        // A walk of its own rather than recursion: "$" references may chain through any number of files.
        var pending = new Stack<TemplateEntry>();
        pending.Push(entry);
        while (pending.TryPop(out var next))
        {
            if (next.InProgress || !visited.Add(next))
            {
                continue;
            }
            into.AddRange(next.Errors);
            for (var i = next.Uses.Count - 1; i >= 0; i--)
            {
                if (_entries.TryGetValue(next.Uses[i], out var used))
                {
                    pending.Push(used);
                }
            }
        }
    }

    /// <summary>The refusal for loading a template that is not read yet from this deep in the chain; null while within the limit.</summary>
    private string? TooDeep(string name)
    {
        if (_loading.Count < MaxTemplateDepth || _entries.ContainsKey(name))
        {
            return null;
        }
        return $"templates nest more than {MaxTemplateDepth} deep: {_loading[0].Entry.Name} -> ... -> {_loading[^1].Entry.Name} -> {name}";
    }

    /// <summary>True when every step from that template down to the one being built now is an inclusion.</summary>
    private bool EndsUpInside(TemplateEntry outer)
    {
        var index = IndexOnStack(outer);
        for (var i = index + 1; i < _loading.Count; i++)
        {
            if (!_loading[i].Included)
            {
                return false;
            }
        }
        return true;
    }

    private string CycleChain(TemplateEntry start, string closing)
    {
        var names = new List<string>();
        for (var i = IndexOnStack(start); i < _loading.Count; i++)
        {
            names.Add(_loading[i].Entry.Name);
        }
        names.Add(closing);
        return string.Join(" -> ", names);
    }

    private int IndexOnStack(TemplateEntry entry)
    {
        for (var i = 0; i < _loading.Count; i++)
        {
            if (ReferenceEquals(_loading[i].Entry, entry))
            {
                return i;
            }
        }
        return _loading.Count;
    }

    private static string? CheckTemplateName(string? name)
    {
        if (ResourceNames.Check(name) is { } problem)
        {
            return problem;
        }
        return name!.EndsWith(ResourceNames.TemplateExtension, StringComparison.Ordinal)
            ? $"template name '{name}' ends in {ResourceNames.TemplateExtension}; leave the extension out"
            : null;
    }

    private (string File, string Full) ResolveFile(string resourceName, string extension)
    {
        var problem = ResourceNames.Check(resourceName) ?? ResourceNames.CheckExtension(extension);
        if (problem is not null)
        {
            throw new ContentException(new ContentError(resourceName ?? "", JsonPaths.Root, problem));
        }
        var file = resourceName + ResourceNames.NormalizeExtension(extension);
        return (file, ResourceNames.FullPath(ContentRoot, file));
    }

    private static bool IsDataFile(string relative)
    {
        if (relative.EndsWith(DataFileSuffix, StringComparison.Ordinal))
        {
            return true;
        }
        foreach (var part in relative.Split('/'))
        {
            if (part == DataFolderName)
            {
                return true;
            }
        }
        return false;
    }
}
