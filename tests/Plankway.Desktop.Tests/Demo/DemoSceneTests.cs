/*
 * Loads the demo scene into a headless host and checks what the scene then holds: its camera,
 * renderers, texts and materials. xUnit builds a new instance of the class for each test, so each
 * one starts from a freshly loaded scene. The last test leaves that scene alone and opens a small
 * content folder of its own.
 */
using System.Numerics;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Content;
using Plankway.Platform.Hosting;
using Plankway.Platform.Rendering;

namespace Plankway.Desktop.Tests.Demo;

/// <summary>The demo scene, loaded and run headless: what the host draws (meshes, materials, procedural textures) from content.</summary>
public sealed class DemoSceneTests
{
    private readonly HeadlessHost _host = new();

    public DemoSceneTests()
    {
        DemoLoader.Load(_host.Scene);
        // Components such as DemoWaterScroll look up their renderer in OnBeforeFirstFrame, so
        // frames have to run before materials are read.
        _host.Step(2);
    }

    [Fact]
    public void The_camera_looks_ahead_and_down_the_course_from_behind_the_player()
    {
        var rendering = _host.Scene.Rendering;
        var camera = rendering.MainCamera;
        Assert.NotNull(camera);
        var player = _host.Scene.Find("DemoScene/Player")!;
        var forward = camera.Placement.Forward;
        // The course runs along +Z. With no sideways turn, these limits accept a downward tilt of
        // about 12 to 36 degrees; 20 degrees gives Z 0.94 and Y -0.34.
        Assert.True(forward.Z > 0.8f && forward.Y < -0.2f, $"camera forward {forward}");
        Assert.True(camera.Placement.Position.Z < player.Placement.Position.Z, "the camera is behind the player");
        Assert.NotEmpty(rendering.Lights);
        Assert.True(rendering.Settings.FogEnabled);
    }

    [Fact]
    public void Everything_drawn_has_a_mesh_a_material_and_a_texture_the_host_can_make()
    {
        var renderers = _host.Scene.Rendering.Renderers;
        // Without a minimum count, the loop below would pass on an empty list.
        Assert.True(renderers.Count > 50, $"{renderers.Count} renderers");
        foreach (var renderer in renderers)
        {
            Assert.True(renderer.Mesh is not null, $"{renderer} has no mesh");
            var material = renderer.SharedMaterial;
            Assert.True(material is not null, $"{renderer} has no material");
            // A material without a texture passes; only a named texture must be known.
            Assert.True(material.Texture is null || ProceduralTextures.IsKnown(material.Texture), $"{renderer}: texture '{material.Texture}'");
        }
        var texts = new List<string>();
        foreach (var text in _host.Scene.Rendering.Texts)
        {
            texts.Add(text.Text);
        }
        // Matches a whole entry of the list, so "+50" would not do.
        Assert.Contains("+5", texts);
    }

    [Fact]
    public void Runners_wear_their_own_colour_on_every_part_and_share_it_within_one_runner()
    {
        var player = _host.Scene.Find("DemoScene/Player")!;
        var pink = _host.Scene.Find("DemoScene/RunnerPink")!;
        var playerBody = player.Find("Body")!.Get<MeshRenderer>()!.SharedMaterial!;
        var playerHead = player.Find("Head")!.Get<MeshRenderer>()!.SharedMaterial!;
        var pinkBody = pink.Find("Body")!.Get<MeshRenderer>()!.SharedMaterial!;

        // Same instance, not just equal colours: two copies of one material would fail here.
        Assert.Same(playerBody, playerHead);
        Assert.Equal(player.Get<DemoRunnerColor>()!.Color, playerBody.Color);
        Assert.Equal(pink.Get<DemoRunnerColor>()!.Color, pinkBody.Color);
        Assert.NotEqual(playerBody.Color, pinkBody.Color);
    }

    [Fact]
    public void The_sea_drifts_every_frame()
    {
        var water = _host.Scene.Find("DemoScene/Water")!.Get<MeshRenderer>()!;
        var before = water.SharedMaterial!.MainTextureOffset;
        _host.Step(30);
        var after = water.SharedMaterial!.MainTextureOffset;
        Assert.NotEqual(before, after);
        // At the default Speed, 30 frames of 1/60 s move the offset by (0.002, 0.006), a distance
        // of about 0.006. The offset starts near 0, so its wrap at 1 does not disturb the measure.
        Assert.InRange(Vector2.Distance(before, after), 1e-4f, 0.05f);
    }

    [Fact]
    public void The_games_own_content_cannot_name_the_demos_components()
    {
        using var folder = new TempFolder();
        folder.Write("Lit.json", """{ "components": [ { "type": "DemoAtmosphere" } ] }""");
        var library = GameSession.OpenContent(folder.Path);

        // Opening the folder must succeed; the unknown type is reported only when the template is
        // loaded.
        var error = Assert.Throws<ContentException>(() => library.LoadTemplate("Lit"));

        Assert.Equal("$.components[0].type", error.Error.JsonPath);
        Assert.Contains("DemoAtmosphere", error.Error.Reason);
    }
}
