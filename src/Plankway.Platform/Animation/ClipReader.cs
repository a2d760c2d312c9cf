/*
 * Turns the JSON text of one animation clip into an AnimationClip, or into null plus a list of
 * errors. Read checks the root object, takes the clip-wide settings, then walks bones and their
 * properties and hands each property to ReadTrack, which builds one track from its keys. One
 * AnimationFileReader is passed along and gathers the errors, so a fault in one bone or key
 * doesn't stop the rest from being checked. The length and interpolation have to be read before
 * the tracks, as ReadTrack uses both. A clip is built only when the reader has recorded no
 * failure.
 */
using System.Numerics;
using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

/// <summary>
/// Reads a <c>.clip</c> file:
/// <code>
/// { "length": 0.6, "loop": true, "interpolation": "smooth",
///   "bones": {
///     "Hips/LegL": { "rotation": [ [0, -45, 0, 0], [0.3, 45, 0, 0], [0.6, -45, 0, 0] ] },
///     "Hips":      { "position": { "interpolation": "linear", "keys": [ [0, 0, 0.72, 0], [0.15, 0, 0.8, 0] ] } } } }
/// </code>
/// Each key is [seconds, x, y, z]; rotations are Euler degrees.
/// </summary>
internal static class ClipReader
{
    /// <summary>
    /// These lists go to CheckObject as the keys an object may have. The "bones" object is checked
    /// without one, because its keys are bone paths the file is free to choose.
    /// </summary>
    private static readonly string[] ClipKeys = ["name", "length", "loop", "interpolation", "bones"];
    private static readonly string[] BoneKeys = ["rotation", "position", "scale"];
    private static readonly string[] TrackKeys = ["interpolation", "keys"];

    public static AnimationClip? Read(string text, string file, string defaultName, out List<ContentError> errors)
    {
        var reader = new AnimationFileReader(file);
        // Assigned before parsing so that the out parameter is set on the early returns too. It is
        // the reader's own list, so errors added further down reach the caller as well.
        errors = reader.Errors;
        using var document = reader.Parse(text);
        if (document is null)
        {
            return null;
        }
        var root = document.RootElement;
        const string path = JsonPaths.Root;
        if (!reader.CheckObject(root, path, "a clip", ClipKeys))
        {
            return null;
        }
        var name = reader.OptionalString(root, "name", path, "a clip's name") ?? defaultName;
        var loop = reader.OptionalBool(root, "loop", path) ?? false;
        var interpolation = reader.OptionalEnum<TrackInterpolation>(root, "interpolation", path) ?? TrackInterpolation.Smooth;
        float length = 0f;
        if (!AnimationFileReader.TryGet(root, "length", out var lengthJson))
        {
            reader.Error(path, "a clip needs \"length\" (seconds)");
        }
        else
        {
            // The count tells a number that was refused, and so already reported, from a readable
            // zero. Both leave length at 0, but only the readable zero gets the error below.
            var before = reader.Errors.Count;
            length = reader.Number(lengthJson, JsonPaths.Key(path, "length"), 0f, 0f);
            if (length <= 0f && reader.Errors.Count == before)
            {
                reader.Error(JsonPaths.Key(path, "length"), "a clip's length is above zero seconds");
            }
        }

        var tracks = new List<AnimationTrack>();
        if (AnimationFileReader.TryGet(root, "bones", out var bones))
        {
            var bonesPath = JsonPaths.Key(path, "bones");
            if (reader.CheckObject(bones, bonesPath, "\"bones\" (bone paths to their tracks)"))
            {
                foreach (var bone in bones.EnumerateObject())
                {
                    var bonePath = JsonPaths.Key(bonesPath, bone.Name);
                    if (!reader.CheckBonePath(bone.Name, bonePath) || !reader.CheckObject(bone.Value, bonePath, "a bone's tracks", BoneKeys))
                    {
                        continue;
                    }
                    foreach (var property in bone.Value.EnumerateObject())
                    {
                        // Skipping names outside BoneKeys means the last arm of the switch below
                        // can only stand for "scale".
                        if (Array.IndexOf(BoneKeys, property.Name) < 0)
                        {
                            continue;
                        }
                        var kind = property.Name switch
                        {
                            "rotation" => TrackProperty.Rotation,
                            "position" => TrackProperty.Position,
                            _ => TrackProperty.Scale,
                        };
                        // After a bad or missing length this passes 0, which turns off the
                        // end-of-clip check in ReadTrack, so one wrong length doesn't bring an
                        // error for every key.
                        var track = ReadTrack(reader, bone.Name, kind, property.Value, JsonPaths.Key(bonePath, property.Name), interpolation, length);
                        if (track is not null)
                        {
                            tracks.Add(track);
                        }
                    }
                }
            }
        }
        // Looks at the whole read: one bad key anywhere costs the clip, and tracks that were read
        // well are dropped with it.
        if (reader.Failed)
        {
            return null;
        }
        // Rules that the clip's constructor enforces itself surface as ArgumentException; they are
        // turned into an ordinary error at the root, so the caller has one way to learn of
        // failure.
        try
        {
            return new AnimationClip(name, length, loop, tracks);
        }
        catch (ArgumentException e)
        {
            reader.Error(path, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Accepts a bare list of keys or an object holding "keys" and its own "interpolation". The
    /// track's setting wins over the clip's, which Read defaults to Smooth. Null means that an
    /// error was recorded.
    /// </summary>
    private static AnimationTrack? ReadTrack(AnimationFileReader reader, string bone, TrackProperty property, JsonElement e, string path, TrackInterpolation interpolation, float length)
    {
        var keysPath = path;
        var keys = e;
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!reader.CheckObject(e, path, "a track", TrackKeys))
            {
                return null;
            }
            interpolation = reader.OptionalEnum<TrackInterpolation>(e, "interpolation", path) ?? interpolation;
            keysPath = JsonPaths.Key(path, "keys");
            if (!e.TryGetProperty("keys", out keys))
            {
                reader.Error(path, "a track needs \"keys\": [[seconds, x, y, z], ...]");
                return null;
            }
        }
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            reader.Error(keysPath, $"a track's keys are a list of [seconds, x, y, z], got {AnimationFileReader.KindOf(keys)}");
            return null;
        }
        var count = keys.GetArrayLength();
        var times = new float[count];
        var values = new Vector3[count];
        var ok = true;
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            var keyPath = JsonPaths.Index(keysPath, i);
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 4)
            {
                reader.Error(keyPath, $"a key is [seconds, x, y, z], got {AnimationFileReader.KindOf(key)}{(key.ValueKind == JsonValueKind.Array ? $" of {key.GetArrayLength()}" : "")}");
                ok = false;
                continue;
            }
            // NaN is the fallback for an unreadable time, since 0 is a valid one.
            var time = reader.Number(key[0], JsonPaths.Index(keyPath, 0), float.NaN, 0f);
            if (float.IsNaN(time) || !reader.TryVector(key, 1, keyPath, out values[i]))
            {
                ok = false;
                continue;
            }
            // The small allowance absorbs float rounding at the end: with a length of 0.6, a key
            // at 0.60005 passes and one at 0.6002 is refused.
            if (length > 0f && time > length + 1e-4f)
            {
                reader.Error(JsonPaths.Index(keyPath, 0), $"key at {time} s is after the clip's end at {length} s");
                ok = false;
            }
            else if (i > 0 && ok && time <= times[i - 1])
            {
                reader.Error(JsonPaths.Index(keyPath, 0), $"key times must rise: {time} s comes after {times[i - 1]} s");
                ok = false;
            }
            times[i] = time;
        }
        return ok ? new AnimationTrack(bone, property, times, values, interpolation) : null;
    }
}
