namespace Plankway.Game.Tests;

/// <summary>The shape of the shipped catalogue: how many levels, and where the joystick levels fall among the races.</summary>
public sealed class CatalogueTests
{
    [Fact]
    public void Forty_levels_with_a_joystick_level_every_fifth_from_the_fourth()
    {
        Assert.Equal(40, ShippedContent.LevelCount);
        for (var n = 1; n <= ShippedContent.LevelCount; n++)
        {
            Assert.True(File.Exists(Path.Combine(ShippedContent.Root, "Levels", $"Level_{n}.json")), $"level {n} has no file");
            Assert.True(ShippedContent.JoystickLevels.Contains(n) == (n % 5 == 4), $"level {n} breaks the rhythm of joystick levels");
        }
    }

    [Fact]
    public void Colour_themes_vary_along_the_catalogue()
    {
        var library = ShippedContent.Open();
        var shades = new List<int>();
        for (var n = 1; n <= ShippedContent.LevelCount; n++)
        {
            var root = library.LoadTemplate(ShippedContent.LevelName(n));
            shades.Add(root.Get<Level>()!.colorShadeIndex);
        }
        // Every theme comes up, and no theme stands for more than two levels running.
        Assert.Equal([0, 1, 2, 3], shades.Distinct().Order());
        for (var i = 2; i < shades.Count; i++)
        {
            Assert.False(shades[i] == shades[i - 1] && shades[i] == shades[i - 2], $"levels {i - 1} to {i + 1} share theme {shades[i]}");
        }
    }
}
