/*
 * Lists the template files of a folder and fails with the names that the guide leaves out.
 */
namespace Plankway.Game.Tests;

/// <summary>The content guide (docs/content-format.md) keeps up with the templates a level is built from.</summary>
public sealed class ContentGuideTests
{
    [Theory]
    [InlineData("Course")]
    [InlineData("Levels/Parts")]
    [InlineData("Racers")]
    public void The_guide_names_every_template_of_the_folder(string folder)
    {
        var guide = File.ReadAllText(Path.Combine(ShippedContent.Root, "..", "docs", "content-format.md"));
        var files = Directory.GetFiles(Path.Combine(ShippedContent.Root, folder), "*.json");
        Assert.NotEmpty(files);

        // The name must stand between backticks, closing one included, so a mention of
        // Course/GateSmall does not count for Course/Gate. An empty folder has already failed
        // above, as it would pass here unnoticed.
        var missing = files
            .Select(f => $"{folder}/{Path.GetFileNameWithoutExtension(f)}")
            .Where(name => !guide.Contains($"`{name}`", StringComparison.Ordinal))
            .ToList();

        Assert.True(missing.Count == 0, $"docs/content-format.md does not name {string.Join(", ", missing)}");
    }
}
