using System.Text.Json;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>The window's --report-ui file, read back: the screens in front and their widgets.</summary>
internal sealed class UIReport
{
    public IReadOnlyList<string> VisibleScreens { get; private init; } = [];

    public IReadOnlyList<Widget> Widgets { get; private init; } = [];

    public long Frame { get; private init; }

    /// <summary>Seconds of game time at the report.</summary>
    public float GameTime { get; private init; }

    /// <summary>The loaded level's copy (a reload reads as another), and the player's share of its way.</summary>
    public long LevelInstance { get; private init; }

    public float Progress { get; private init; }
    /// <summary>The template the scene in the window was opened from, when the report names it.</summary>
    public string? Scene { get; private init; }

    public static UIReport Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var screens = new List<string>();
        foreach (var s in root.GetProperty("visibleScreens").EnumerateArray())
        {
            screens.Add(s.GetString()!);
        }
        var widgets = new List<Widget>();
        foreach (var w in root.GetProperty("widgets").EnumerateArray())
        {
            var calls = new List<string>();
            if (w.TryGetProperty("calls", out var list))
            {
                foreach (var c in list.EnumerateArray())
                {
                    calls.Add(c.GetString()!);
                }
            }
            widgets.Add(new Widget(
                w.GetProperty("kind").GetString()!,
                w.GetProperty("path").GetString()!,
                w.TryGetProperty("rect", out var rect) ? ReadRect(rect) : default,
                w.TryGetProperty("value", out var value) ? value.GetSingle() : null,
                calls,
                w.TryGetProperty("text", out var text) ? text.GetString() : null));
        }
        var level = root.TryGetProperty("level", out var l) ? l : default;
        return new UIReport
        {
            VisibleScreens = screens,
            Widgets = widgets,
            Frame = root.GetProperty("frame").GetInt64(),
            GameTime = root.TryGetProperty("gameTime", out var time) ? time.GetSingle() : 0f,
            LevelInstance = level.ValueKind == JsonValueKind.Object ? level.GetProperty("instance").GetInt64() : 0,
            Progress = level.ValueKind == JsonValueKind.Object ? level.GetProperty("progress").GetSingle() : 0f,
            Scene = root.TryGetProperty("scene", out var scene) ? scene.GetString() : null,
        };
    }

    /// <summary>The one widget of a kind whose event calls <paramref name="method"/>.</summary>
    public Widget Find(string kind, string method)
    {
        var found = Widgets.Where(w => w.Kind == kind && w.Calls.Contains(method)).ToList();
        Assert.True(found.Count == 1,
            $"expected one {kind} calling {method} on [{string.Join(", ", VisibleScreens)}], found {found.Count}: " +
            string.Join("; ", Widgets.Select(w => $"{w.Kind} {w.Path} -> {string.Join("/", w.Calls)}")));
        return found[0];
    }

    private static UIRectangle ReadRect(JsonElement e) =>
        new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());

    /// <summary>The one widget of a kind at exactly this path, or null.</summary>
    public Widget? At(string kind, string path) => Widgets.SingleOrDefault(w => w.Kind == kind && w.Path == path);

    /// <summary>Whether a text on a screen whose path starts with <paramref name="screen"/> reads <paramref name="text"/>.</summary>
    public bool ShowsText(string screen, string text) =>
        Widgets.Any(w => w.Kind == "text" && w.Path.StartsWith(screen, StringComparison.Ordinal) && w.Text == text);

    public sealed record Widget(string Kind, string Path, UIRectangle Rect, float? Value, IReadOnlyList<string> Calls, string? Text = null);
}
