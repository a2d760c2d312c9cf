using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// The game's screens under one parent (the canvas). Made from <see cref="ScreenFrameSettings"/>: every
/// listed template is copied once under the parent, registered under its root's name ("UI Title")
/// and left hidden; none of its work runs until it is first shown. One screen is visible at a time:
/// <see cref="ShowScreen"/> hides the one shown before (its when-disabled work runs) and then shows the
/// new one (its when-enabled work runs). Every screen is a full window; there are no pop-ups.
/// </summary>
public sealed class ScreenFrame
{
    private readonly Dictionary<string, SceneObject> _screens = new(StringComparer.Ordinal);
    private readonly List<string> _ids = new();
    private readonly GameLog _log;

    private ScreenFrame(SceneObject parent, GameLog log)
    {
        Parent = parent;
        _log = log;
    }

    /// <summary>The object the screens were created under.</summary>
    public SceneObject Parent { get; }

    /// <summary>The id of the screen shown now, or null before the first one.</summary>
    public string? VisibleScreenId { get; private set; }

    /// <summary>Registered ids, in the order of the settings.</summary>
    public IReadOnlyList<string> ScreenIds => _ids;

    /// <summary>
    /// Creates every screen of the settings under <paramref name="parent"/>, hidden. A missing template or
    /// a second template with a name already taken is logged and left out.
    /// </summary>
    public static ScreenFrame Create(ScreenFrameSettings settings, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.Scene ?? throw new ArgumentException($"'{parent.Name}' is not in a scene; screens are made under a live object.", nameof(parent));
        var frame = new ScreenFrame(parent, scene.Log);
        var templates = settings.screens ?? new List<SceneObject>();

        // Copies are made under a switched-off holder, so nothing of theirs runs before they are shown.
        var holder = scene.CreateObject("Screens (being made)");
        holder.SetActive(false);
        try
        {
            for (var i = 0; i < templates.Count; i++)
            {
                var template = templates[i];
                if (template is null)
                {
                    frame._log.Error($"Screen frame under '{parent.Name}': screen {i + 1} of the settings has no template.");
                    continue;
                }
                var id = template.Name;
                if (frame._screens.ContainsKey(id))
                {
                    frame._log.Error($"Screen frame under '{parent.Name}': a second screen is named '{id}'; the first one is kept.");
                    continue;
                }
                var screen = scene.Create(template, holder);
                screen.SetActive(false);
                screen.SetParent(parent, keepWorldPlacement: false);
                screen.Name = id;
                frame._screens.Add(id, screen);
                frame._ids.Add(id);
            }
        }
        finally
        {
            scene.Destroy(holder);
        }
        return frame;
    }

    public SceneObject? GetScreen(string id) =>
        id is not null && _screens.TryGetValue(id, out var screen) && screen.IsAlive ? screen : null;

    public bool HasScreen(string id) => GetScreen(id) is not null;

    /// <summary>
    /// Shows a screen and hides the one shown before. Showing the visible one again does nothing (its
    /// when-enabled work does not run again). An id that is not registered logs an error and changes
    /// nothing. False when nothing was shown for that reason.
    /// </summary>
    public bool ShowScreen(string id)
    {
        var screen = GetScreen(id);
        if (screen is null)
        {
            _log.Error($"Screen frame under '{Parent.Name}': no screen '{id}' (known: {string.Join(", ", _ids)}).");
            return false;
        }
        if (VisibleScreenId == id && screen.ActiveSelf)
        {
            return true;
        }
        var previous = VisibleScreenId is null ? null : GetScreen(VisibleScreenId);
        VisibleScreenId = id;
        // Hide first: a screen that pauses the game and is replaced by another that pauses it leaves it paused.
        previous?.SetActive(false);
        screen.SetActive(true);
        return true;
    }

    /// <summary>Hides the visible screen, leaving none shown.</summary>
    public void HideAll()
    {
        var previous = VisibleScreenId is null ? null : GetScreen(VisibleScreenId);
        VisibleScreenId = null;
        previous?.SetActive(false);
    }
}
