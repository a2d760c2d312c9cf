using Plankway.Desktop.Text;

namespace Plankway.Desktop.UI;

/// <summary>
/// The glyph atlases UI text is drawn from. The painter prepares them, before a screen or a level is
/// first drawn, for the size every text rests at: up to <see cref="ExactUpTo"/> pixels each size gets its
/// own atlas, so a label is drawn one texel a pixel; bigger ones share a ladder of sizes 4 % apart. A
/// size that only a tween reaches (a counter popping to 1.2, a title growing in from nothing) is drawn
/// from the nearest prepared atlas of its font, scaled: making an atlas takes tens of milliseconds and
/// megabytes, which a frame mid-race cannot spare, and a passing size looks no different scaled. Only a
/// font with no atlas at all gets one made while drawing. Atlases nobody drew with for a while go once
/// their total passes <see cref="ByteBudget"/>.
/// </summary>
internal sealed class UIGlyphAtlasCache : IDisposable
{
    public const int ExactUpTo = 96;
    public const int MaxRasterSize = 160;
    public const int MaxOutlineRadius = 16;
    public const long ByteBudget = 96L * 1024 * 1024;
    private const float LadderStep = 1.04f;

    private readonly Dictionary<AtlasKey, UIGlyphAtlas> _atlases = new();
    private readonly Func<UIFontFace, int, int, GlyphSheet, UIGlyphAtlas> _upload;
    private long _bytes;

    /// <param name="upload">Makes an atlas of a built sheet; the default puts it on the GPU (the window's thread only).</param>
    public UIGlyphAtlasCache(Func<UIFontFace, int, int, GlyphSheet, UIGlyphAtlas>? upload = null)
    {
        _upload = upload ?? UIGlyphAtlas.Upload;
    }

    public int Count => _atlases.Count;

    public long Bytes => _bytes;

    /// <summary>Atlases made while drawing because their font had none prepared: each one was a stalled frame.</summary>
    public int BuiltWhileDrawing { get; private set; }

    /// <summary>The raster size an atlas for an em of <paramref name="emPixels"/> is made at.</summary>
    public static int RasterSizeFor(UIFontFace face, float emPixels) => RasterSizeFor(emPixels * face.RasterEmRatio);

    private static int RasterSizeFor(float ideal)
    {
        if (ideal <= ExactUpTo)
        {
            return Math.Max(4, (int)MathF.Round(ideal));
        }
        var step = MathF.Round(MathF.Log(ideal / ExactUpTo) / MathF.Log(LadderStep));
        return Math.Min(MaxRasterSize, (int)MathF.Round(ExactUpTo * MathF.Pow(LadderStep, step)));
    }

    /// <summary>The outline radius in atlas pixels for an outline of <paramref name="outlinePixels"/> drawn at <paramref name="scale"/>.</summary>
    public static int OutlineRadiusFor(float outlinePixels, float scale)
    {
        if (!(outlinePixels > 0f) || !(scale > 0f))
        {
            return 0;
        }
        return Math.Clamp((int)MathF.Round(outlinePixels / scale), 1, MaxOutlineRadius);
    }

    /// <summary>
    /// The atlas to draw a text of an em of <paramref name="emPixels"/> with an outline of
    /// <paramref name="outlinePixels"/> from: the one made for that size when it is there, else the
    /// prepared one nearest to it (a larger one first, as shrinking keeps letters sharper than growing).
    /// </summary>
    public UIGlyphAtlas Find(UIFontFace face, float emPixels, float outlinePixels, long frame)
    {
        var ideal = emPixels * face.RasterEmRatio;
        var size = RasterSizeFor(ideal);
        var radius = OutlineRadiusFor(outlinePixels, ideal / size);
        if (!_atlases.TryGetValue(new AtlasKey(face, size, radius), out var atlas))
        {
            atlas = Nearest(face, ideal, outlinePixels);
            if (atlas is null)
            {
                BuiltWhileDrawing++;
                atlas = Add(new AtlasKey(face, size, radius), UIGlyphAtlas.BuildSheet(face, size, radius), frame);
                Trim(frame);
            }
        }
        atlas.LastUsedFrame = frame;
        return atlas;
    }

    /// <summary>
    /// Makes the atlases for these sizes now, the letters of all of them at once on the thread pool,
    /// so that a screen's first showing does not wait for its fonts.
    /// </summary>
    public void Prepare(IReadOnlyList<(UIFontFace Face, int Size, int Outline)> wanted, long frame)
    {
        // Asked again whenever the canvases change: when every atlas is there, nothing is allocated.
        List<AtlasKey>? missing = null;
        for (var i = 0; i < wanted.Count; i++)
        {
            var (face, size, outline) = wanted[i];
            var key = new AtlasKey(face, size, outline);
            if (_atlases.TryGetValue(key, out var had))
            {
                // Asked for again: kept, or the trim below would drop a hidden screen's atlas just prepared.
                had.LastUsedFrame = frame;
            }
            else if (missing?.Contains(key) != true)
            {
                (missing ??= new List<AtlasKey>()).Add(key);
            }
        }
        if (missing is null)
        {
            return;
        }
        var sheets = new GlyphSheet[missing.Count];
        Parallel.For(0, missing.Count, i => sheets[i] = UIGlyphAtlas.BuildSheet(missing[i].Face, missing[i].Size, missing[i].Outline));
        for (var i = 0; i < missing.Count; i++)
        {
            Add(missing[i], sheets[i], frame);
        }
        Trim(frame);
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }
        _atlases.Clear();
        _bytes = 0;
    }

    private UIGlyphAtlas Add(AtlasKey key, GlyphSheet sheet, long frame)
    {
        var atlas = _upload(key.Face, key.Size, key.Outline, sheet);
        atlas.LastUsedFrame = frame;
        _atlases.Add(key, atlas);
        _bytes += atlas.Bytes;
        return atlas;
    }

    /// <summary>
    /// The face's atlas closest to an ideal raster size, by how far it must be scaled (growing counts
    /// double), and then by how far its outline is from the one asked for at that scale.
    /// </summary>
    private UIGlyphAtlas? Nearest(UIFontFace face, float ideal, float outlinePixels)
    {
        UIGlyphAtlas? best = null;
        var bestCost = float.MaxValue;
        foreach (var (key, atlas) in _atlases)
        {
            if (!ReferenceEquals(key.Face, face))
            {
                continue;
            }
            var stretch = MathF.Log(ideal / key.Size);
            var cost = stretch > 0f ? stretch * 2f : -stretch;
            cost += Math.Abs(key.Outline - OutlineRadiusFor(outlinePixels, ideal / key.Size)) * 0.5f;
            if (cost < bestCost)
            {
                best = atlas;
                bestCost = cost;
            }
        }
        return best;
    }

    /// <summary>Drops the longest-unused atlases until the total fits, never one drawn with this frame.</summary>
    private void Trim(long frame)
    {
        while (_bytes > ByteBudget)
        {
            AtlasKey? oldest = null;
            var oldestFrame = long.MaxValue;
            foreach (var (key, atlas) in _atlases)
            {
                if (atlas.LastUsedFrame < frame && atlas.LastUsedFrame < oldestFrame)
                {
                    oldest = key;
                    oldestFrame = atlas.LastUsedFrame;
                }
            }
            if (oldest is not { } victim)
            {
                return;
            }
            var gone = _atlases[victim];
            _atlases.Remove(victim);
            _bytes -= gone.Bytes;
            gone.Dispose();
        }
    }

    private readonly record struct AtlasKey(UIFontFace Face, int Size, int Outline);
}
