using System.Numerics;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Rendering;
using Raylib_cs;
using static Plankway.Desktop.Rendering.ColorBytes;
using RlMaterial = Raylib_cs.Material;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// The yardstick for the renderer: a plain raylib loop that draws what the game's renderer draws in a
/// frame — the renderer's own uploaded meshes and textures, culled and keyed by the renderer's own
/// code (<see cref="DrawKey.Classify"/>), repeated meshes of one key as one instanced draw and
/// see-through ones one by one, farthest first — with nothing of the game around it: no scene, no
/// sky, no 3D text, particles or screens. Plain, it shades with raylib's default shader (and its
/// instancing twin, <see cref="BaselineShader"/>); lit, with the game's own surface shader and the
/// scene's light and fog, which tells the cost of the lighting apart from the rest of the renderer.
/// <see cref="Capture"/> takes a frame's primitives from the scene's render world; <see cref="Draw"/>
/// draws them, as often as asked.
/// </summary>
internal sealed unsafe class BaselineDrawer : IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly Dictionary<DrawKey, List<Matrix4x4>> _batches = new();
    private readonly List<(DrawKey Key, Matrix4x4 Model, float Distance)> _blended = new();
    private readonly Shader _instancing;
    private readonly LitShader? _lit;
    private readonly Texture2D _white;
    private RlMaterial _plain;
    private RlMaterial _instanced;
    private Camera3D _camera;
    private float _near;
    private float _far;
    private Raylib_cs.Color _clear;
    private bool _hasCamera;
    private FrameLight _light;

    /// <param name="renderer">The game's renderer, whose meshes and textures are drawn.</param>
    public BaselineDrawer(RaylibRenderer renderer, bool lit = false)
    {
        _renderer = renderer;
        _plain = Raylib.LoadMaterialDefault();
        _instancing = Raylib.LoadShaderFromMemory(BaselineShader.Vertex, BaselineShader.Fragment);
        _instancing.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancing, "instanceTransform");
        _instanced = Raylib.LoadMaterialDefault();
        _instanced.Shader = _instancing;
        if (lit)
        {
            _lit = new LitShader();
            _plain.Shader = _lit.Shader;
            _instanced.Shader = _lit.Shader;
        }
        _white = TextureCache.White();
    }

    /// <summary>Draw calls of the last capture: one per batch and one per see-through mesh.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes of the last capture.</summary>
    public int Instances { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Takes the frame's primitives: what the renderer would draw with the main camera now.</summary>
    public void Capture(RenderWorld world, int width, int height)
    {
        foreach (var list in _batches.Values)
        {
            list.Clear();
        }
        _blended.Clear();
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        var camera = world.MainCamera;
        _hasCamera = camera is not null;
        var settings = world.Settings;
        _clear = ToRaylib(camera is null || settings.FogEnabled ? settings.FogColor : camera.BackgroundColor);
        if (camera is null)
        {
            return;
        }
        var view = FrameView.Of(camera, width, height);
        _near = view.Near;
        _far = view.Far;
        _camera = view.Camera3D;
        _light = FrameLight.From(world);

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var sight = DrawKey.Classify(renderers[i], _renderer.Meshes, _renderer.Textures, view.Frustum, _renderer.Frame, out var key, out var matrix);
            if (sight is MeshSight.Nothing or MeshSight.Culled)
            {
                continue;
            }
            var model = GlSpace.ModelMatrix(matrix);
            Instances++;
            Triangles += key.Mesh.TriangleCount;
            if (sight == MeshSight.Blended)
            {
                _blended.Add((key, model, Vector3.DistanceSquared(view.Eye, matrix.Translation)));
                continue;
            }
            if (!_batches.TryGetValue(key, out var list))
            {
                list = new List<Matrix4x4>();
                _batches.Add(key, list);
            }
            list.Add(model);
        }
        _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var list in _batches.Values)
        {
            if (list.Count > 0)
            {
                DrawCalls++;
            }
        }
        DrawCalls += _blended.Count;
    }

    /// <summary>One frame of the plain loop: clear, the captured meshes, swap.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        if (_hasCamera)
        {
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            _lit?.SetFrame(_light);
            foreach (var (key, list) in _batches)
            {
                if (list.Count == 0)
                {
                    continue;
                }
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                // The game's shader takes its model matrix per instance only, so lit, a single mesh is a batch of one.
                if (span.Length == 1 && _lit is null)
                {
                    DrawSingle(key, span[0]);
                    continue;
                }
                SetLook(ref _instanced, key);
                fixed (Matrix4x4* first = span)
                {
                    Raylib.DrawMeshInstanced(key.Mesh.Mesh, _instanced, first, span.Length);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in _blended)
            {
                if (_lit is null)
                {
                    DrawSingle(item.Key, item.Model);
                    continue;
                }
                SetLook(ref _instanced, item.Key);
                var model = item.Model;
                Raylib.DrawMeshInstanced(item.Key.Mesh.Mesh, _instanced, &model, 1);
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_instancing);
        _lit?.Dispose();
        // The materials' maps are ours; the default shader and texture belong to raylib, the meshes and
        // textures to the game's renderer.
        Raylib.MemFree(_plain.Maps);
        Raylib.MemFree(_instanced.Maps);
    }

    private void DrawSingle(in DrawKey key, in Matrix4x4 model)
    {
        SetLook(ref _plain, key);
        // The model matrix is already in raylib's layout, as the renderer hands it to its instanced draws.
        Raylib.DrawMesh(key.Mesh.Mesh, _plain, model);
    }

    private void SetLook(ref RlMaterial material, in DrawKey key)
    {
        _lit?.SetSurface(key);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(key.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = key.Texture?.Texture ?? _white;
    }
}
