using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class LevelLookTests
{
    [Theory]
    [InlineData(1, "Water0", "Grass0")]
    [InlineData(2, "Water1", "Grass1")]
    [InlineData(3, "Water2", "Grass2")]
    [InlineData(5, "Water3", "Grass3")]
    public void The_sea_and_the_islands_take_the_level_shade_and_the_sea_keeps_drifting(int number, string water, string grass)
    {
        using var race = new LevelRace(number);
        var root = race.Level.Owner;

        // The camera's sky takes the same shade, from its own list of colours.
        var camera = root.GetInChildren<Camera>()!;
        var sky = camera.Owner.Get<ColorChanger>()!;
        Assert.False(sky.is3dModel);
        Assert.Equal(sky.colors[race.Level.colorShadeIndex], camera.BackgroundColor);
        var sea = Find(root, "Water")!.Get<MeshRenderer>()!;
        var start = Find(root, "Start")!.Find("Grass")!.Get<MeshRenderer>()!;

        // The shade is switched before the sea's drift takes hold of its material, so the drift moves the shaded one.
        Assert.Equal(water, sea.Material.Name);
        Assert.Equal(grass, start.Material.Name);
        var before = sea.Material.MainTextureOffset;
        race.Host.StepSeconds(1f);
        Assert.NotEqual(before, sea.Material.MainTextureOffset);
    }

    private static SceneObject? Find(SceneObject root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).Name == name)
            {
                return root.GetChild(i);
            }
        }
        return null;
    }
}
