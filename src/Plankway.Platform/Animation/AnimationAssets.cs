using System.Runtime.CompilerServices;
using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

/// <summary>
/// Animation files under content/: <c>Animation/Running.clip</c> is the clip "Animation/Running" and
/// <c>Animation/Character.controller</c> the controller "Animation/Character". Both are JSON (comments and
/// trailing commas allowed) under their own extensions, so the template validator leaves them alone;
/// the format is in docs/content-format.md. Each file is read once per library and shared. A template
/// names them by resource name: <c>{ "type": "Animator", "Controller": "Animation/Character" }</c>.
/// </summary>
public static class AnimationAssets
{
    public const string ClipExtension = ".clip";
    public const string ControllerExtension = ".controller";

    private static readonly ConditionalWeakTable<ContentLibrary, Files> Loaded = new();

    /// <summary>Teaches a library's templates to read clip and controller fields.</summary>
    public static void Register(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.RegisterAssetReader<AnimationStateMachine>((json, context) => FromTemplate(json, context, "animation controller", LoadController));
        library.RegisterAssetReader<AnimationClip>((json, context) => FromTemplate(json, context, "animation clip", LoadClip));
    }

    /// <summary>A clip by resource name, read once per library.</summary>
    /// <exception cref="ContentException">The file is missing or wrong; the errors name it and the JSON path.</exception>
    public static AnimationClip LoadClip(ContentLibrary library, string name) =>
        LoadClipIfAny(library, name)
        ?? throw new ContentException(new ContentError(name + ClipExtension, JsonPaths.Root, $"no clip file '{name}{ClipExtension}' in the content folder"));

    /// <summary>The clip, or null when there is no such file.</summary>
    private static AnimationClip? LoadClipIfAny(ContentLibrary library, string name)
    {
        ArgumentNullException.ThrowIfNull(library);
        var files = Loaded.GetOrCreateValue(library);
        if (name is not null && files.Clips.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var text = library.LoadText(name!, ClipExtension);
        if (text is null)
        {
            return null;
        }
        var clip = ClipReader.Read(text, name + ClipExtension, ShortName(name!), out var errors);
        if (clip is null)
        {
            throw new ContentException(errors);
        }
        files.Clips[name!] = clip;
        return clip;
    }

    /// <summary>A controller by resource name with the clips it names, read once per library.</summary>
    /// <exception cref="ContentException">The file, or a clip it names, is missing or wrong; the errors name the file and the JSON path.</exception>
    public static AnimationStateMachine LoadController(ContentLibrary library, string name)
    {
        ArgumentNullException.ThrowIfNull(library);
        var files = Loaded.GetOrCreateValue(library);
        if (name is not null && files.Controllers.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var file = name + ControllerExtension;
        var text = library.LoadText(name!, ControllerExtension)
            ?? throw new ContentException(new ContentError(file, JsonPaths.Root, $"no controller file '{file}' in the content folder"));
        List<ContentError>? clipErrors = null;
        var cascades = 0;
        var machine = ControllerReader.Read(text, file, ShortName(name!), (clipName, reader, path) =>
        {
            try
            {
                var clip = LoadClipIfAny(library, clipName);
                if (clip is null)
                {
                    reader.Error(path, $"no clip file '{clipName}{ClipExtension}'");
                }
                return clip;
            }
            catch (ContentException e)
            {
                // Said at the controller's line that names the clip, then in the clip's own words.
                reader.Error(path, $"clip '{clipName}' cannot be used: {e.Error}");
                cascades++;
                (clipErrors ??= new List<ContentError>()).AddRange(e.Errors);
                return null;
            }
        }, out var errors);
        if (machine is null)
        {
            // Nothing wrong in the controller itself but the clips it names: those are the errors.
            if (clipErrors is not null && errors.Count == cascades)
            {
                throw new ContentException(clipErrors);
            }
            if (clipErrors is not null)
            {
                foreach (var error in clipErrors)
                {
                    if (!errors.Contains(error))
                    {
                        errors.Add(error);
                    }
                }
            }
            throw new ContentException(errors);
        }
        files.Controllers[name!] = machine;
        return machine;
    }

    private static T FromTemplate<T>(JsonElement json, AssetContext context, string what, Func<ContentLibrary, string, T> load)
    {
        if (json.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(json.GetString()))
        {
            throw context.Error($"an {what} is named by its resource name, such as \"Animation/Character\"");
        }
        var name = json.GetString()!;
        try
        {
            return load(context.Library, name);
        }
        catch (ContentException e) when (AllElsewhere(e.Errors, context))
        {
            // The fault is in the clip or controller file: blame that file, not every template that names it.
            throw;
        }
        catch (ContentException e)
        {
            throw context.Error($"{what} '{name}': {e.Error}");
        }
    }

    /// <summary>Whether every error lies in another file that exists; a file that is missing is the naming template's fault.</summary>
    private static bool AllElsewhere(IReadOnlyList<ContentError> errors, AssetContext context)
    {
        foreach (var error in errors)
        {
            if (error.File == context.File || !File.Exists(Path.Combine(context.Library.ContentRoot, error.File)))
            {
                return false;
            }
        }
        return errors.Count > 0;
    }

    private static string ShortName(string name) => name[(name.LastIndexOf('/') + 1)..];

    private sealed class Files
    {
        public Dictionary<string, AnimationClip> Clips { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, AnimationStateMachine> Controllers { get; } = new(StringComparer.Ordinal);
    }
}
