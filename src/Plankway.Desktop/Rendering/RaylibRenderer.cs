using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Rendering;
using Raylib_cs;
using static Plankway.Desktop.Rendering.ColorBytes;
using Camera = Plankway.Platform.Rendering.Camera;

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

    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly WorldTextRenderer _text;
    private readonly ParticleDrawer _particles;
    private readonly EdgeSmoothing? _smoothing;
    private readonly bool _multisampled;
    private readonly OpaqueBatches _opaque = new();
    private readonly BlendedList _blended = new();
    private readonly List<IScreenLayer> _layers = new();
    private readonly Texture2D _white;
    private Raylib_cs.Material _material;
    private long _frame;
    private bool _captureRequested;
    private Image _capture;
    private bool _hasCapture;

    /// <param name="smoothEdges">
    /// The window has no multisampling: the world's edges are smoothed in a pass of their own. Otherwise
    /// the window is multisampled.
    /// </param>
    public RaylibRenderer(GameLog log, string? contentFolder, bool smoothEdges = false)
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
        _white = TextureCache.White();
        _meshes = new GpuMeshCache(log);
        _textures = new TextureCache(log, contentFolder);
        // Every texture a material can name, now: the first plank drawn mid-race would otherwise paint one.
        _textures.PrepareAll();
        _text = new WorldTextRenderer(labels.GetAwaiter().GetResult(), log);
        _particles = new ParticleDrawer();
        _multisampled = !smoothEdges;
        if (smoothEdges)
        {
            _smoothing = new EdgeSmoothing();
            if (!_smoothing.IsValid)
            {
                log.Warning("The edge smoothing filter did not compile; the world is drawn with hard edges.");
                _smoothing.Dispose();
                _smoothing = null;
            }
        }
    }

    public RenderStats Stats { get; } = new();

    /// <summary>The meshes as uploaded for drawing, for the bench's plain loop to draw the very same.</summary>
    internal GpuMeshCache Meshes => _meshes;

    internal TextureCache Textures => _textures;

    /// <summary>The frame last drawn, as the mesh cache counts use.</summary>
    internal long Frame => _frame;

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
        var worldCamera = _shader.IsValid ? camera : null;
        var smoothing = worldCamera is null ? null : _smoothing;
        smoothing?.Begin(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        // With fog the clear colour is the fog's (what lies below the horizon); the sky is painted above it.
        var settings = world.Settings;
        Raylib.ClearBackground(ToRaylib(camera is null || settings.FogEnabled ? settings.FogColor : camera.BackgroundColor));
        if (worldCamera is not null)
        {
            DrawWorld(world, worldCamera);
        }
        smoothing?.End();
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
            _capture = _multisampled ? ResolvedScreen() : Raylib.LoadImageFromScreen();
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
        _smoothing?.Dispose();
        _particles.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        // The material's maps are ours to free; its shader and textures are unloaded by their owners.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
    }

    /// <summary>
    /// The picture as the window shows it. Read straight from a multisampled window, the driver may hand
    /// back one sample a pixel, edges stepped as the player never sees them: the samples are first
    /// averaged into a texture of the window's size (the same averaging the swap does), and that is read.
    /// </summary>
    private static Image ResolvedScreen()
    {
        const int readFramebuffer = 0x8CA8;
        const int drawFramebuffer = 0x8CA9;
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            return Raylib.LoadImageFromScreen();
        }
        Rlgl.BindFramebuffer(readFramebuffer, 0);
        Rlgl.BindFramebuffer(drawFramebuffer, target.Id);
        var resolved = GlLibrary.BlitColour(width, height);
        Rlgl.BindFramebuffer(drawFramebuffer, 0);
        if (!resolved)
        {
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadImageFromScreen();
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // A texture's rows run from the bottom up; the screen's from the top down.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    private void DrawWorld(RenderWorld world, Camera camera)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var view = FrameView.Of(camera, width, height);
        SkyGradient.Paint(world.Settings, camera, view, width, height);

        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera3D);
        _shader.SetFrame(FrameLight.From(world));

        _blended.Clear();
        GatherAndDrawOpaque(world, view.Frustum, view.Eye);
        Stats.Culled += _blended.GatherTextsAndEffects(world, view.Frustum, view.Eye);
        if (_blended.Count > 0)
        {
            DrawBlended(world, view.Right, view.Up);
        }
        Raylib.EndMode3D();
    }

    private void GatherAndDrawOpaque(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        var renderers = world.Renderers;
        _opaque.BeginFrame(_frame);
        for (var i = 0; i < renderers.Count; i++)
        {
            var sight = DrawKey.Classify(renderers[i], _meshes, _textures, frustum, _frame, out var key, out var matrix);
            if (sight == MeshSight.Nothing)
            {
                continue;
            }
            if (sight == MeshSight.Culled)
            {
                Stats.Culled++;
                continue;
            }
            var model = GlSpace.ModelMatrix(matrix);
            var distanceSquared = Vector3.DistanceSquared(eye, matrix.Translation);
            if (sight == MeshSight.Blended)
            {
                _blended.AddMesh(key, model, distanceSquared);
            }
            else
            {
                _opaque.Add(key, model, distanceSquared);
            }
        }

        _opaque.Sort();
        var batches = _opaque.Frame;
        // Opaque means the texel's alpha is not used: without blending the rasteriser writes the samples
        // instead of reading each one back to mix it, and opaque meshes cover most of the screen.
        // The draws are not handed over to the driver part-way (glFlush): a software rasteriser ends
        // its scene there, stores every tile and loads it back for what follows, four samples a pixel
        // with multisampling, which cost more than the overlap it bought.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            DrawInstances(batch.Key, batch.Transforms, batch.Count);
        }
        Rlgl.EnableColorBlend();
        _opaque.EndFrame();
    }

    private void DrawBlended(RenderWorld world, Vector3 cameraRight, Vector3 cameraUp)
    {
        _blended.Sort();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Texts and particles that follow one another share raylib's batch; a different kind ends the run.
        var running = -1;
        var items = _blended.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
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
                    DrawInstances(_blended.MeshKey(item.Index), _blended.MeshTransform(item.Index), 1);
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
}
