using Plankway.Desktop.Rendering;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;
using Raylib_cs;

namespace Plankway.Desktop.UI;

/// <summary>
/// Paints a scene's UI over the 3D picture: every canvas in drawing order, every item as the layout
/// listed it (images, texts, carets), clipped where the item says. All of it goes through one shader
/// in raylib's batch, so a screen costs a few draws: one per change of texture or clip. Its font
/// metrics are the scene's text measurer, so what is hit and wrapped is what is drawn. Nothing here
/// allocates per frame: the atlases for the texts' sizes are made before they are drawn.
/// </summary>
internal sealed class UIPainter : IScreenLayer, IDisposable
{
    private readonly GameLog _log;
    private readonly UIShader _shader;
    private readonly UIGlyphAtlasCache _atlases = new();
    private readonly UITextDrawer _text;
    private readonly TextureCache _textures;
    private readonly HashSet<uint> _clampedTextures = new();
    private readonly List<UIText> _warmTexts = new();
    private readonly List<(UIFontFace Face, int Size, int Outline)> _warmSizes = new();
    private readonly List<Canvas> _warmedCanvases = new();
    private UIEventSystem? _system;
    private long _frame;
    private uint _boundTexture;
    private bool _clipping;
    private int _clipX, _clipY, _clipWidth, _clipHeight;
    private bool _reportedShader;
    private float _warmedScale = -1f;
    private float _seenScale = -1f;
    private int _stableFrames;

    public UIPainter(GameLog log, string? contentFolder)
    {
        _log = log;
        Fonts = new UIFontLibrary(contentFolder is null ? null : Path.Combine(contentFolder, "Fonts"), log);
        Measurer = new FontTextMeasurer(Fonts);
        _text = new UITextDrawer(Fonts, _atlases);
        _textures = new TextureCache(log, contentFolder);
        _shader = new UIShader();
    }

    public UIFontLibrary Fonts { get; }

    /// <summary>The metrics texts must be laid out with to match this painter.</summary>
    public ITextMeasurer Measurer { get; }

    /// <summary>What the last frame cost: items painted, quads, and the draws they took.</summary>
    public UIPaintStats Stats { get; } = new();

    public int AtlasCount => _atlases.Count;

    public long AtlasBytes => _atlases.Bytes;

    /// <summary>Time spent making atlases ahead of drawing, over the painter's life.</summary>
    public double AtlasPrepareMilliseconds { get; private set; }

    /// <summary>Gives the scene this painter's font metrics before its first layout.</summary>
    public void Attach(Scene scene)
    {
        UIEventSystem.GetOrCreate(scene).TextMeasurer = Measurer;
    }

    public void Draw(Scene scene)
    {
        _frame++;
        Stats.Reset();
        var ui = FindSystem(scene);
        if (ui is null || ui.CanvasCount == 0)
        {
            return;
        }
        if (!ReferenceEquals(ui.TextMeasurer, Measurer))
        {
            // A scene whose event system was made again after the start: from the next layout on it measures with our fonts.
            ui.TextMeasurer = Measurer;
        }
        if (!_shader.IsValid)
        {
            if (!_reportedShader)
            {
                _reportedShader = true;
                _log.Error("The UI shader did not compile (OpenGL 3.3 is needed); the UI is not drawn.");
            }
            return;
        }

        WarmUp(ui);
        _text.Quads = 0;
        _boundTexture = 0;
        _clipping = false;
        Raylib.BeginShaderMode(_shader.Shader);
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var canvas = ui.GetCanvas(c);
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            foreach (ref readonly var item in canvas.DrawItems)
            {
                if (!Clip(item))
                {
                    continue;
                }
                switch (item.Kind)
                {
                    case UIDrawKind.Image:
                        DrawImage(item);
                        break;
                    case UIDrawKind.Text:
                        _text.Draw(item, _frame, this);
                        break;
                    case UIDrawKind.Caret:
                        UIQuads.Rectangle(item.Rect, 0f, 0f, item.Color, item.Color, UIShader.PlainMode);
                        Stats.Quads++;
                        break;
                }
                Stats.Items++;
            }
        }
        if (_clipping)
        {
            Raylib.EndScissorMode();
            _clipping = false;
        }
        Raylib.EndShaderMode();
        Stats.Quads += _text.Quads;
    }

    /// <summary>Binds a texture for the next quads; plain rectangles do not read it, so they never switch.</summary>
    public void BindTexture(uint id)
    {
        if (id == _boundTexture)
        {
            return;
        }
        _boundTexture = id;
        Rlgl.SetTexture(id);
        Stats.TextureSwitches++;
    }

    public void Dispose()
    {
        _atlases.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }

    /// <summary>
    /// Makes the atlases of every text the canvases hold, shown or not, before they are first drawn: at
    /// the start, whenever a canvas comes or goes (a level brings its own), and once a new window size
    /// has held for a moment (not every frame of a resize drag). A screen's first showing and a race's
    /// first counter then find their fonts ready; the sizes a tween passes through are drawn from these.
    /// </summary>
    private void WarmUp(UIEventSystem ui)
    {
        var scale = ui.GetCanvas(0).Scale;
        if (scale != _seenScale)
        {
            _seenScale = scale;
            _stableFrames = 0;
        }
        else
        {
            _stableFrames++;
        }
        var resized = scale != _warmedScale && (_warmedScale < 0f || _stableFrames >= 15);
        if (!resized && !CanvasesChanged(ui))
        {
            return;
        }
        _warmedScale = resized ? scale : _warmedScale;
        _warmedCanvases.Clear();
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            _warmedCanvases.Add(ui.GetCanvas(c));
        }
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        _warmSizes.Clear();
        UITextSizes.Collect(ui, Fonts, _warmTexts, _warmSizes);
        _atlases.Prepare(_warmSizes, _frame);
        AtlasPrepareMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
    }

    private bool CanvasesChanged(UIEventSystem ui)
    {
        if (ui.CanvasCount != _warmedCanvases.Count)
        {
            return true;
        }
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            if (!ReferenceEquals(ui.GetCanvas(c), _warmedCanvases[c]))
            {
                return true;
            }
        }
        return false;
    }

    private UIEventSystem? FindSystem(Scene scene)
    {
        if (_system is { IsAlive: true } known && ReferenceEquals(known.Scene, scene))
        {
            return known;
        }
        _system = UIEventSystem.For(scene);
        return _system;
    }

    private void DrawImage(in UIDrawItem item)
    {
        var top = item.Color;
        var bottom = item.BottomColor;
        if (top.a > 0f || bottom.a > 0f)
        {
            var texture = item.Texture is null ? null : _textures.Get(item.Texture);
            if (texture is not null)
            {
                var id = texture.Texture.Id;
                if (_clampedTextures.Add(id))
                {
                    // Repeat suits the 3D world; at a UI image's edge it would bleed in the opposite edge.
                    Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
                }
                BindTexture(id);
                var span = item.Image?.FillAmount ?? 1f;
                UIQuads.Rectangle(item.Rect, item.CornerRadius, span, top, bottom, UIShader.TexturedMode, item.Rotation);
            }
            else
            {
                UIQuads.Rectangle(item.Rect, item.CornerRadius, 0f, top, bottom, item.CornerRadius > 0f ? UIShader.PlainMode : UIShader.FlatMode, item.Rotation);
            }
            Stats.Quads++;
        }
        if (item.OutlineWidth > 0f && item.OutlineColor.a > 0f)
        {
            UIQuads.Rectangle(item.Rect, item.CornerRadius, item.OutlineWidth, item.OutlineColor, item.OutlineColor, UIShader.PlainMode, item.Rotation);
            Stats.Quads++;
        }
    }

    /// <summary>Sets the scissor an item asks for; false when its clip leaves nothing to draw.</summary>
    private bool Clip(in UIDrawItem item)
    {
        if (!item.HasClip)
        {
            if (_clipping)
            {
                Raylib.EndScissorMode();
                _clipping = false;
                _boundTexture = 0;
                Stats.ClipChanges++;
            }
            return true;
        }
        var clip = item.Clip;
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }
        if (_clipping && x0 == _clipX && y0 == _clipY && x1 - x0 == _clipWidth && y1 - y0 == _clipHeight)
        {
            return true;
        }
        // Starting a scissor draws what the batch holds; the next quads start a fresh draw.
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        _clipping = true;
        (_clipX, _clipY, _clipWidth, _clipHeight) = (x0, y0, x1 - x0, y1 - y0);
        _boundTexture = 0;
        Stats.ClipChanges++;
        return true;
    }
}
