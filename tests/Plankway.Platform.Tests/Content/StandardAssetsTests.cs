/*
 * Tests the mesh and material readers that StandardAssets.Register adds to a content library.
 * Templates name a primitive mesh or a material file on a MeshRenderer, and the tests follow the
 * resulting objects from prototype to scene copies. They check when a material is shared and when
 * it becomes separate, and that a bad asset is reported at the field that named it.
 */
using Plankway.Platform.Content;
using Plankway.Platform.Hosting;
using Plankway.Platform.Rendering;

namespace Plankway.Platform.Tests.Content;

public class StandardAssetsTests
{
    private static ContentLibrary LibraryOver(ContentFolder folder)
    {
        var library = folder.Library();
        // Has to come before a template with such fields is loaded, because the loader refuses a
        // shared asset type that has no reader.
        StandardAssets.Register(library);
        return library;
    }

    [Fact]
    public void Named_materials_are_read_once_and_shared_until_a_copy_asks_for_its_own()
    {
        using var folder = new ContentFolder()
            .Write("Materials/Wood.material", """{ "color": "#C08040", "texture": "wood", "textureScale": [2, 1] }""")
            .Write("Plank", """{ "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "SharedMaterial": "Materials/Wood" } ] }""")
            .Write("Beam", """{ "components": [ { "type": "MeshRenderer", "Mesh": "Cylinder", "SharedMaterial": "Materials/Wood" } ] }""");
        var library = LibraryOver(folder);

        var plank = library.LoadTemplate("Plank").Get<MeshRenderer>()!;
        var beam = library.LoadTemplate("Beam").Get<MeshRenderer>()!;
        // Two different templates name the same file, and both must hold the one material object.
        Assert.Same(plank.SharedMaterial, beam.SharedMaterial);
        Assert.Equal("wood", plank.SharedMaterial!.Texture);
        // 0xC0 is 192, so the red channel is 192 / 255, about 0.753, compared to five decimal
        // places.
        Assert.Equal(0xC0 / 255f, plank.SharedMaterial.Color.r, 5);
        Assert.Equal(PrimitiveShape.Cylinder, beam.Mesh!.Shape);

        var scene = new HeadlessHost().Scene;
        var a = scene.Create(library.LoadTemplate("Plank")).Get<MeshRenderer>()!;
        var b = scene.Create(library.LoadTemplate("Plank")).Get<MeshRenderer>()!;
        // Creating scene objects copies the components but not the material they point at.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        // Reading Material gives this renderer its own material and makes it the SharedMaterial
        // too, so b keeps the colour from the file.
        a.Material.Color = new Mathematics.Color(1, 0, 0);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(0xC0 / 255f, b.SharedMaterial!.Color.r, 5);
    }

    [Theory]
    [InlineData("""{ "type": "MeshRenderer", "Mesh": "Teapot" }""", "Mesh", "no primitive mesh named 'Teapot'")]
    [InlineData("""{ "type": "MeshRenderer", "SharedMaterial": "Materials/Missing" }""", "SharedMaterial", "no material file 'Materials/Missing.material'")]
    [InlineData("""{ "type": "MeshRenderer", "SharedMaterial": { "colour": "#FFFFFF" } }""", "SharedMaterial", "unknown material key 'colour'")]
    [InlineData("""{ "type": "MeshRenderer", "SharedMaterial": { "color": "red" } }""", "SharedMaterial", "a colour is")]
    public void Bad_assets_name_the_file_and_the_json_path(string component, string field, string reason)
    {
        // With two dollar signs, double braces insert the component and single braces stay as
        // JSON.
        using var folder = new ContentFolder().Write("Bad", $$"""{ "components": [ {{component}} ] }""");
        var library = LibraryOver(folder);
        var error = Assert.Throws<ContentException>(() => library.LoadTemplate("Bad"));
        Assert.Contains("Bad.json", error.Message);
        Assert.Contains($"$.components[0].{field}", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
