/*
 * Checks that a texture name that leads to no texture gives null on each call but only one warning
 * in the log.
 */
using Plankway.Desktop.Rendering;
using Plankway.Platform.Diagnostics;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class TextureCacheTests
{
    [Theory]
    [InlineData("lava")]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/hostname")]
    public void A_texture_nobody_can_make_is_reported_once_and_then_drawn_without(string name)
    {
        using var content = new TempFolder();
        var log = new GameLog(sink: null);
        var cache = new TextureCache(log, content.Path);

        Assert.Null(cache.Get(name));
        // The second call must remember the first failure, or the log would fill up frame by
        // frame.
        Assert.Null(cache.Get(name));

        var warnings = 0;
        for (var i = 0; i < log.Count; i++)
        {
            // Looks for the quoted name, so unrelated entries do not count.
            if (log[i].Level == LogLevel.Warning && log[i].Text.Contains($"'{name}'", StringComparison.Ordinal))
            {
                warnings++;
            }
        }
        Assert.Equal(1, warnings);
    }
}
