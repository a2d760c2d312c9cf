namespace Plankway.Game.Tests;

/// <summary>The shape of the shipped catalogue: how many levels, and where the joystick levels fall among the races.</summary>
public sealed class CatalogueTests
{
    [Fact]
    public void Each_level_of_the_catalogue_has_its_file_none_lies_past_it_and_every_fifth_from_the_fourth_is_a_joystick_level()
    {
        Assert.True(ShippedContent.LevelCount > 0);
        // A level file past the count is never played: the catalogue's count was not raised with it.
        var next = ShippedContent.LevelCount + 1;
        Assert.False(File.Exists(Path.Combine(ShippedContent.Root, "Levels", $"Level_{next}.json")), $"Levels/Level_{next}.json is past the catalogue's {ShippedContent.LevelCount} levels in Scenes/Main");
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
