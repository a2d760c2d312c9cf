using System.Numerics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// A headless scene with the input controller on a 1080-pixel-wide screen and a finger to press, drag
/// and lift; schemes and panels go on objects made with <see cref="Add{T}"/>. Resets the class-wide state.
/// </summary>
internal sealed class SchemeStage : FreshLaunch
{
    public static readonly Vector2 Centre = new(540, 900);

    public SchemeStage()
    {
        Host.Scene.RethrowComponentErrors = true;
        Host.Input.ScreenWidth = 1080;
        Input = Host.Scene.CreateObject("InputController").Add<InputController>();
    }

    public HeadlessHost Host { get; } = new();

    public InputController Input { get; }

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Host.Scene.CreateObject(name, parent).Add<T>();

    public void Press(Vector2 at)
    {
        Host.Input.PressPointer(at);
        Host.Step();
    }

    /// <summary>Moves the held finger by a whole offset in one frame.</summary>
    public void DragBy(float dx, float dy = 0f)
    {
        Host.Input.MovePointer(Host.Input.Pointer + new Vector2(dx, dy));
        Host.Step();
    }

    public void Release()
    {
        Host.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>Press, one drag by the offset, release.</summary>
    public void Stroke(float dx, float dy = 0f)
    {
        Press(Centre);
        DragBy(dx, dy);
        Release();
    }

}
