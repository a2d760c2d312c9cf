/*
 * Runs numbered fuzz inputs against a scratch copy of the game content and sorts each into
 * refused, played or fault. Run gives every input its own random source, which picks a file, a
 * level and the damage from Mutate. The damaged file goes into the copy, PlayOnce opens the level
 * and steps it on a worker task with a time limit, and the original text is put back before the
 * next input. Those draws share one random source, so their order is part of what an input number
 * means: adding or moving a draw changes the damage behind known numbers.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Plankway.Simulation;
using Plankway.Platform.Diagnostics;

namespace Plankway.Desktop.Tests.Fuzz;

/// <summary>
/// Damages content files the way hand edits and bad merges do (numbers no level has, wrong kinds of value,
/// missing keys, copied nodes, cut-off files), then loads the game with each damaged copy and lets the bot
/// play what still loads for a few seconds. Seeded: input N of seed S is always the same input, so a
/// finding can be replayed on its own.
/// </summary>
internal sealed class ContentFuzzer
{
    /// <summary>
    /// Upper bound on the steps per input; a session that reaches an outcome sooner stops there.
    /// </summary>
    public const int FramesPlayed = 180;

    /// <summary>
    /// Lets content with comments and trailing commas be parsed and damaged too; the tree is
    /// written back without either.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reaches past the usual number types as well as the plausible range: 2147483648 is one above
    /// int.MaxValue, and 1e300 does not fit a float.
    /// </summary>
    private static readonly double[] Numbers =
        [0, -1, 1e6, -1e6, 3e9, -3e9, 1e-30, 1e30, 3.4e38, 1e300, 2147483648, 65536, 0.0001, 9999, -10001, 0.5, 5, -5, 50, 500, 5000, -9000];

    private static readonly string[] Texts =
        ["", "x", "@nowhere", "@player/Nope/Crown", "$Nope/Nope", "../../outside", "Levels/Level_1", "\u0000", new string('w', 5000)];

    private readonly string _shipped;
    private readonly string[] _files;

    /// <summary>
    /// Only JSON files in these three folders are candidates for damage, kept as relative paths so
    /// the same entry works inside the scratch copy.
    /// </summary>
    public ContentFuzzer(string shippedContent)
    {
        _shipped = shippedContent;
        var files = new List<string>();
        foreach (var folder in new[] { "Levels", "Course", "Racers" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(shippedContent, folder), "*.json", SearchOption.AllDirectories))
            {
                files.Add(Path.GetRelativePath(shippedContent, file));
            }
        }
        // The file system promises no order for enumerated files, and inputs pick by index, so
        // without an ordinal sort the same input could damage a different file on another machine.
        files.Sort(StringComparer.Ordinal);
        _files = files.ToArray();
    }

    /// <summary>
    /// To replay a finding, run the same seed with first set to Input and a count of 1.
    /// </summary>
    public sealed record Finding(int Input, string What, string Mutation);

    /// <summary>
    /// Inputs is the count asked for. Refused, Played and the number of findings add up to it
    /// unless a hang ended the run before the last input.
    /// </summary>
    public sealed record Summary(int Inputs, int Refused, int Played, TimeSpan Elapsed, TimeSpan Slowest, List<Finding> Findings);

    /// <summary>Runs inputs <paramref name="first"/> to first + count - 1 of <paramref name="seed"/>; an input slower than <paramref name="hangAfter"/> counts as a hang and ends the run.</summary>
    public Summary Run(int seed, int first, int count, TimeSpan hangAfter)
    {
        var findings = new List<Finding>();
        var refused = 0;
        var played = 0;
        var slowest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        using var work = new TempFolder();
        // All damage is written to this copy, so the shipped content is only read.
        CopyFolder(_shipped, work.Path);
        for (var input = first; input < first + count; input++)
        {
            // Not HashCode.Combine: its seed changes from process to process, and a finding must replay.
            var random = new Random(unchecked(seed * 1_000_003 + input));
            var target = _files[random.Next(_files.Length)];
            // Mostly the levels; a damaged shared template shows in every level that uses it.
            var name = Path.GetFileNameWithoutExtension(target);
            // A level file is tested by its own level, so Level_7 opens level 7. For other files
            // the draw of 0 to 14 becomes a level from 1 to 15.
            var level = name.StartsWith("Level_", StringComparison.Ordinal) && int.TryParse(name["Level_".Length..], out var n)
                ? n
                : 1 + random.Next(15);
            var path = Path.Combine(work.Path, target);
            var original = File.ReadAllText(path);
            var (damaged, mutation) = Mutate(original, random);
            File.WriteAllText(path, damaged);
            var started = clock.Elapsed;
            // Played on another thread so that the wait can give up; a stuck task cannot be
            // aborted, which is why a hang ends the loop.
            var task = Task.Run(() => PlayOnce(work.Path, level, seed));
            var finished = task.Wait(hangAfter);
            var took = clock.Elapsed - started;
            slowest = took > slowest ? took : slowest;
            var described = $"{target} (level {level}): {mutation}";
            if (!finished)
            {
                findings.Add(new Finding(input, $"hang: no end after {hangAfter.TotalSeconds:0} s", described));
                break;
            }
            // Restored before the next input, so each one sees a single damaged file and damage
            // never piles up.
            File.WriteAllText(path, original);
            var (outcome, problem) = task.Result;
            switch (outcome)
            {
                case Outcome.Refused:
                    refused++;
                    break;
                case Outcome.Played:
                    played++;
                    break;
                default:
                    findings.Add(new Finding(input, problem ?? "?", described));
                    break;
            }
        }
        return new Summary(count, refused, played, clock.Elapsed, slowest, findings);
    }

    /// <summary>
    /// Refused means no session opened and no exception was logged; Failed means one was thrown or
    /// logged, even if the level opened.
    /// </summary>
    private enum Outcome
    {
        Refused,
        Played,
        Failed,
    }

    private static (Outcome, string?) PlayOnce(string content, int level, int seed)
    {
        string? failure = null;
        try
        {
            var simulator = new RaceSimulator(content, null);
            var host = simulator.NewHost(seed);
            // Subscribed before the level opens, so exceptions logged while loading count too.
            // Only the first is kept, as later ones may just follow from it.
            host.Scene.Log.LineWritten += line =>
            {
                // A component's exception is caught and logged by the engine: still a fault to find.
                if (line.Level == LogLevel.Error && line.Text.Contains("Exception", StringComparison.Ordinal))
                {
                    failure ??= "exception logged: " + FirstLine(line.Text);
                }
            };
            using var session = RaceSession.TryOpen(host.Scene, host.Input, RaceSimulator.FrameTime, level, out _);
            if (session is null)
            {
                return failure is null ? (Outcome.Refused, null) : (Outcome.Failed, failure);
            }
            session.Start(withBot: true);
            for (var i = 0; i < FramesPlayed && session.Outcome is null; i++)
            {
                session.Step();
            }
        }
        catch (Exception e)
        {
            return (Outcome.Failed, $"exception: {e.GetType().Name}: {FirstLine(e.Message)} at {FirstFrame(e)}");
        }
        // Read after the session is disposed at the end of the try block, so an exception logged
        // during disposal also counts.
        return failure is null ? (Outcome.Played, null) : (Outcome.Failed, failure);
    }

    /// <summary>One to three damages to the JSON tree; now and then to the raw text instead.</summary>
    internal static (string Text, string Mutation) Mutate(string text, Random random)
    {
        if (random.Next(10) == 0)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            if (random.Next(2) == 0)
            {
                // The cut is at most length - 1, so at least one byte is lost. If it splits a
                // multi-byte character, decoding puts a replacement character there.
                var cut = random.Next(bytes.Length);
                return (Encoding.UTF8.GetString(bytes, 0, cut), $"cut at byte {cut}");
            }
            var at = random.Next(bytes.Length);
            bytes[at] = (byte)random.Next(256);
            return (Encoding.UTF8.GetString(bytes), $"byte {at} changed");
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return (text, "unparsable already");
        }
        if (root is null)
        {
            return (text, "empty");
        }
        var changes = new List<string>();
        var rounds = 1 + random.Next(3);
        for (var r = 0; r < rounds; r++)
        {
            // Collected afresh each round, because an earlier change may have detached nodes or
            // added copies. The root is in the list, so it is never empty.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var node = nodes[random.Next(nodes.Count)];
            changes.Add(MutateNode(root, node, random));
        }
        return (root.ToJsonString(), string.Join("; ", changes));
    }

    private static string MutateNode(JsonNode root, JsonNode node, Random random)
    {
        // Taken before the change, since a node that has been removed or replaced no longer knows
        // its path.
        var where = node.GetPath();
        // A draw that does not suit the node falls to the default case: 2 on a number, for
        // example, swaps it for null, an empty array, an empty object or true.
        switch (random.Next(6))
        {
            case 0 when node is JsonValue value && value.GetValueKind() == JsonValueKind.Number:
            case 1 or 5 when node is JsonValue number && number.GetValueKind() == JsonValueKind.Number:
                var extreme = Numbers[random.Next(Numbers.Length)];
                Replace(root, node, JsonValue.Create(extreme));
                return $"{where} = {extreme:R}";
            case 2 when node is JsonValue text && text.GetValueKind() == JsonValueKind.String:
                var replacement = Texts[random.Next(Texts.Length)];
                Replace(root, node, JsonValue.Create(replacement));
                return $"{where} = \"{(replacement.Length > 20 ? replacement[..20] + "..." : replacement)}\"";
            case 3 when node.Parent is JsonObject owner:
                var key = node.GetPropertyName();
                owner.Remove(key);
                return $"{where} removed";
            case 4 when node.Parent is JsonArray list:
                var times = random.Next(2) == 0 ? 1 : 40;
                for (var i = 0; i < times; i++)
                {
                    // Copies go to the end of the array. Each is a fresh clone because a JsonNode
                    // can have only one parent.
                    list.Add(node.DeepClone());
                }
                return $"{where} copied {times} times";
            default:
                JsonNode? other = random.Next(4) switch
                {
                    0 => null,
                    1 => new JsonArray(),
                    2 => new JsonObject(),
                    _ => JsonValue.Create(true),
                };
                if (ReferenceEquals(node, root))
                {
                    return "root kept";
                }
                Replace(root, node, other);
                return $"{where} = {other?.ToJsonString() ?? "null"}";
        }
    }

    /// <summary>
    /// Swaps the node in its parent, by property name or by index; a null is stored as JSON null. A
    /// root has no parent, so nothing happens.
    /// </summary>
    private static void Replace(JsonNode root, JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject owner:
                owner[node.GetPropertyName()] = with;
                break;
            case JsonArray list:
                list[node.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Lists a node before its children. JSON nulls appear as null references here and are left
    /// out, so they are never picked for damage.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }
                break;
        }
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    /// <summary>
    /// The first line of a stack trace is the innermost frame, where the exception was thrown; it
    /// is capped at 160 characters to keep findings short.
    /// </summary>
    private static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace ?? "";
        var line = FirstLine(trace).Trim();
        return line.Length > 160 ? line[..160] : line;
    }

    /// <summary>
    /// Expects a target without these files: File.Copy throws if one already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
