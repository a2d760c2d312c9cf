using System.Numerics;
using Plankway.Desktop.Rendering;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Rendering;
using Raylib_cs;
using static Plankway.Desktop.Rendering.ColorBytes;
using Color = Plankway.Platform.Mathematics.Color;
using Mesh = Plankway.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// The yardstick for the renderer: a plain raylib loop that draws what the game's renderer draws in a
/// frame — the same meshes (the same triangles, uploaded the same way), the same transforms and
/// textures, culled against the same view, repeated meshes of one look as one instanced draw and
/// see-through ones one by one, farthest first — with nothing of the game around it: no scene, no
/// sky, no 3D text, particles or screens. Plain, it shades with raylib's default shader (and its
/// instancing twin, <see cref="BaselineShader"/>); lit, with the game's own surface shader and the
/// scene's light and fog, which tells the cost of the lighting apart from the rest of the renderer.
/// <see cref="Capture"/> takes a frame's primitives from the scene's render world; <see cref="Draw"/>
/// draws them, as often as asked.
/// </summary>
internal sealed unsafe class BaselineDrawer : IDisposable
{
    private readonly Dictionary<Mesh, BaselineMesh> _runtime = new(ReferenceEqualityComparer.Instance);
    private readonly BaselineMesh?[] _primitives = new BaselineMesh?[Enum.GetValues<PrimitiveShape>().Length];
    private readonly TextureCache _textures;
    private readonly Dictionary<BaselineLook, List<Matrix4x4>> _batches = new();
    private readonly List<(BaselineLook Look, Matrix4x4 Model, float Distance)> _blended = new();
    private readonly Shader _instancing;
    private readonly LitShader? _lit;
    private readonly int _litColor;
    private readonly int _litTransform;
    private readonly int _litSurface;
    private RlMaterial _plain;
    private RlMaterial _instanced;
    private Camera3D _camera;
    private float _near;
    private float _far;
    private Raylib_cs.Color _clear;
    private bool _hasCamera;
    private FrameLight _light;

    public BaselineDrawer(GameLog log, string? contentFolder, bool lit = false)
    {
        _textures = new TextureCache(log, contentFolder);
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
            _litColor = Raylib.GetShaderLocation(_lit.Shader, "baseColor");
            _litTransform = Raylib.GetShaderLocation(_lit.Shader, "texTransform");
            _litSurface = Raylib.GetShaderLocation(_lit.Shader, "surface");
        }
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            if (shape != PrimitiveShape.Custom)
            {
                _primitives[(int)shape] = Upload(PrimitiveGeometry.Build(shape));
            }
        }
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
        var placement = camera.Placement;
        var eye = placement.Position;
        _near = MathF.Max(camera.NearClip, 0.01f);
        _far = MathF.Max(camera.FarClip, _near + 0.01f);
        var fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        _camera = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + placement.Forward), GlSpace.Point(placement.Up), fov, CameraProjection.Perspective);
        var frustum = Frustum.FromViewProjection(GlSpace.ViewProjection(eye, placement.Forward, placement.Up, fov, (float)Math.Max(1, width) / Math.Max(1, height), _near, _far));

        _light = FrameLight.From(world);

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || MeshFor(mesh) is not { } uploaded)
            {
                continue;
            }
            var matrix = renderer.Placement.LocalToWorld;
            if (!IsVisible(frustum, mesh, matrix))
            {
                continue;
            }
            var material = renderer.SharedMaterial;
            var key = material is null
                ? new BaselineLook(uploaded, null, Color.White, Vector2.One, Vector2.Zero, 0f, false)
                : new BaselineLook(uploaded, material.Texture is null ? null : _textures.Get(material.Texture), material.Color,
                    material.TextureScale, material.MainTextureOffset, material.Emission, material.Unlit);
            var model = GlSpace.ModelMatrix(matrix);
            Instances++;
            Triangles += uploaded.TriangleCount;
            if (material is not null && material.IsBlended)
            {
                _blended.Add((key, model, Vector3.DistanceSquared(eye, matrix.Translation)));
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
                    DrawSingle(item.Look, item.Model);
                    continue;
                }
                SetLook(ref _instanced, item.Look);
                var model = item.Model;
                Raylib.DrawMeshInstanced(item.Look.Mesh.Mesh, _instanced, &model, 1);
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var mesh in _primitives)
        {
            if (mesh is not null)
            {
                Raylib.UnloadMesh(mesh.Mesh);
            }
        }
        foreach (var mesh in _runtime.Values)
        {
            Raylib.UnloadMesh(mesh.Mesh);
        }
        _runtime.Clear();
        _textures.Dispose();
        Raylib.UnloadShader(_instancing);
        _lit?.Dispose();
        // The materials' maps are ours; the default shader and texture belong to raylib.
        Raylib.MemFree(_plain.Maps);
        Raylib.MemFree(_instanced.Maps);
    }

    private void DrawSingle(in BaselineLook look, in Matrix4x4 model)
    {
        SetLook(ref _plain, look);
        // The model matrix is already in raylib's layout, as the renderer hands it to its instanced draws.
        Raylib.DrawMesh(look.Mesh.Mesh, _plain, model);
    }

    private void SetLook(ref RlMaterial material, in BaselineLook look)
    {
        if (_lit is not null)
        {
            var c = look.Color;
            var color = new Vector4(c.r, c.g, c.b, c.a);
            var transform = new Vector4(look.TextureScale, look.TextureOffset.X, look.TextureOffset.Y);
            var surface = new Vector4(look.Texture is null ? 0f : 1f, look.Emission, look.Unlit ? 1f : 0f, 0f);
            Raylib.SetShaderValue(_lit.Shader, _litColor, &color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_lit.Shader, _litTransform, &transform, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_lit.Shader, _litSurface, &surface, ShaderUniformDataType.Vec4);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(look.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = look.Texture?.Texture ?? new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private BaselineMesh? MeshFor(Mesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            return _primitives[(int)mesh.Shape];
        }
        if (_runtime.TryGetValue(mesh, out var uploaded))
        {
            return uploaded;
        }
        if (mesh.Triangles.Length == 0)
        {
            return null;
        }
        uploaded = Upload(GpuMeshCache.FromRuntimeMesh(mesh));
        _runtime.Add(mesh, uploaded);
        return uploaded;
    }

    /// <summary>The same upload as the renderer's mesh cache: mirrored into OpenGL's axes, 16-bit indices.</summary>
    private static BaselineMesh Upload(MeshGeometry geometry)
    {
        var data = GlMeshData.From(geometry);
        var mesh = data.Upload();
        return new BaselineMesh(mesh, data.TriangleCount);
    }

    /// <summary>The renderer's test: a bounding sphere of the mesh against the view volume, in OpenGL's axes.</summary>
    private static bool IsVisible(in Frustum frustum, Mesh mesh, in Matrix4x4 world)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var localRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var scaleX = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var scaleY = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var scaleZ = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = localRadius * MathF.Sqrt(MathF.Max(scaleX, MathF.Max(scaleY, scaleZ)));
        return frustum.Intersects(GlSpace.Point(Vector3.Transform(localCentre, world)), radius);
    }
}
