using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

/// <summary>
/// Reads a <c>.controller</c> file (the format is in docs/content-format.md):
/// <code>
/// { "parameters": { "Wave": "trigger", "Win": "bool", "Forward": { "type": "float", "default": 0 } },
///   "layers": [
///     { "name": "Base", "defaultState": "Idle",
///       "states": { "Idle": { "clip": "Animation/Idle" }, "Waving": { "clip": "Animation/Wave" } },
///       "transitions": [ { "from": "any", "to": "Waving", "when": "Wave", "blend": 0.1 },
///                        { "from": "Waving", "to": "Idle", "exitTime": 1 } ] } ] }
/// </code>
/// </summary>
internal static class ControllerReader
{
    private static readonly string[] RootKeys = ["name", "parameters", "layers"];
    private static readonly string[] ParameterKeys = ["type", "default"];
    private static readonly string[] LayerKeys = ["name", "weight", "blending", "mask", "defaultState", "states", "transitions"];
    private static readonly string[] StateKeys = ["clip", "blend", "speed", "loop"];
    private static readonly string[] BlendKeys = ["parameter", "clips"];
    private static readonly string[] BlendPointKeys = ["clip", "at"];
    private static readonly string[] TransitionKeys = ["from", "to", "when", "blend", "exitTime", "restart", "backToPrevious", "notFrom", "keepTime"];
    private static readonly string[] FloatTestKeys = ["above", "below"];

    /// <summary>Loads a clip named in the controller, noting its problem at the path; null when it cannot.</summary>
    public delegate AnimationClip? ClipSource(string name, AnimationFileReader reader, string path);

    public static AnimationStateMachine? Read(string text, string file, string defaultName, ClipSource clips, out List<ContentError> errors)
    {
        var reader = new AnimationFileReader(file);
        errors = reader.Errors;
        using var document = reader.Parse(text);
        if (document is null)
        {
            return null;
        }
        var root = document.RootElement;
        const string path = JsonPaths.Root;
        if (!reader.CheckObject(root, path, "a controller", RootKeys))
        {
            return null;
        }
        var name = reader.OptionalString(root, "name", path, "a controller's name") ?? defaultName;
        var parameters = ReadParameters(reader, root, path);
        var layers = new List<AnimationLayer>();
        if (!AnimationFileReader.TryGet(root, "layers", out var layersJson) || layersJson.ValueKind != JsonValueKind.Array || layersJson.GetArrayLength() == 0)
        {
            reader.Error(AnimationFileReader.TryGet(root, "layers", out _) ? JsonPaths.Key(path, "layers") : path,
                "a controller needs \"layers\": a list of at least one layer");
        }
        else
        {
            for (var i = 0; i < layersJson.GetArrayLength(); i++)
            {
                var layer = ReadLayer(reader, layersJson[i], JsonPaths.Index(JsonPaths.Key(path, "layers"), i), i, parameters, clips);
                if (layer is not null)
                {
                    layers.Add(layer);
                }
            }
        }
        if (reader.Failed)
        {
            return null;
        }
        try
        {
            return new AnimationStateMachine(name, parameters, layers);
        }
        catch (ArgumentException e)
        {
            reader.Error(path, e.Message);
            return null;
        }
    }

    private static List<AnimationParameter> ReadParameters(AnimationFileReader reader, JsonElement root, string path)
    {
        var list = new List<AnimationParameter>();
        if (!AnimationFileReader.TryGet(root, "parameters", out var json))
        {
            return list;
        }
        var parametersPath = JsonPaths.Key(path, "parameters");
        if (!reader.CheckObject(json, parametersPath, "\"parameters\" (names to \"trigger\", \"bool\" or \"float\")"))
        {
            return list;
        }
        foreach (var p in json.EnumerateObject())
        {
            var at = JsonPaths.Key(parametersPath, p.Name);
            var value = p.Value;
            float fallback = 0f;
            if (value.ValueKind == JsonValueKind.Object)
            {
                if (!reader.CheckObject(value, at, "a parameter", ParameterKeys))
                {
                    continue;
                }
                fallback = reader.OptionalNumber(value, "default", at) ?? 0f;
                if (!value.TryGetProperty("type", out value))
                {
                    reader.Error(at, "a parameter needs \"type\": \"trigger\", \"bool\" or \"float\"");
                    continue;
                }
                at = JsonPaths.Key(at, "type");
            }
            ParameterKind kind;
            switch (value.ValueKind == JsonValueKind.String ? value.GetString() : null)
            {
                case "trigger":
                    kind = ParameterKind.Trigger;
                    break;
                case "bool":
                    kind = ParameterKind.Bool;
                    break;
                case "float":
                    kind = ParameterKind.Float;
                    break;
                default:
                    reader.Error(at, $"a parameter is \"trigger\", \"bool\" or \"float\", got {AnimationFileReader.KindOf(value)}");
                    continue;
            }
            if (FindParameter(list, p.Name) is not null)
            {
                // Reported as given twice by the object check.
                continue;
            }
            list.Add(new AnimationParameter(p.Name, kind, fallback));
        }
        return list;
    }

    private static AnimationLayer? ReadLayer(AnimationFileReader reader, JsonElement json, string path, int index, List<AnimationParameter> parameters, ClipSource clips)
    {
        if (!reader.CheckObject(json, path, "a layer", LayerKeys))
        {
            return null;
        }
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
                if (!statesJson.EnumerateObject().MoveNext())
                {
                    reader.Error(statesPath, "a layer needs at least one state");
                }
            }
        }

        var defaultState = reader.OptionalString(json, "defaultState", path, "a layer's default state");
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
                    if (ReadTransition(reader, transitionsJson[i], JsonPaths.Index(transitionsPath, i), statesJson, parameters) is { } t)
                    {
                        transitions.Add(t);
                    }
                }
            }
        }

        if (reader.Errors.Count != before)
        {
            return null;
        }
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

    private static AnimationState? ReadState(AnimationFileReader reader, string name, JsonElement json, string path, List<AnimationParameter> parameters, ClipSource clips)
    {
        if (!reader.CheckObject(json, path, "a state", StateKeys))
        {
            return null;
        }
        var before = reader.Errors.Count;
        var speed = reader.OptionalNumber(json, "speed", path, 0f) ?? 1f;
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
            if (!blendJson.TryGetProperty("parameter", out _))
            {
                reader.Error(blendPath, "a blend needs \"parameter\": the float it blends by");
            }
        }
        else
        {
            CheckParameter(reader, parameters, parameter, ParameterKind.Float, JsonPaths.Key(blendPath, "parameter"));
        }
        var points = new List<BlendPoint>();
        if (!blendJson.TryGetProperty("clips", out var clipsJson) || clipsJson.ValueKind != JsonValueKind.Array || clipsJson.GetArrayLength() == 0)
        {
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
                var threshold = reader.Number(t, JsonPaths.Key(at, "at"), float.NaN);
                var clip = reader.String(c, JsonPaths.Key(at, "clip"), "a clip name") is { } clipName ? clips(clipName, reader, JsonPaths.Key(at, "clip")) : null;
                if (clip is null || float.IsNaN(threshold))
                {
                    continue;
                }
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

    private static AnimationTransition? ReadTransition(AnimationFileReader reader, JsonElement json, string path, JsonElement states, List<AnimationParameter> parameters)
    {
        if (!reader.CheckObject(json, path, "a transition", TransitionKeys))
        {
            return null;
        }
        var before = reader.Errors.Count;
        var from = StateName(reader, json, "from", path, states, allowAny: true);
        var to = StateName(reader, json, "to", path, states, allowAny: false);
        var blend = reader.OptionalNumber(json, "blend", path, 0f) ?? AnimationTransition.DefaultBlend;
        var exitTime = reader.OptionalNumber(json, "exitTime", path, 0f);
        var restart = reader.OptionalBool(json, "restart", path) ?? false;
        var back = reader.OptionalBool(json, "backToPrevious", path) ?? false;
        var keepTime = reader.OptionalBool(json, "keepTime", path) ?? false;

        var notFrom = new List<string>();
        if (AnimationFileReader.TryGet(json, "notFrom", out var notFromJson))
        {
            var notFromPath = JsonPaths.Key(path, "notFrom");
            if (from != AnimationTransition.AnyState)
            {
                reader.Error(notFromPath, $"only a transition from \"{AnimationTransition.AnyState}\" leaves states out");
            }
            else if (notFromJson.ValueKind != JsonValueKind.Array)
            {
                reader.Error(notFromPath, $"\"notFrom\" is a list of state names, got {AnimationFileReader.KindOf(notFromJson)}");
            }
            else
            {
                for (var i = 0; i < notFromJson.GetArrayLength(); i++)
                {
                    var at = JsonPaths.Index(notFromPath, i);
                    if (reader.String(notFromJson[i], at, "a state name") is { } s)
                    {
                        if (states.ValueKind == JsonValueKind.Object && !states.TryGetProperty(s, out _))
                        {
                            reader.Error(at, $"no state '{s}' in this layer");
                        }
                        else
                        {
                            notFrom.Add(s);
                        }
                    }
                }
            }
        }

        var conditions = new List<TransitionCondition>();
        if (AnimationFileReader.TryGet(json, "when", out var when))
        {
            var whenPath = JsonPaths.Key(path, "when");
            if (when.ValueKind == JsonValueKind.Array)
            {
                for (var i = 0; i < when.GetArrayLength(); i++)
                {
                    ReadCondition(reader, when[i], JsonPaths.Index(whenPath, i), parameters, conditions);
                }
            }
            else
            {
                ReadCondition(reader, when, whenPath, parameters, conditions);
            }
        }
        if (reader.Errors.Count != before || from is null || to is null)
        {
            return null;
        }
        if (conditions.Count == 0 && exitTime is null)
        {
            reader.Error(path, "a transition needs \"when\" (a trigger, bool or float test) or an \"exitTime\"; without either it would fire every frame");
            return null;
        }
        return new AnimationTransition(from, to, conditions, blend, exitTime, restart, back, notFrom, keepTime);
    }

    private static string? StateName(AnimationFileReader reader, JsonElement json, string key, string path, JsonElement states, bool allowAny)
    {
        if (!json.TryGetProperty(key, out var e))
        {
            reader.Error(path, $"a transition needs \"{key}\": a state name{(allowAny ? $" or \"{AnimationTransition.AnyState}\"" : "")}");
            return null;
        }
        var at = JsonPaths.Key(path, key);
        var name = reader.String(e, at, "a state name");
        if (name is null || (allowAny && name == AnimationTransition.AnyState))
        {
            return name;
        }
        if (states.ValueKind == JsonValueKind.Object && !states.TryGetProperty(name, out _))
        {
            reader.Error(at, $"no state '{name}' in this layer");
            return null;
        }
        return name;
    }

    /// <summary>"Trigger", { "Win": true }, { "Forward": { "above": 0.5 } } or { "Forward": { "below": 0.1 } }.</summary>
    private static void ReadCondition(AnimationFileReader reader, JsonElement e, string path, List<AnimationParameter> parameters, List<TransitionCondition> into)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var trigger = e.GetString()!;
            if (CheckParameter(reader, parameters, trigger, ParameterKind.Trigger, path))
            {
                into.Add(TransitionCondition.Trigger(trigger));
            }
            return;
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            reader.Error(path, $"a condition is a trigger's name, {{ \"bool\": true }} or {{ \"float\": {{ \"above\": 0.5 }} }}, got {AnimationFileReader.KindOf(e)}");
            return;
        }
        reader.CheckNamesOnce(e, path);
        foreach (var test in e.EnumerateObject())
        {
            var at = JsonPaths.Key(path, test.Name);
            var value = test.Value;
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                if (CheckParameter(reader, parameters, test.Name, ParameterKind.Bool, at))
                {
                    into.Add(TransitionCondition.BoolIs(test.Name, value.ValueKind == JsonValueKind.True));
                }
                continue;
            }
            if (!reader.CheckObject(value, at, $"a test of '{test.Name}' (true / false for a bool, {{ \"above\": n }} or {{ \"below\": n }} for a float)", FloatTestKeys)
                || !CheckParameter(reader, parameters, test.Name, ParameterKind.Float, at))
            {
                continue;
            }
            var any = false;
            if (reader.OptionalNumber(value, "above", at) is { } above)
            {
                into.Add(TransitionCondition.Greater(test.Name, above));
                any = true;
            }
            if (reader.OptionalNumber(value, "below", at) is { } below)
            {
                into.Add(TransitionCondition.Less(test.Name, below));
                any = true;
            }
            if (!any && !value.TryGetProperty("above", out _) && !value.TryGetProperty("below", out _))
            {
                reader.Error(at, $"a float test is {{ \"above\": n }} and/or {{ \"below\": n }}");
            }
        }
    }

    private static bool CheckParameter(AnimationFileReader reader, List<AnimationParameter> parameters, string name, ParameterKind kind, string path)
    {
        var p = FindParameter(parameters, name);
        if (p is null)
        {
            reader.Error(path, $"no parameter '{name}' (declare it under \"parameters\" as a {kind.ToString().ToLowerInvariant()})");
            return false;
        }
        if (p.Kind != kind)
        {
            var how = p.Kind switch
            {
                ParameterKind.Trigger => $"write its name, \"{name}\"",
                ParameterKind.Bool => $"write {{ \"{name}\": true }}",
                _ => $"write {{ \"{name}\": {{ \"above\": n }} }}",
            };
            reader.Error(path, $"'{name}' is a {p.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}: {how}");
            return false;
        }
        return true;
    }

    private static AnimationParameter? FindParameter(List<AnimationParameter> parameters, string name)
    {
        foreach (var p in parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }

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
