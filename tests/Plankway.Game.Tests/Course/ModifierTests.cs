/*
 * Checks that Modifier writes symbol and number to its text, with no special case for a negative
 * number, and puts its colour on the panel.
 */
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

public sealed class ModifierTests
{
    [Theory]
    [InlineData("×", 2, "×2")]
    [InlineData("+", 10, "+10")]
    [InlineData("+", -3, "+-3")]
    public void The_sign_shows_its_symbol_then_its_number_on_a_panel_of_its_colour(string symbol, int value, string label)
    {
        var course = new CourseScene();
        var sign = course.Scene.CreateObject("Sign");
        // Kept inactive until the fields are filled in, so the modifier does not come alive with
        // them unset.
        sign.SetActive(false);
        var panel = sign.Add<MeshRenderer>();
        var shared = new Material("panel");
        panel.SharedMaterial = shared;
        var modifier = sign.Add<Modifier>();
        modifier.color = new Color(0.1f, 0.8f, 0.3f, 1f);
        modifier.modifierValue = value;
        modifier.symbol = symbol;
        modifier.modifierText = course.Scene.CreateObject("Text", sign).Add<Text3D>();
        modifier.meshRenderer = panel;
        sign.SetActive(true);

        course.Host.Step();

        Assert.Equal(label, modifier.modifierText.Text);
        Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 1f), panel.Material.Color);
        // The tint must go to the panel's own material, not to one that other renderers may share.
        Assert.Equal(Color.White, shared.Color);
    }
}
