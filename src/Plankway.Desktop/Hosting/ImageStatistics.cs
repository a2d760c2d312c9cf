namespace Plankway.Desktop.Hosting;

/// <summary>How much a picture holds: enough to tell a drawn scene from a blank or one-colour window.</summary>
internal readonly record struct ImageStatistics(int Width, int Height, int DistinctColors, double MeanBrightness, double MostCommonShare)
{
    /// <summary>Statistics of RGBA pixels (alpha ignored: a window has none worth counting).</summary>
    public static ImageStatistics FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var pixels = width * height;
        if (pixels <= 0 || rgba.Length < pixels * 4)
        {
            return new ImageStatistics(width, height, 0, 0, 1);
        }
        var counts = new Dictionary<int, int>();
        double brightness = 0;
        for (var i = 0; i < pixels; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            var key = (r << 16) | (g << 8) | b;
            counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
            brightness += 0.2126 * r + 0.7152 * g + 0.0722 * b;
        }
        var most = 0;
        foreach (var n in counts.Values)
        {
            most = Math.Max(most, n);
        }
        return new ImageStatistics(width, height, counts.Count, brightness / pixels, (double)most / pixels);
    }

    /// <summary>The lines `screenshot --stats` prints, one "name: value" each.</summary>
    public string Format() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"size: {Width}x{Height}\ndistinct_colors: {DistinctColors}\nmean_brightness: {MeanBrightness:0.0}\nmost_common_share: {MostCommonShare:0.000}");
}
