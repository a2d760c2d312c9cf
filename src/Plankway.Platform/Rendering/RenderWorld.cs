/*
 * Keeps one list per kind of drawable component, plus the scene's render settings. Components add
 * themselves from OnEnabled and take themselves out in OnDisabled, so the lists hold what is
 * enabled now. Whoever draws reads them through the read-only properties and picks the viewpoint
 * with MainCamera.
 */
using Plankway.Platform.Scene;

namespace Plankway.Platform.Rendering;

/// <summary>What a scene has to draw: the running renderers, texts, particle effects, cameras and lights.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Text3D> _texts = new(16);
    private readonly List<ParticleEffect> _effects = new(512);
    private readonly List<Camera> _cameras = new(2);
    private readonly List<Light> _lights = new(2);

    public RenderSettings Settings { get; } = new();

    /// <summary>
    /// These are live views of the lists, not copies, so enabling or disabling a component while
    /// looping over one changes it underfoot.
    /// </summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Text3D> Texts => _texts;
    public IReadOnlyList<ParticleEffect> Effects => _effects;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The camera the scene is drawn from: the first running one tagged "MainCamera", else the first running one.</summary>
    public Camera? MainCamera
    {
        // Searched afresh on each read, so a changed tag or a disabled camera counts at once. With
        // an untagged camera listed first and a tagged one second, the second wins; with no
        // cameras the result is null.
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].Owner.CompareTag(Camera.MainCameraTag))
                {
                    return _cameras[i];
                }
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);
    internal void Remove(MeshRenderer r) => IdentityLists.Remove(_renderers, r);
    internal void Add(Text3D t) => AddOnce(_texts, t);
    internal void Remove(Text3D t) => IdentityLists.Remove(_texts, t);
    internal void Add(ParticleEffect e) => AddOnce(_effects, e);
    internal void Remove(ParticleEffect e) => IdentityLists.Remove(_effects, e);
    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => IdentityLists.Remove(_cameras, c);
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => IdentityLists.Remove(_lights, l);

    /// <summary>
    /// Adding an item that is already listed changes nothing, so it is not drawn twice.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (IdentityLists.IndexOf(list, item) < 0)
        {
            list.Add(item);
        }
    }
}
