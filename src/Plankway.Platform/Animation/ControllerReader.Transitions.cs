/*
 * Turns one entry of a layer's "transitions" into an AnimationTransition, or into null with the
 * reasons noted on the reader. ReadTransition checks the keys, resolves both ends through
 * StateName, reads the timing and flags, then passes each part of "when" to ReadCondition, which
 * appends to one list of conditions. The controller's parameters have to be read first, because
 * conditions are checked against their names and kinds. Problems are collected instead of thrown,
 * so one pass can report several mistakes in the same transition.
 */
using System.Text.Json;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

// Transitions between the states of a layer, and the conditions that fire them.
internal static partial class ControllerReader
{
    private static readonly string[] TransitionKeys = ["from", "to", "when", "blend", "exitTime", "restart", "backToPrevious", "notFrom", "keepTime"];
    private static readonly string[] FloatTestKeys = ["above", "below"];

    private static AnimationTransition? ReadTransition(AnimationFileReader reader, JsonElement json, string path, JsonElement states, List<AnimationParameter> parameters)
    {
        if (!reader.CheckObject(json, path, "a transition", TransitionKeys))
        {
            return null;
        }
        // The error list belongs to the whole file, so the count on entry is what tells this
        // transition's mistakes from earlier ones. Testing for any error at all would drop good
        // transitions that follow a bad one.
        var before = reader.Errors.Count;
        var from = StateName(reader, json, "from", path, states, allowAny: true);
        var to = StateName(reader, json, "to", path, states, allowAny: false);
        // A blend that reads as null becomes DefaultBlend, while exitTime keeps its null: the
        // check before building has to tell "no exit time" from an exit time of 0.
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
                        // Names are looked up only when there is an object of states to look in;
                        // otherwise they are kept unchecked.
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
            // A single condition may stand without a list. Both forms fill the same flat list:
            // ["Wave", { "Forward": { "above": 0.2, "below": 0.8 } }] gives three conditions, and
            // all of them must hold for the transition to fire.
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
        // An empty "when" list counts as no condition, so it is refused too unless there is an
        // exit time. An exitTime of 0 passes, since only null means it was left out.
        if (conditions.Count == 0 && exitTime is null)
        {
            reader.Error(path, "a transition needs \"when\" (a trigger, bool or float test) or an \"exitTime\"; without either it would fire every frame");
            return null;
        }
        // restart and back are neighbouring bools passed by position, so swapping them would still
        // compile.
        return new AnimationTransition(from, to, conditions, blend, exitTime, restart, back, notFrom, keepTime);
    }

    /// <summary>
    /// Gives the state's name, or null after noting why. With allowAny, AnyState is accepted before
    /// the lookup, so it needs no entry in the states; without it, the same word is looked up like
    /// any other name. The json must already be known to be an object, which ReadTransition's
    /// CheckObject sees to.
    /// </summary>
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
        // TryGetProperty throws on an element that is not an object, hence the kind test first.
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
        // The names here are the file's own parameters, so there is no fixed key list to check
        // against. EnumerateObject would hand over a repeated name each time it occurs.
        reader.CheckNamesOnce(e, path);
        foreach (var test in e.EnumerateObject())
        {
            var at = JsonPaths.Key(path, test.Name);
            var value = test.Value;
            // JSON has separate kinds for true and false, and both are tests: { "Win": false }
            // holds while Win is off.
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                if (CheckParameter(reader, parameters, test.Name, ParameterKind.Bool, at))
                {
                    into.Add(TransitionCondition.BoolIs(test.Name, value.ValueKind == JsonValueKind.True));
                }
                continue;
            }
            // The shape is checked before the parameter, and || stops at the first failure, so a
            // misshapen test does not also get an error about its parameter's kind.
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
            // Not an else: "above" 0.2 with "below" 0.8 adds two conditions, which together hold
            // only between those values.
            if (reader.OptionalNumber(value, "below", at) is { } below)
            {
                into.Add(TransitionCondition.Less(test.Name, below));
                any = true;
            }
            // Meant for a test with neither key, such as {}. If a key is present but gave no
            // number, this message would mislead, so it is held back.
            if (!any && !value.TryGetProperty("above", out _) && !value.TryGetProperty("below", out _))
            {
                reader.Error(at, $"a float test is {{ \"above\": n }} and/or {{ \"below\": n }}");
            }
        }
    }
}
