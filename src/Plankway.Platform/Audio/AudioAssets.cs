using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Audio;

/// <summary>
/// Teaches templates to name clips: <c>"synth:Name"</c> is a clip made in code, looked up in the
/// <see cref="ClipRegistry"/> given; <c>"Audio/Splash"</c> is <c>content/Audio/Splash.wav</c>, read once
/// per library and shared by every template that names it.
/// </summary>
public static class AudioAssets
{
    public const string SynthPrefix = "synth:";
    public const string WavExtension = ".wav";

    /// <param name="clips">The clips made in code that templates may name.</param>
    public static void Register(ContentLibrary library, ClipRegistry clips)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(clips);
        var files = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        library.RegisterAssetReader<AudioClip>((json, context) => Read(json, context, clips, files));
    }

    private static AudioClip Read(JsonElement json, AssetContext context, ClipRegistry clips, Dictionary<string, AudioClip> files)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            throw context.Error($"an audio clip is \"{SynthPrefix}Name\" ({clips.Listing()}) or the name of a WAV file such as \"Audio/Splash\"");
        }
        var name = json.GetString()!;
        if (name.StartsWith(SynthPrefix, StringComparison.Ordinal))
        {
            var synth = name[SynthPrefix.Length..];
            return clips.TryGet(synth, out var made)
                ? made
                : throw context.Error($"no synthesised clip named '{synth}' ({clips.Listing()})");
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
