using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Rendering;
using Raylib_cs;
using static Plankway.Desktop.Rendering.ColorBytes;
using Camera = Plankway.Platform.Rendering.Camera;
using Color = Plankway.Platform.Mathematics.Color;
using Material = Plankway.Platform.Rendering.Material;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// Draws a scene's render world with raylib: opaque meshes batched into instanced draws by mesh and
/// look, unblended, then everything see-through farthest first with depth writes off, then the screen
/// layers.
/// Nothing here allocates per frame once the batches have grown to the scene's size.
/// </summary>
internal sealed unsafe class RaylibRenderer : ISceneRenderer, IDisposable
{
    public const string FontFileName = "Comfortaa-Bold.ttf";

    private const int SpareBatchesAhead = 64;

    private static readonly Material FallbackMaterial = new("Default");

    // A comparison of our own: sorting by the items' IComparable makes the runtime's default comparer the
    // first time see-through things show, an allocation in the middle of a race.
    private static readonly Comparison<BlendedItem> BlendedOrder = static (a, b) => a.CompareTo(b);

    // Near batches first: what they cover is then rejected by the depth test before any shading.
    private static readonly Comparison<DrawBatch> NearestFirst = static (a, b) => a.Nearest.CompareTo(b.Nearest);

    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly WorldTextRenderer _text;
    private readonly ParticleDrawer _particles;
    // Sized for a busy level's looks from the start: a list or table that grows is an allocation in a frame.
    private readonly Dictionary<DrawKey, DrawBatch> _batches = new(256);
    private readonly List<DrawBatch> _frameBatches = new(256);
    private readonly List<DrawKey> _staleKeys = new(256);
    private readonly Stack<DrawBatch> _spareBatches = new();
    private readonly List<IScreenLayer> _layers = new();
    private readonly Texture2D _white;
    private Raylib_cs.Material _material;
    // Room for a busy level's see-through things from the start (a tall stack seen through is a pane a
    // plank, besides the gates, particles and labels): growing mid-race is an allocation in the frame.
    private BlendedItem[] _blended = new BlendedItem[1024];
    private DrawKey[] _blendedKeys = new DrawKey[512];
    private Matrix4x4[] _blendedTransforms = new Matrix4x4[512];
    private int _blendedCount;
    private int _blendedMeshCount;
    private long _frame;
    private bool _captureRequested;
    private Image _capture;
    private bool _hasCapture;

    public RaylibRenderer(GameLog log, string? contentFolder)
    {
        // The labels' letters are rasterised and outlined on the thread pool while the window's thread
        // compiles shaders and uploads textures; only their upload waits for it.
        var fontPath = contentFolder is null ? null : Path.Combine(contentFolder, "Fonts", FontFileName);
        var labels = Task.Run(() => WorldTextRenderer.Prepare(fontPath));
        _shader = new LitShader();
        if (!_shader.IsValid)
        {
            log.Error("The surface shader did not compile (OpenGL 3.3 is needed); only the screen layers are drawn.");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _meshes = new GpuMeshCache(log);
        _textures = new TextureCache(log, contentFolder);
        // Every texture a material can name, now: the first plank drawn mid-race would otherwise paint one.
        _textures.PrepareAll();
        // Looks come and go (a shattered pane, a colour tween): batches for them are taken from a pile made now.
        for (var i = 0; i < SpareBatchesAhead; i++)
        {
            _spareBatches.Push(new DrawBatch(default));
        }
        _text = new WorldTextRenderer(labels.GetAwaiter().GetResult(), log);
        _particles = new ParticleDrawer();
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Layers drawn over the 3D scene, in order.</summary>
    public void AddLayer(IScreenLayer layer) => _layers.Add(layer);

    /// <summary>Asks for the next frame's picture, read back before it is shown.</summary>
    public void RequestCapture() => _captureRequested = true;

    /// <summary>The captured picture, handed over to the caller (who unloads it), if one was taken.</summary>
    public bool TryTakeCapture(out Image image)
    {
        image = _capture;
        if (!_hasCapture)
        {
            return false;
        }
        _hasCapture = false;
        _capture = default;
        return true;
    }

    public void Draw(Platform.Scene.Scene scene)
    {
        _frame++;
        Stats.Reset();
        var world = scene.Rendering;
        var camera = world.MainCamera;
        _meshes.PrepareNewRoots(scene, _frame);
        Raylib.BeginDrawing();
        // With fog the clear colour is the fog's (what lies below the horizon); the sky is painted above it.
        var settings = world.Settings;
        Raylib.ClearBackground(ToRaylib(camera is null || settings.FogEnabled ? settings.FogColor : camera.BackgroundColor));
        if (camera is not null && _shader.IsValid)
        {
            DrawWorld(world, camera);
        }
        GlMultisample.Off();
        for (var i = 0; i < _layers.Count; i++)
        {
            _layers[i].Draw(scene);
        }
        GlMultisample.On();
        if (_captureRequested)
        {
            _captureRequested = false;
            if (_hasCapture)
            {
                Raylib.UnloadImage(_capture);
            }
            // The layers' 2D drawing still sits in raylib's batch until it is flushed.
            Rlgl.DrawRenderBatchActive();
            _capture = Raylib.LoadImageFromScreen();
            _hasCapture = _capture.Data is not null;
        }
        Raylib.EndDrawing();
        _meshes.Sweep(_frame);
    }

    public void Dispose()
    {
        if (_hasCapture)
        {
            Raylib.UnloadImage(_capture);
            _hasCapture = false;
        }
        _particles.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        // The material's maps are ours to free; its shader and textures are unloaded by their owners.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
    }

    private void DrawWorld(RenderWorld world, Camera camera)
    {
        var placement = camera.Placement;
        var eye = placement.Position;
        var forward = placement.Forward;
        var up = placement.Up;
        var near = MathF.Max(camera.NearClip, 0.01f);
        var far = MathF.Max(camera.FarClip, near + 0.01f);
        var glEye = GlSpace.Point(eye);
        var glTarget = GlSpace.Point(eye + forward);
        var glUp = GlSpace.Point(up);
        var fov = Math.Clamp(camera.FieldOfView, 1f, 179f);

        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var viewProjection = GlSpace.ViewProjection(eye, forward, up, fov, (float)width / height, near, far);
        var frustum = Frustum.FromViewProjection(viewProjection);
        DrawSky(world.Settings, camera, viewProjection, eye, forward, width, height);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(glEye, glTarget, glUp, fov, CameraProjection.Perspective));
        _shader.SetFrame(FrameLight.From(world));

        GatherAndDrawOpaque(world, frustum, eye);
        GatherBlended(world, frustum, eye);
        if (_blendedCount > 0)
        {
            DrawBlended(world, placement.Right, up);
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The background colour at the top of the screen fading into the fog colour at the horizon, so the
    /// fogged sea meets the sky without a seam. Only the part above the horizon is painted: below it the
    /// clear colour already is the fog's. Without fog the background colour alone fills the screen.
    /// </summary>
    private static void DrawSky(RenderSettings settings, Camera camera, in Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, int width, int height)
    {
        if (!settings.FogEnabled)
        {
            return;
        }
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return;
        }
        // A point far along the level view direction sits on the horizon.
        var far = eye + Vector3.Normalize(flat) * (camera.FarClip * 0.9f);
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(far), 1), viewProjection);
        if (clip.W <= 0)
        {
            return;
        }
        var horizon = (int)MathF.Round((1f - (clip.Y / clip.W + 1f) * 0.5f) * height);
        var top = ToRaylib(camera.BackgroundColor);
        var fog = ToRaylib(settings.FogColor);
        if (horizon > 0)
        {
            // No edge to smooth: it runs from the window's top into the fog colour the screen was cleared with.
            GlMultisample.Off();
            Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(horizon, height), top, fog);
            GlMultisample.On();
        }
    }

    private void GatherAndDrawOpaque(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        var renderers = world.Renderers;
        DrawBatch? last = null;
        _blendedCount = 0;
        _blendedMeshCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh is null)
            {
                continue;
            }
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu is null)
            {
                continue;
            }
            var matrix = renderer.Placement.LocalToWorld;
            if (!IsVisible(frustum, mesh, matrix))
            {
                Stats.Culled++;
                continue;
            }
            // The shared material: asking for the renderer's own one would copy it.
            var material = renderer.SharedMaterial ?? FallbackMaterial;
            var key = new DrawKey(
                gpu,
                material.Texture is null ? null : _textures.Get(material.Texture),
                material.Color,
                material.TextureScale,
                material.MainTextureOffset,
                material.Emission,
                material.Unlit);
            var model = GlSpace.ModelMatrix(matrix);
            var distanceSquared = Vector3.DistanceSquared(eye, matrix.Translation);
            if (material.IsBlended)
            {
                AddBlendedMesh(key, model, distanceSquared);
                continue;
            }
            if (last is null || !last.Key.Equals(key))
            {
                last = BatchFor(key);
            }
            last.Add(model, distanceSquared);
        }

        _frameBatches.Sort(NearestFirst);
        var triangles = 0L;
        for (var i = 0; i < _frameBatches.Count; i++)
        {
            triangles += (long)_frameBatches[i].Key.Mesh.TriangleCount * _frameBatches[i].Count;
        }
        // Opaque means the texel's alpha is not used: without blending the rasteriser writes the samples
        // instead of reading each one back to mix it, and opaque meshes cover most of the screen.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A software rasteriser starts on the pixels only when it is handed the draws: handing over the
        // near half of the course, and then the rest, lets its threads shade while this thread is still
        // setting up what follows, instead of all of it waiting for the swap. More hand-overs than that
        // cost more than they overlap.
        var handOverAt = triangles / 2;
        var handedOver = false;
        var drawn = 0L;
        for (var i = 0; i < _frameBatches.Count; i++)
        {
            var batch = _frameBatches[i];
            if (!handedOver && drawn >= handOverAt && drawn > 0)
            {
                GlLibrary.Flush();
                handedOver = true;
            }
            DrawInstances(batch.Key, batch.Transforms, batch.Count);
            drawn += (long)batch.Key.Mesh.TriangleCount * batch.Count;
            batch.Count = 0;
            batch.Nearest = float.MaxValue;
        }
        Rlgl.EnableColorBlend();
        GlLibrary.Flush();
        _frameBatches.Clear();
        RecycleUnusedBatches();
    }

    private DrawBatch BatchFor(in DrawKey key)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            if (_spareBatches.TryPop(out batch))
            {
                batch.Key = key;
            }
            else
            {
                batch = new DrawBatch(key);
            }
            _batches.Add(key, batch);
        }
        if (batch.LastUsedFrame != _frame)
        {
            batch.LastUsedFrame = _frame;
            _frameBatches.Add(batch);
        }
        return batch;
    }

    /// <summary>
    /// Batches not drawn this frame go back to the spare pile: a look that changes every frame (scrolling
    /// water, a colour tween) then reuses last frame's batch instead of leaving a new one behind each time.
    /// </summary>
    private void RecycleUnusedBatches()
    {
        foreach (var (key, batch) in _batches)
        {
            if (batch.LastUsedFrame != _frame)
            {
                _staleKeys.Add(key);
            }
        }
        for (var i = 0; i < _staleKeys.Count; i++)
        {
            if (_batches.Remove(_staleKeys[i], out var batch))
            {
                _spareBatches.Push(batch);
            }
        }
        _staleKeys.Clear();
    }

    /// <summary>
    /// Texts and particles in view, for the back-to-front pass. Each costs a flush of raylib's batch and
    /// blended pixels, and a level holds dozens of labels and ripples behind the camera or far ahead.
    /// </summary>
    private void GatherBlended(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        var texts = world.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Text.Length == 0)
            {
                continue;
            }
            var placement = text.Placement;
            var scale = placement.LossyScale;
            // A generous sphere round the label: its letters are about as wide as the size.
            var radius = text.Size * (text.Text.Length + 1) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var position = placement.Position;
            if (!frustum.Intersects(GlSpace.Point(position), radius))
            {
                Stats.Culled++;
                continue;
            }
            AddBlended(BlendedItem.TextKind, i, Vector3.DistanceSquared(eye, position), TextStyle(text));
        }
        var effects = world.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.ParticleCount == 0)
            {
                continue;
            }
            var particles = effect.Particles;
            var min = particles[0].Position;
            var max = min;
            for (var k = 1; k < particles.Length; k++)
            {
                min = Vector3.Min(min, particles[k].Position);
                max = Vector3.Max(max, particles[k].Position);
            }
            var radius = (max - min).Length() * 0.5f + MathF.Max(effect.StartSize, effect.EndSize);
            if (!frustum.Intersects(GlSpace.Point((min + max) * 0.5f), radius))
            {
                Stats.Culled++;
                continue;
            }
            AddBlended(BlendedItem.ParticleKind, i, Vector3.DistanceSquared(eye, effect.Placement.Position));
        }
    }

    private void DrawBlended(RenderWorld world, Vector3 cameraRight, Vector3 cameraUp)
    {
        _blended.AsSpan(0, _blendedCount).Sort(BlendedOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Texts and particles that follow one another share raylib's batch; a different kind ends the run.
        var running = -1;
        for (var i = 0; i < _blendedCount; i++)
        {
            var item = _blended[i];
            if (item.Kind != running)
            {
                EndBlendedRun(running);
                running = item.Kind;
                if (running != BlendedItem.MeshKind)
                {
                    // Particles and labels smooth their own edges; the panes' edges want the samples.
                    GlMultisample.Off();
                }
            }
            switch (item.Kind)
            {
                case BlendedItem.MeshKind:
                    DrawInstances(_blendedKeys[item.Index], _blendedTransforms.AsSpan(item.Index, 1), 1);
                    Stats.Blended++;
                    break;
                case BlendedItem.TextKind:
                    Stats.TextQuads += _text.Draw(world.Texts[item.Index]);
                    break;
                default:
                    Stats.Particles += _particles.Draw(world.Effects[item.Index], cameraRight, cameraUp);
                    break;
            }
        }
        EndBlendedRun(running);
        Rlgl.EnableDepthMask();
    }

    private void EndBlendedRun(int kind)
    {
        if (kind == BlendedItem.TextKind)
        {
            _text.EndRun();
            GlMultisample.On();
        }
        else if (kind == BlendedItem.ParticleKind)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            GlMultisample.On();
        }
    }

    private void DrawInstances(in DrawKey key, ReadOnlySpan<Matrix4x4> transforms, int count)
    {
        _shader.SetSurface(key);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = key.Texture?.Texture ?? _white;
        fixed (Matrix4x4* first = transforms)
        {
            Raylib.DrawMeshInstanced(key.Mesh.Mesh, _material, first, count);
        }
        Stats.DrawCalls++;
        Stats.Instances += count;
        Stats.Triangles += key.Mesh.TriangleCount * count;
    }

    private void AddBlendedMesh(in DrawKey key, in Matrix4x4 model, float distanceSquared)
    {
        if (_blendedMeshCount == _blendedKeys.Length)
        {
            Array.Resize(ref _blendedKeys, _blendedMeshCount * 2);
            Array.Resize(ref _blendedTransforms, _blendedMeshCount * 2);
        }
        _blendedKeys[_blendedMeshCount] = key;
        _blendedTransforms[_blendedMeshCount] = model;
        AddBlended(BlendedItem.MeshKind, _blendedMeshCount, distanceSquared);
        _blendedMeshCount++;
    }

    private void AddBlended(byte kind, int index, float distanceSquared, long style = 0)
    {
        if (_blendedCount == _blended.Length)
        {
            Array.Resize(ref _blended, _blendedCount * 2);
        }
        _blended[_blendedCount++] = new BlendedItem { Kind = kind, Index = index, DistanceSquared = distanceSquared, Style = style };
    }

    private static long TextStyle(Text3D text)
    {
        var fill = ToRaylib(text.Color);
        var outline = ToRaylib(text.OutlineColor);
        return ((long)fill.R << 56) | ((long)fill.G << 48) | ((long)fill.B << 40) | ((long)fill.A << 32)
            | ((long)outline.R << 24) | ((long)outline.G << 16) | ((long)outline.B << 8) | outline.A;
    }

    /// <summary>A bounding sphere of the mesh against the view volume (in OpenGL's axes, as the frustum is).</summary>
    private static bool IsVisible(in Frustum frustum, Platform.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var localRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var scaleX = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var scaleY = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var scaleZ = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = localRadius * MathF.Sqrt(MathF.Max(scaleX, MathF.Max(scaleY, scaleZ)));
        var centre = GlSpace.Point(Vector3.Transform(localCentre, world));
        return frustum.Intersects(centre, radius);
    }
}
