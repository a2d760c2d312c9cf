/*
 * Reads one layer of an animation controller from JSON, with its mask, states and transitions.
 * ReadLayer calls ReadState for each usable entry under "states" and ReadTransition for each entry
 * under "transitions"; clip names are resolved through the ClipSource delegate. Errors collect in
 * the shared reader instead of stopping the read. Both methods note the error count near their
 * start and compare it before building anything, so a layer or state comes out only if nothing
 * inside it was reported. The parameter list has to be complete before a layer is read, as blends
 * are checked against it.
 */
using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

// Layers and the states in them.
internal static partial class ControllerReader
{
    /// <summary>
    /// Allowed keys, handed to CheckObject. The "states" object is checked without such a list,
    /// since its keys are names chosen in the file.
    /// </summary>
    private static readonly string[] LayerKeys = ["name", "weight", "blending", "mask", "defaultState", "states", "transitions"];
    private static readonly string[] StateKeys = ["clip", "blend", "speed", "loop"];
    private static readonly string[] BlendKeys = ["parameter", "clips"];
    private static readonly string[] BlendPointKeys = ["clip", "at"];

    /// <summary>
    /// The index only serves to name a layer that has no name: 0 gives "Base", 1 gives "Layer 1".
    /// Null means the layer had at least one error.
    /// </summary>
    private static AnimationLayer? ReadLayer(AnimationFileReader reader, JsonElement json, string path, int index, List<AnimationParameter> parameters, ClipSource clips)
    {
        if (!reader.CheckObject(json, path, "a layer", LayerKeys))
        {
            return null;
        }
        // Errors from earlier layers are already in the shared list, so faults are judged by
        // growth from this count, not by the list being empty.
        var before = reader.Errors.Count;
        var name = reader.OptionalString(json, "name", path, "a layer's name") ?? (index == 0 ? "Base" : "Layer " + index);
        var weight = reader.OptionalNumber(json, "weight", path, 0f, 1f) ?? 1f;
        var blending = reader.OptionalEnum<LayerBlending>(json, "blending", path) ?? LayerBlending.Override;

        var mask = new List<string>();
        if (AnimationFileReader.TryGet(json, "mask", out var maskJson))
        {
            var maskPath = JsonPaths.Key(path, "mask");
            if (maskJson.ValueKind != JsonValueKind.Array)
            {
                reader.Error(maskPath, $"a mask is a list of bone paths, got {AnimationFileReader.KindOf(maskJson)}");
            }
            else
            {
                for (var i = 0; i < maskJson.GetArrayLength(); i++)
                {
                    var at = JsonPaths.Index(maskPath, i);
                    // A bad entry is reported and left out while the loop goes on, so several
                    // wrong paths show up in one read.
                    if (reader.String(maskJson[i], at, "a bone path") is { } bone && reader.CheckBonePath(bone, at))
                    {
                        mask.Add(bone);
                    }
                }
            }
        }

        var states = new List<AnimationState>();
        if (!AnimationFileReader.TryGet(json, "states", out var statesJson))
        {
            reader.Error(path, "a layer needs \"states\": names to states");
        }
        else
        {
            var statesPath = JsonPaths.Key(path, "states");
            if (reader.CheckObject(statesJson, statesPath, "\"states\" (names to states)"))
            {
                foreach (var s in statesJson.EnumerateObject())
                {
                    var at = JsonPaths.Key(statesPath, s.Name);
                    // Transitions use this name to mean "from any state", so a real state with it
                    // could not be told apart from that.
                    if (s.Name == AnimationTransition.AnyState)
                    {
                        reader.Error(at, $"'{AnimationTransition.AnyState}' is kept for transitions from any state; name the state otherwise");
                        continue;
                    }
                    if (FindState(states, s.Name) is not null)
                    {
                        // Reported as given twice by the object check.
                        continue;
                    }
                    if (ReadState(reader, s.Name, s.Value, at, parameters, clips) is { } state)
                    {
                        states.Add(state);
                    }
                }
                // Asks the JSON and not the list of states read, which is also empty when the
                // states given all failed; those have their own errors.
                if (!statesJson.EnumerateObject().MoveNext())
                {
                    reader.Error(statesPath, "a layer needs at least one state");
                }
            }
        }

        var defaultState = reader.OptionalString(json, "defaultState", path, "a layer's default state");
        // Checked only while the layer has no errors. A default state that is in the file but
        // failed to read is missing from the list, and would otherwise be reported as not
        // existing.
        if (defaultState is not null && FindState(states, defaultState) is null && reader.Errors.Count == before)
        {
            reader.Error(JsonPaths.Key(path, "defaultState"), $"no state '{defaultState}' in this layer");
        }

        var transitions = new List<AnimationTransition>();
        if (AnimationFileReader.TryGet(json, "transitions", out var transitionsJson))
        {
            var transitionsPath = JsonPaths.Key(path, "transitions");
            if (transitionsJson.ValueKind != JsonValueKind.Array)
            {
                reader.Error(transitionsPath, $"\"transitions\" is a list, got {AnimationFileReader.KindOf(transitionsJson)}");
            }
            else
            {
                for (var i = 0; i < transitionsJson.GetArrayLength(); i++)
                {
                    // Gets the states as JSON, not the list read above, because that list lacks
                    // the states that failed.
                    if (ReadTransition(reader, transitionsJson[i], JsonPaths.Index(transitionsPath, i), statesJson, parameters) is { } t)
                    {
                        transitions.Add(t);
                    }
                }
            }
        }

        // One error in the mask, a state or a transition drops the whole layer, so the constructor
        // below never sees a partly read one.
        if (reader.Errors.Count != before)
        {
            return null;
        }
        // What the layer's constructor refuses is reported at the layer's path like any other
        // content error.
        try
        {
            return new AnimationLayer(name, states, transitions, defaultState, weight, blending, mask);
        }
        catch (ArgumentException e)
        {
            reader.Error(path, e.Message);
            return null;
        }
    }

    /// <summary>
    /// A state has one of three forms: a single clip, a blend of clips along a float parameter, or
    /// neither, which gives a state with only a name and a speed. Null means it was reported as
    /// faulty.
    /// </summary>
    private static AnimationState? ReadState(AnimationFileReader reader, string name, JsonElement json, string path, List<AnimationParameter> parameters, ClipSource clips)
    {
        if (!reader.CheckObject(json, path, "a state", StateKeys))
        {
            return null;
        }
        var before = reader.Errors.Count;
        var speed = reader.OptionalNumber(json, "speed", path, 0f) ?? 1f;
        // Stays null when the file doesn't say, and is handed on like that, so "not given" remains
        // distinct from false.
        var loop = reader.OptionalBool(json, "loop", path);
        var hasClip = AnimationFileReader.TryGet(json, "clip", out var clipJson);
        var hasBlend = AnimationFileReader.TryGet(json, "blend", out var blendJson);
        if (hasClip && hasBlend)
        {
            reader.Error(path, "a state plays a \"clip\" or a \"blend\", not both");
            return null;
        }
        if (hasClip)
        {
            var clipPath = JsonPaths.Key(path, "clip");
            var clip = reader.String(clipJson, clipPath, "a clip name") is { } clipName ? clips(clipName, reader, clipPath) : null;
            // The count is compared as well as the clip, since a bad speed or loop read above must
            // also stop the state.
            return clip is null || reader.Errors.Count != before ? null : new AnimationState(name, clip, speed, loop);
        }
        if (!hasBlend)
        {
            return reader.Errors.Count != before ? null : new AnimationState(name, speed);
        }

        var blendPath = JsonPaths.Key(path, "blend");
        if (!reader.CheckObject(blendJson, blendPath, "a blend", BlendKeys))
        {
            return null;
        }
        var parameter = reader.OptionalString(blendJson, "parameter", blendPath, "a blend's parameter");
        if (parameter is null)
        {
            // Only an absent key gets this message; a "parameter" that is there but gave no string
            // would be wrongly described by it.
            if (!blendJson.TryGetProperty("parameter", out _))
            {
                reader.Error(blendPath, "a blend needs \"parameter\": the float it blends by");
            }
        }
        else
        {
            // Nothing is returned here; a parameter that fails the check shows up through the
            // error count compared at the end.
            CheckParameter(reader, parameters, parameter, ParameterKind.Float, JsonPaths.Key(blendPath, "parameter"));
        }
        var points = new List<BlendPoint>();
        if (!blendJson.TryGetProperty("clips", out var clipsJson) || clipsJson.ValueKind != JsonValueKind.Array || clipsJson.GetArrayLength() == 0)
        {
            // Covers a missing, non-list or empty "clips". The error points at the key when it
            // exists and at the blend when there is no key to point at.
            reader.Error(blendJson.TryGetProperty("clips", out _) ? JsonPaths.Key(blendPath, "clips") : blendPath,
                "a blend needs \"clips\": a list of { \"clip\": name, \"at\": value }");
        }
        else
        {
            var clipsPath = JsonPaths.Key(blendPath, "clips");
            for (var i = 0; i < clipsJson.GetArrayLength(); i++)
            {
                var item = clipsJson[i];
                var at = JsonPaths.Index(clipsPath, i);
                if (!reader.CheckObject(item, at, "a blend point", BlendPointKeys))
                {
                    continue;
                }
                if (!item.TryGetProperty("clip", out var c) || !item.TryGetProperty("at", out var t))
                {
                    reader.Error(at, "a blend point is { \"clip\": name, \"at\": value }");
                    continue;
                }
                // NaN marks an unreadable value, as 0 and negative thresholds are not ruled out
                // here. The clip is looked up before either result is tested, so one pass can
                // report both.
                var threshold = reader.Number(t, JsonPaths.Key(at, "at"), float.NaN);
                var clip = reader.String(c, JsonPaths.Key(at, "clip"), "a clip name") is { } clipName ? clips(clipName, reader, JsonPaths.Key(at, "clip")) : null;
                if (clip is null || float.IsNaN(threshold))
                {
                    continue;
                }
                // Compares with the last point accepted, not the last one listed. For 0, 2, 1, 3
                // the 1 is reported against 2 and skipped, then 3 is compared with 2 and passes.
                // Equal values are refused too, so no two points share a threshold.
                if (points.Count > 0 && threshold <= points[^1].Threshold)
                {
                    reader.Error(JsonPaths.Key(at, "at"), $"blend points rise: {threshold} comes after {points[^1].Threshold}");
                    continue;
                }
                points.Add(new BlendPoint(clip, threshold));
            }
        }
        if (reader.Errors.Count != before || parameter is null)
        {
            return null;
        }
        return new AnimationState(name, parameter, points, speed, loop);
    }

    /// <summary>
    /// Matches the exact name, case included, and gives null when there is none. ReadLayer uses it
    /// to skip repeated names and to check the default state.
    /// </summary>
    private static AnimationState? FindState(List<AnimationState> states, string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }
}
