using Plankway.Desktop.Rendering;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class ProceduralTexturesTests
{
    [Theory]
    [InlineData("water")]
    [InlineData("sand")]
    [InlineData("grass")]
    [InlineData("checker")]
    public void Repeating_textures_show_no_seam_where_one_copy_meets_the_next(string name)
    {
        const int size = 128;
        var pixels = ProceduralTextures.Paint(name, size)!;
        // The jump from the last column to the first (the seam) is no bigger than the usual jump
        // between two neighbouring columns inside the texture.
        var seam = ColumnDifference(pixels, size, size - 1, 0) + RowDifference(pixels, size, size - 1, 0);
        var inside = 0.0;
        for (var i = 0; i < size - 1; i++)
        {
            inside = Math.Max(inside, ColumnDifference(pixels, size, i, i + 1) + RowDifference(pixels, size, i, i + 1));
        }
        Assert.True(seam <= inside * 1.05 + 0.5, $"{name}: seam {seam:0.0} against {inside:0.0} inside");
    }

    [Fact]
    public void Painted_textures_are_not_flat_and_the_same_every_time()
    {
        foreach (var name in new[] { "water", "checker", "wood", "sand", "grass" })
        {
            Assert.True(ProceduralTextures.IsKnown(name));
            var first = ProceduralTextures.Paint(name, 64)!;
            Assert.Equal(first, ProceduralTextures.Paint(name, 64));
            var distinct = new HashSet<int>();
            for (var i = 0; i < first.Length; i += 4)
            {
                distinct.Add(first[i] << 16 | first[i + 1] << 8 | first[i + 2]);
                Assert.Equal(255, first[i + 3]);
            }
            Assert.True(distinct.Count >= 2, $"{name} is one flat colour");
        }
        Assert.False(ProceduralTextures.IsKnown("lava"));
        Assert.Null(ProceduralTextures.Paint("lava"));
    }

    [Fact]
    public void Every_texture_the_content_names_is_one_the_renderer_loads_ahead()
    {
        // The renderer loads these before a level's first frame; one left out would be painted and
        // uploaded mid-race, the first time something wearing it comes into view.
        var content = Plankway.Desktop.CommandLine.ContentFolder.Resolve(null, [AppContext.BaseDirectory], out _)!;
        var named = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(content, "*.*", SearchOption.AllDirectories))
        {
            // Materials, levels and templates are text; fonts and licences name no textures.
            if (Path.GetExtension(file) is not (".json" or ".material"))
            {
                continue;
            }
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(
                File.ReadAllText(file), "\"texture\"\\s*:\\s*\"([^\"]+)\"", System.Text.RegularExpressions.RegexOptions.IgnoreCase))
            {
                named.Add(m.Groups[1].Value);
            }
        }
        Assert.NotEmpty(named);
        var files = new HashSet<string>(TextureCache.FileTextureNames(Path.Combine(content, "Textures")));
        foreach (var name in named)
        {
            // An image file under content/Textures, or one the game paints.
            Assert.True(files.Contains(name) || ProceduralTextures.Paint(name) is not null, $"texture '{name}' is neither a file nor painted");
        }
    }

    /// <summary>Mean absolute colour difference between two columns.</summary>
    private static double ColumnDifference(byte[] pixels, int size, int a, int b)
    {
        var sum = 0.0;
        for (var y = 0; y < size; y++)
        {
            for (var c = 0; c < 3; c++)
            {
                sum += Math.Abs(pixels[(y * size + a) * 4 + c] - pixels[(y * size + b) * 4 + c]);
            }
        }
        return sum / size;
    }

    private static double RowDifference(byte[] pixels, int size, int a, int b)
    {
        var sum = 0.0;
        for (var x = 0; x < size; x++)
        {
            for (var c = 0; c < 3; c++)
            {
                sum += Math.Abs(pixels[(a * size + x) * 4 + c] - pixels[(b * size + x) * 4 + c]);
            }
        }
        return sum / size;
    }
}
