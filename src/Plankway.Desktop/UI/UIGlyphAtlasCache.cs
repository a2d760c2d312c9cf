namespace Plankway.Desktop.UI;

/// <summary>
/// Glyph atlases made when a text first needs its size. Sizes up to <see cref="ExactUpTo"/> pixels
/// get their own atlas, so a label is drawn one texel a pixel; bigger ones share a ladder of sizes 4 %
/// apart (a popping counter then makes a handful of atlases, not one a frame). Atlases nobody drew
/// with for a while go once their total passes <see cref="ByteBudget"/>.
/// </summary>
internal sealed class UIGlyphAtlasCache : IDisposable
{
    public const int ExactUpTo = 96;
    public const int MaxRasterSize = 160;
    public const int MaxOutlineRadius = 16;
    public const long ByteBudget = 96L * 1024 * 1024;
    private const float LadderStep = 1.04f;

    private readonly Dictionary<AtlasKey, UIGlyphAtlas> _atlases = new();
    private long _bytes;

    public int Count => _atlases.Count;

    public long Bytes => _bytes;

    /// <summary>The raster size an atlas for an em of <paramref name="emPixels"/> is made at.</summary>
    public static int RasterSizeFor(UIFontFace face, float emPixels)
    {
        var ideal = emPixels * face.RasterEmRatio;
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

    public UIGlyphAtlas Get(UIFontFace face, int rasterSize, int outlineRadius, long frame)
    {
        var key = new AtlasKey(face, rasterSize, outlineRadius);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = UIGlyphAtlas.Build(face, rasterSize, outlineRadius);
            atlas.LastUsedFrame = frame;
            _atlases.Add(key, atlas);
            _bytes += atlas.Bytes;
            Trim(frame);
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
        var missing = new List<AtlasKey>();
        foreach (var (face, size, outline) in wanted)
        {
            var key = new AtlasKey(face, size, outline);
            if (!_atlases.ContainsKey(key) && !missing.Contains(key))
            {
                missing.Add(key);
            }
        }
        if (missing.Count == 0)
        {
            return;
        }
        var sheets = new UIGlyphSheet[missing.Count];
        Parallel.For(0, missing.Count, i => sheets[i] = UIGlyphAtlas.BuildSheet(missing[i].Face, missing[i].Size, missing[i].Outline));
        for (var i = 0; i < missing.Count; i++)
        {
            var key = missing[i];
            var atlas = UIGlyphAtlas.Upload(key.Face, key.Size, key.Outline, sheets[i]);
            atlas.LastUsedFrame = frame;
            _atlases.Add(key, atlas);
            _bytes += atlas.Bytes;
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
