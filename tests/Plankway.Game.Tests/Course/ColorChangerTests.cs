/*
 * Checks that a colour event changes either a model's material or a camera's background, picked by
 * the index it carries. Make builds one changer and returns the mesh and camera, so that a test
 * can see both the target that changed and the one left alone. Tests raise the class-wide event
 * themselves, except the last, where a Level does it in its first frame.
 */
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ColorChangerTests : FreshLaunch
{
    private static readonly Color Sky = new(0.55f, 0.8f, 0.98f);

    private readonly CourseScene _course = new();
    /// <summary>
    /// Three materials against two colours: index 2 is valid for a model but one too many for a
    /// background.
    /// </summary>
    private readonly Material[] _materials = [new Material("sand"), new Material("snow"), new Material("lava")];
    private readonly Color[] _colors = [new Color(1f, 0f, 0f), new Color(0f, 1f, 0f)];
    private readonly Material _original = new("original");

    private (ColorChanger Changer, MeshRenderer Mesh, Camera Camera) Make(bool is3dModel)
    {
        var obj = _course.Scene.CreateObject("Theme");
        // Inactive until the fields are filled, so the changer is not switched on half wired.
        obj.SetActive(false);
        var mesh = obj.Add<MeshRenderer>();
        mesh.SharedMaterial = _original;
        var camera = _course.Scene.CreateObject("Camera").Add<Camera>();
        // This colour is not in the list, so an untouched background can be told from a recoloured
        // one.
        camera.BackgroundColor = Sky;
        var changer = obj.Add<ColorChanger>();
        changer.is3dModel = is3dModel;
        changer.materials = _materials;
        changer.mesh = mesh;
        changer.colors = _colors;
        changer.camera = camera;
        obj.SetActive(true);
        return (changer, mesh, camera);
    }

    [Fact]
    public void A_model_takes_the_material_of_the_index_and_leaves_the_camera_alone()
    {
        var (_, mesh, camera) = Make(is3dModel: true);

        CustomEventManager.UpdateColor(2);

        Assert.Same(_materials[2], mesh.SharedMaterial);
        Assert.Equal(Sky, camera.BackgroundColor);
    }

    [Fact]
    public void A_background_takes_the_colour_of_the_index_and_leaves_the_model_alone()
    {
        var (_, mesh, camera) = Make(is3dModel: false);

        CustomEventManager.UpdateColor(1);

        Assert.Equal(_colors[1], camera.BackgroundColor);
        Assert.Same(_original, mesh.SharedMaterial);
    }

    /// <summary>
    /// The first two rows are the first index past the end, 3 of three materials and 2 of two
    /// colours; the last is below the start.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    [InlineData(true, -1)]
    public void An_index_past_the_list_warns_once_and_changes_nothing(bool is3dModel, int index)
    {
        var (_, mesh, camera) = Make(is3dModel);

        CustomEventManager.UpdateColor(index);

        Assert.Same(_original, mesh.SharedMaterial);
        Assert.Equal(Sky, camera.BackgroundColor);
        var lines = _course.Scene.Log.Snapshot();
        // Single fails on a second matching line as well as on none, which is what proves "once".
        Assert.Single(lines, line => line.Level == LogLevel.Warning && line.Text.Contains("colour index", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void The_level_root_announces_its_shade_before_its_first_frame()
    {
        var (_, mesh, _) = Make(is3dModel: true);
        // The index is set after the Level has been added, so it has to be read during the first
        // frame, not on adding.
        _course.Scene.CreateObject("Level").Add<Level>().colorShadeIndex = 1;

        _course.Host.Step();

        Assert.Same(_materials[1], mesh.SharedMaterial);
    }
}
