using Plankway.Desktop.Hosting;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.UI;

namespace Plankway.Desktop.UI;

/// <summary>
/// The UI's fonts by name: "Comfortaa-Bold" is content/Fonts/Comfortaa-Bold.ttf. The default font is
/// read at once; others when a text first names them. A name that cannot be read is logged once and
/// drawn in the default font from then on, so a typo in a screen never costs the text.
/// </summary>
internal sealed class UIFontLibrary
{
    private readonly Dictionary<string, UIFontFace?> _byName = new(StringComparer.Ordinal);
    private readonly string? _folder;
    private readonly GameLog _log;
    private string? _lastName;
    private UIFontFace? _lastFace;

    public UIFontLibrary(string? fontFolder, GameLog log)
    {
        _folder = fontFolder;
        _log = log;
        Default = TryLoad(UIText.DefaultFont);
        if (Default is null)
        {
            _log.Error($"UI text has no font: {UIText.DefaultFont}.ttf could not be read from {fontFolder ?? "(no content folder)"}; texts stay hidden.");
        }
        _byName[UIText.DefaultFont] = Default;
    }

    /// <summary>The default font, or null when even it could not be read.</summary>
    public UIFontFace? Default { get; }

    /// <summary>A font by name, the default one for an unknown or unreadable name.</summary>
    public UIFontFace? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return Default;
        }
        if (ReferenceEquals(name, _lastName))
        {
            return _lastFace;
        }
        if (!_byName.TryGetValue(name, out var face))
        {
            face = TryLoad(name);
            if (face is null)
            {
                _log.Warning($"UI font '{name}' is not a readable file in content/Fonts; its texts use {UIText.DefaultFont}.");
                face = Default;
            }
            _byName[name] = face;
        }
        _lastName = name;
        _lastFace = face;
        return face;
    }

    private UIFontFace? TryLoad(string name)
    {
        // Names come from data: keep them inside the fonts folder.
        if (_folder is null || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        var path = Path.Combine(_folder, name + ".ttf");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            if (FontFileCheck.TryRead(path, out var problem) is not { } file)
            {
                _log.Error($"UI {problem}.");
                return null;
            }
            return UIFontFace.Load(name, file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            _log.Error($"UI font {path}: {e.Message}.");
            return null;
        }
    }
}
