namespace Plankway.Platform.Hosting;

/// <summary>Draws a scene; called once a frame between the after-frame work and the end of the frame.</summary>
public interface ISceneRenderer
{
    void Draw(Scene.Scene scene);
}
