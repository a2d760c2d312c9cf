namespace Plankway.Desktop.Rendering;

/// <summary>Something drawn flat over the 3D scene each frame (the UI canvas, the debug overlay).</summary>
internal interface IScreenLayer
{
    void Draw(Platform.Scene.Scene scene);
}
