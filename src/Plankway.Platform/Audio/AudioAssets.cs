using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Audio;

/// <summary>
/// Teaches templates to name clips: <c>"synth:ButtonTap"</c> is a clip made in code (see
/// <see cref="ClipLibrary"/>), <c>"Audio/Splash"</c> is <c>content/Audio/Splash.wav</c>, read once per
/// library and shared by every template that names it.
/// </summary>
public static class AudioAssets
{
    public const string SynthPrefix = "synth:";
    public const string WavExtension = ".wav";

    public static void Register(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var files = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        library.RegisterAssetReader<AudioClip>((json, context) => Read(json, context, files));
    }

    private static AudioClip Read(JsonElement json, AssetContext context, Dictionary<string, AudioClip> files)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            throw context.Error($"an audio clip is \"{SynthPrefix}Name\" ({string.Join(", ", ClipLibrary.Names)}) or the name of a WAV file such as \"Audio/Splash\"");
        }
        var name = json.GetString()!;
        if (name.StartsWith(SynthPrefix, StringComparison.Ordinal))
        {
            var synth = name[SynthPrefix.Length..];
            return ClipLibrary.TryGet(synth, out var made)
                ? made
                : throw context.Error($"no synthesised clip named '{synth}' ({string.Join(", ", ClipLibrary.Names)})");
        }
        if (files.TryGetValue(name, out var shared))
        {
            return shared;
        }
        byte[]? bytes;
        try
        {
            bytes = context.Library.LoadBytes(name, WavExtension);
        }
        catch (ContentException e)
        {
            // Reported at the field that names the file, where the mistake is.
            throw context.Error($"sound file '{name}{WavExtension}': {e.Error.Reason}");
        }
        if (bytes is null)
        {
            throw context.Error($"no sound file '{name}{WavExtension}'");
        }
        var clipName = name[(name.LastIndexOf('/') + 1)..];
        if (!WavReader.TryRead(bytes, clipName, out var clip, out var problem))
        {
            throw context.Error($"sound file '{name}{WavExtension}': {problem}");
        }
        files[name] = clip;
        return clip;
    }
}
