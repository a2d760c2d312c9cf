namespace Plankway.Desktop.Rendering;

/// <summary>What the last frame cost the renderer, for the debug overlay and the benchmark.</summary>
internal sealed class RenderStats
{
    public int DrawCalls;
    public int Instances;
    public int Triangles;
    public int Culled;
    public int Blended;
    public int TextQuads;
    public int Particles;

    public void Reset()
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        Culled = 0;
        Blended = 0;
        TextQuads = 0;
        Particles = 0;
    }
}
