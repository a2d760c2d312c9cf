using System.Numerics;
using Raylib_cs;
using Camera = Plankway.Platform.Rendering.Camera;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// How a camera sees the world in a frame of a given size: raylib's camera for drawing, and the view
/// volume (in OpenGL's axes) that decides what is worth drawing.
/// </summary>
internal readonly struct FrameView
{
    private FrameView(Camera camera, int width, int height)
    {
        var placement = camera.Placement;
        Eye = placement.Position;
        Forward = placement.Forward;
        Up = placement.Up;
        Right = placement.Right;
        Near = MathF.Max(camera.NearClip, 0.01f);
        Far = MathF.Max(camera.FarClip, Near + 0.01f);
        var fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        Camera3D = new Camera3D(GlSpace.Point(Eye), GlSpace.Point(Eye + Forward), GlSpace.Point(Up), fov, CameraProjection.Perspective);
        ViewProjection = GlSpace.ViewProjection(Eye, Forward, Up, fov, (float)Math.Max(1, width) / Math.Max(1, height), Near, Far);
        Frustum = Frustum.FromViewProjection(ViewProjection);
    }

    public Vector3 Eye { get; }
    public Vector3 Forward { get; }
    public Vector3 Up { get; }
    public Vector3 Right { get; }
    public float Near { get; }
    public float Far { get; }
    public Camera3D Camera3D { get; }
    public Matrix4x4 ViewProjection { get; }
    public Frustum Frustum { get; }

    public static FrameView Of(Camera camera, int width, int height) => new(camera, width, height);
}
