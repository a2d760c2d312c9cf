using System.Numerics;
using Plankway.Platform.Audio;
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Haptics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Input;
using Plankway.Platform.Net;
using Plankway.Platform.Physics;
using Plankway.Platform.Randomness;
using Plankway.Platform.Rendering;
using Plankway.Platform.Routines;
using Plankway.Platform.Storage;
using Plankway.Platform.Timing;
using Plankway.Platform.Tweening;

namespace Plankway.Platform.Scene;

/// <summary>
/// One world of objects with its own clock, input, physics, tweens, routines, log and random
/// source. <see cref="RunFrame"/> runs one frame in a fixed order:
/// <list type="number">
/// <item>the input source reports this frame's input;</item>
/// <item>the clock takes the real frame time (clamped to 0.1 s) and scales it into game time;</item>
/// <item>components not yet started run their once-before-the-first-frame work;</item>
/// <item>physics steps of 0.02 s game time, as many as the accumulated time allows: each one runs the
///   components' physics-step work, then the physics world (bodies move, contacts resolve, triggers report);</item>
/// <item>every-frame work;</item>
/// <item>routines waiting for the next frame or for seconds resume, named delayed calls fire, tweens advance;</item>
/// <item>after-frame work;</item>
/// <item>queued destroys run, so that nothing the frame destroyed is drawn;</item>
/// <item>the renderer draws and the audio voices are brought up to date;</item>
/// <item>end of frame: end-of-frame routines resume, what they destroy goes, preferences are written if changed.</item>
/// </list>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new(64);
    private double _physicsAccumulator;

    public Scene(int seed = 1, GameLog? log = null)
    {
        Log = log ?? new GameLog();
        Random = new GameRandom(seed);
        Lifecycle = new SceneLifecycle(this);
        Routines = new RoutineRunner(this);
        Timers = new TimerQueue(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Audio = new AudioWorld(this);
    }

    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public RoutineRunner Routines { get; }
    public TimerQueue Timers { get; }
    public RenderWorld Rendering { get; } = new();

    /// <summary>The glass cuts made in this scene, shared by the panes of one shape.</summary>
    internal Shattering.PaneCuts PaneCuts { get; } = new();

    /// <summary>What the animators of this scene have worked out lately, shared between them.</summary>
    internal Animation.AnimationSamples AnimationSamples { get; } = new();

    /// <summary>Changes to what this scene's UI layouts read, so that a canvas at rest keeps its last layout.</summary>
    internal UI.LayoutInputs LayoutInputs { get; } = new();
    public AudioWorld Audio { get; }
    public HapticsLibrary Haptics { get; } = new();

    /// <summary>HTTP for the game; the host may point its base address at a store.</summary>
    public HttpService Net { get; set; } = new();

    private ContentLibrary? _content;
    private PreferencesStore? _preferences;
    private DataFolder? _dataFolder;

    public ContentLibrary Content
    {
        get => _content ?? throw new InvalidOperationException("This scene has no content library.");
        set => _content = value;
    }

    public PreferencesStore Preferences
    {
        get => _preferences ?? throw new InvalidOperationException("This scene has no preferences store.");
        set => _preferences = value;
    }

    public DataFolder DataFolder
    {
        get => _dataFolder ?? throw new InvalidOperationException("This scene has no data folder.");
        set => _dataFolder = value;
    }

    public bool HasPreferences => _preferences is not null;

    /// <summary>Where input comes from each frame (the OS devices, or a test script).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>What draws the scene each frame; none when headless.</summary>
    public ISceneRenderer? Renderer { get; set; }

    /// <summary>
    /// False for a scene that nothing will ever draw, such as a level played headless to see how it ends:
    /// work that only changes how the picture looks (planks going see-through in front of the camera) is
    /// left out there. Play never depends on it.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>Errors thrown by components are logged and the frame goes on; tests may ask for them to surface.</summary>
    public bool RethrowComponentErrors { get; set; }

    /// <summary>What the host calls this scene (the template it was opened from), for reports and logs.</summary>
    public string? Name { get; set; }

    /// <summary>
    /// The scene the game asked the host to show instead of this one (a template resource name), or null.
    /// Only a window host switches scenes; a headless run leaves the request standing for a test to read.
    /// </summary>
    public string? RequestedScene { get; private set; }

    /// <summary>Asks the host to show another scene after this frame; the last request of a frame wins.</summary>
    public void RequestScene(string resource)
    {
        if (string.IsNullOrWhiteSpace(resource))
        {
            Log.Error("A scene was asked for without a name; the request is ignored.");
            return;
        }
        RequestedScene = resource;
    }

    /// <summary>Hands the standing request to the host and clears it.</summary>
    public string? TakeSceneRequest()
    {
        var request = RequestedScene;
        RequestedScene = null;
        return request;
    }

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _readyCopies = new(ReferenceEqualityComparer.Instance);

    internal SceneLifecycle Lifecycle { get; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>Objects waiting to be destroyed at the end of this frame.</summary>
    public int PendingDestroyCount => Lifecycle.PendingDestroyCount;

    /// <summary>A new empty object, active, at the scene root or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            CheckParent(parent);
            parent.AttachChildSilently(obj);
            obj.Placement.MarkDirty();
        }
        Lifecycle.RefreshSubtree(obj);
        return obj;
    }

    /// <summary>
    /// Copies an object tree (a template prototype or a live object) into this scene, keeping the original's
    /// local placement under the new parent. First activation and enabling of the copy run during this call.
    /// </summary>
    public SceneObject Create(SceneObject original, SceneObject? parent = null)
    {
        var copy = TakeReadyCopy(original) ?? ObjectCloner.Clone(original, this);
        return Place(copy, parent);
    }

    /// <summary>
    /// Copies a template prototype ahead of time, up to <paramref name="count"/> copies but never more than
    /// <paramref name="mostReady"/> waiting at once, so that a later <see cref="Create(SceneObject, SceneObject?)"/>
    /// of it only brings a waiting copy to life. Copying is the costly part of making an object, and a
    /// game may make hundreds of one template. Only prototypes outside every scene and templates switched off in this
    /// scene can be copied ahead, because a running object may change before its copy is wanted; a waiting
    /// copy shows its template as it was when it was made. Returns the number of copies made.
    /// </summary>
    public int PrepareCopies(SceneObject original, int count, int mostReady)
    {
        var isTemplate = original.Scene is null || (original.Scene == this && !original.ActiveSelf);
        if (!isTemplate || count <= 0)
        {
            return 0;
        }
        if (!_readyCopies.TryGetValue(original, out var ready))
        {
            ready = new Stack<SceneObject>();
            _readyCopies[original] = ready;
        }
        var made = 0;
        while (made < count && ready.Count < mostReady)
        {
            ready.Push(ObjectCloner.Clone(original, this));
            made++;
        }
        // Copies of a template kept in the scene mostly go beside it: room for them now, so that bringing
        // one to life mid-play does not grow its parent's list of children.
        if (original.Parent is { } parent)
        {
            parent.EnsureChildCapacity(parent.ChildCount + ready.Count);
        }
        return made;
    }

    /// <summary>Copies of <paramref name="original"/> waiting to be created.</summary>
    public int ReadyCopyCount(SceneObject original) => _readyCopies.TryGetValue(original, out var ready) ? ready.Count : 0;

    private SceneObject? TakeReadyCopy(SceneObject original) =>
        _readyCopies.TryGetValue(original, out var ready) && ready.Count > 0 ? ready.Pop() : null;

    /// <summary>Copies an object tree into this scene at a world position and rotation.</summary>
    public SceneObject Create(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TakeReadyCopy(original) ?? ObjectCloner.Clone(original, this);
        AttachCopy(copy, parent);
        copy.Placement.Position = position;
        copy.Placement.Rotation = rotation;
        Lifecycle.RefreshSubtree(copy);
        return copy;
    }

    /// <summary>Copies the object of a component and returns the copy's matching component.</summary>
    public T Create<T>(T original, SceneObject? parent = null) where T : Component
    {
        var source = original.Owner;
        var copy = Create(source, parent);
        var index = source.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroys an object and everything below it at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.Scene != this)
        {
            return;
        }
        if (delay > 0f)
        {
            Timers.DestroyLater(target, delay);
        }
        else
        {
            Lifecycle.QueueDestroy(target);
        }
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component target)
    {
        if (target.Scene == this)
        {
            Lifecycle.QueueDestroy(target);
        }
    }

    /// <summary>The first live, active object with this tag, depth first from the roots.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindWithTag(_roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectWithTag(_roots[i], tag, results);
        }
    }

    /// <summary>A root object by name, or a path below one ("Room/Door").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == rootName && _roots[i].IsAlive)
            {
                return slash < 0 ? _roots[i] : _roots[i].Find(path[(slash + 1)..]);
            }
        }
        return null;
    }

    /// <summary>Runs one whole frame; see the class summary for the order.</summary>
    public void RunFrame(float realDeltaTime)
    {
        Input.BeginFrame();
        InputSource?.Poll(Input);
        Input.EndReport();

        Clock.BeginFrame(realDeltaTime);
        Log.Frame = Clock.FrameCount;

        Lifecycle.RunPendingStarts();

        _physicsAccumulator += Clock.FrameTime;
        var step = Clock.PhysicsStep;
        // A hair of slack so that five frames of 0.02 s make five steps despite rounding.
        while (_physicsAccumulator >= step - 1e-7)
        {
            _physicsAccumulator -= step;
            Clock.EnterPhysicsStep();
            try
            {
                Walk(Lifecycle.Physics, Phase.PhysicsStep);
                Physics.Step(step);
            }
            finally
            {
                Clock.LeavePhysicsStep();
            }
        }
        if (_physicsAccumulator < 0)
        {
            _physicsAccumulator = 0;
        }

        Walk(Lifecycle.Frame, Phase.EveryFrame);

        Routines.ResumeFrameWaits(Clock);
        Timers.Fire(Clock);
        Tweens.Advance(Clock.FrameTime, Clock.RealFrameTime);

        Walk(Lifecycle.AfterFrame, Phase.AfterFrame);

        // What the frame destroyed is gone before it is drawn: a level replaced in a click is never
        // drawn together with its successor, from the old level's camera.
        Lifecycle.FlushDestroys();

        Renderer?.Draw(this);
        Audio.Update();

        InEndOfFrame = true;
        try
        {
            Routines.ResumeEndOfFrame();
        }
        finally
        {
            InEndOfFrame = false;
        }
        Lifecycle.FlushDestroys();
        Routines.Compact();
        Timers.Compact();
        _preferences?.SaveWhenSettled(Clock.RealTimeAsDouble);
    }

    /// <summary>Runs frames of a fixed length; for tests and headless runs.</summary>
    public void RunFrames(int count, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(frameTime);
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (IdentityLists.IndexOf(_roots, obj) < 0)
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => IdentityLists.Remove(_roots, obj);

    internal void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (!RethrowComponentErrors)
        {
            Log.Error($"{c} failed in its {what} work: {e}");
        }
    }

    private enum Phase
    {
        PhysicsStep,
        EveryFrame,
        AfterFrame,
    }

    // The hook is called straight from the loop rather than through a delegate and Guard: a walk calls
    // hundreds of components a frame, and the try costs nothing until something throws.
    private void Walk(PhaseList list, Phase phase)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list.SitsOut(i))
            {
                continue;
            }
            var c = list[i];
            if (c is null || !c.IsRunning)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case Phase.PhysicsStep:
                        c.OnPhysicsStep();
                        break;
                    case Phase.EveryFrame:
                        c.OnEveryFrame();
                        break;
                    default:
                        c.OnAfterFrame();
                        break;
                }
            }
            catch (Exception e) when (!RethrowComponentErrors)
            {
                var what = phase switch
                {
                    Phase.PhysicsStep => "physics step",
                    Phase.EveryFrame => "frame",
                    _ => "after frame",
                };
                Log.Error($"{c} failed in its {what} work: {e}");
            }
        }
    }

    private SceneObject Place(SceneObject copy, SceneObject? parent)
    {
        AttachCopy(copy, parent);
        Lifecycle.RefreshSubtree(copy);
        return copy;
    }

    private void AttachCopy(SceneObject copy, SceneObject? parent)
    {
        if (parent is null)
        {
            _roots.Add(copy);
        }
        else
        {
            CheckParent(parent);
            parent.AttachChildSilently(copy);
        }
        copy.Placement.MarkDirty();
    }

    private void CheckParent(SceneObject parent)
    {
        if (parent.Scene != this)
        {
            throw new InvalidOperationException($"'{parent.Name}' is not in this scene.");
        }
    }

    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.Tag == tag)
        {
            return o;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var found = FindWithTag(o.GetChild(i), tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectWithTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.Tag == tag)
        {
            results.Add(o);
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            CollectWithTag(o.GetChild(i), tag, results);
        }
    }
}
