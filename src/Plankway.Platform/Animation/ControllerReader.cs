/*
 * Builds an AnimationStateMachine from a controller's JSON text, or gives null and a list of what
 * is wrong with it. Read parses the text, reads the parameters, then reads each layer with those
 * parameters at hand, and constructs the machine only if no error was noted on the way.
 * CheckParameter and FindParameter are the lookup by which a condition's parameter name is matched
 * to its declaration. Mistakes in the content go to the reader's list with their JSON path, and
 * reading carries on where it can, so an author sees several at once.
 */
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
internal static partial class ControllerReader
{
    private static readonly string[] RootKeys = ["name", "parameters", "layers"];
    private static readonly string[] ParameterKeys = ["type", "default"];

    /// <summary>Loads a clip named in the controller, noting its problem at the path; null when it cannot.</summary>
    public delegate AnimationClip? ClipSource(string name, AnimationFileReader reader, string path);

    public static AnimationStateMachine? Read(string text, string file, string defaultName, ClipSource clips, out List<ContentError> errors)
    {
        var reader = new AnimationFileReader(file);
        // The caller gets the reader's own list, assigned before parsing, so errors noted later on
        // any path show up in it.
        errors = reader.Errors;
        // The elements read below point into this document's memory, so nothing returned may hold
        // on to a JsonElement once the method ends.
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
            // Missing, not a list and empty share one message. Only the place differs: the
            // "layers" key if it is there, otherwise the root, as there is no key to point at.
            reader.Error(AnimationFileReader.TryGet(root, "layers", out _) ? JsonPaths.Key(path, "layers") : path,
                "a controller needs \"layers\": a list of at least one layer");
        }
        else
        {
            for (var i = 0; i < layersJson.GetArrayLength(); i++)
            {
                var layer = ReadLayer(reader, layersJson[i], JsonPaths.Index(JsonPaths.Key(path, "layers"), i), i, parameters, clips);
                // A layer that failed is skipped so the ones after it are still checked; the
                // shortened list never reaches the machine if an error was noted.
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
        // The constructor's ArgumentException becomes a content error at the root, so a controller
        // it rejects is reported like any other mistake. Other exception types pass through to the
        // caller.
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

    /// <summary>
    /// Without "parameters" the list is empty, which suits a controller whose transitions use only
    /// exit times. A parameter with a mistake is left out of the list, so a condition that names it
    /// gets a "no parameter" error as well.
    /// </summary>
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
            // The short form, "Wave": "trigger", has no place for a default and keeps this 0.
            float fallback = 0f;
            if (value.ValueKind == JsonValueKind.Object)
            {
                if (!reader.CheckObject(value, at, "a parameter", ParameterKeys))
                {
                    continue;
                }
                fallback = reader.OptionalNumber(value, "default", at) ?? 0f;
                // From here value is the "type" element instead of the object around it, and at
                // moves along with it, so the long and short forms share the switch below.
                if (!value.TryGetProperty("type", out value))
                {
                    reader.Error(at, "a parameter needs \"type\": \"trigger\", \"bool\" or \"float\"");
                    continue;
                }
                at = JsonPaths.Key(at, "type");
            }
            ParameterKind kind;
            // GetString throws on numbers, objects and the like, so those become null and fall to
            // the default case. Matching is case-sensitive: "Trigger" is refused.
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
                    // Inside the switch, continue moves on to the next parameter, so kind is set
                    // whenever the code below runs.
                    continue;
            }
            // The first declaration wins, which keeps names in the list unique, as FindParameter's
            // first match relies on.
            if (FindParameter(list, p.Name) is not null)
            {
                // Reported as given twice by the object check.
                continue;
            }
            list.Add(new AnimationParameter(p.Name, kind, fallback));
        }
        return list;
    }

    /// <summary>
    /// True only if the name is declared with the kind the condition needs; otherwise the error is
    /// noted here and the caller just skips the condition.
    /// </summary>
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
            // The hint follows the declared kind, not the one asked for. With Win declared as a
            // bool, "when": "Win" asks for a trigger and is told to write { "Win": true }.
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

    /// <summary>
    /// Names match exactly, case included; null means undeclared, and reporting that is left to the
    /// caller.
    /// </summary>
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
}
