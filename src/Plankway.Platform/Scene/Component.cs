using Plankway.Platform.Physics;

namespace Plankway.Platform.Scene;

/// <summary>
/// A part of a scene object. Every component has the same lifetime, in this order:
/// <list type="number">
/// <item><see cref="OnActivated"/>: once, the first time its object is active in the hierarchy
///   (during the creation call for objects made from a template);</item>
/// <item><see cref="OnEnabled"/>: each time it becomes enabled while its object is active;</item>
/// <item><see cref="OnBeforeFirstFrame"/>: once, at the start of the next frame, before its first
///   physics step or frame work, and only while enabled;</item>
/// <item><see cref="OnPhysicsStep"/>: every physics step (0.02 s of game time), then the physics world moves;</item>
/// <item><see cref="OnEveryFrame"/>: every frame;</item>
/// <item><see cref="OnAfterFrame"/>: after routines, delayed calls and tweens of the frame (cameras follow here);</item>
/// <item><see cref="OnTriggerEntered"/> / <see cref="OnTriggerLeft"/>: from inside a physics step;</item>
/// <item><see cref="OnDisabled"/>: each time it stops being enabled and active, and before it is destroyed;</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which it was destroyed, if it was ever activated.</item>
/// </list>
/// Work that changes the scene while the scene walks a list (a component destroying itself in its own
/// frame work, a new component enabled mid-frame) takes effect on the next pass, never in the middle of one.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal bool WasActivated;
    internal bool IsRunning;
    internal bool HasStarted;
    internal bool IsDestroyed;
    internal bool IsPendingDestroy;
    // The walks keep a copy of this beside their slots; SitOut and Rejoin keep the two in step.
    internal bool SitsOut;
    internal int StartIndex = -1;
    internal int FrameIndex = -1;
    internal int PhysicsIndex = -1;
    internal int AfterFrameIndex = -1;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Owner => _owner ?? ThrowNotAttached();

    /// <summary>The owner's placement.</summary>
    public Placement Placement => Owner.Placement;

    /// <summary>The scene the owner lives in; null for template prototypes.</summary>
    public Scene? Scene => _owner?.Scene;

    /// <summary>False once destroyed: references stay but test as empty.</summary>
    public bool IsAlive => !IsDestroyed && _owner is not null && _owner.IsAlive;

    public string Tag => Owner.Tag;

    public string Name => Owner.Name;

    /// <summary>Whether this component wants to run; it runs only while its object is active too.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            _owner?.Scene?.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is not null && _owner.ActiveInHierarchy;

    /// <summary>Whether this component has told the scene it has no per-step work for now; see <see cref="SitOut"/>.</summary>
    public bool IsSittingOut => SitsOut;

    /// <summary>
    /// Leaves this component out of the physics-step, every-frame and after-frame walks until
    /// <see cref="Rejoin"/>, for a component that has nothing to do for a while (an effect with nothing
    /// playing). It keeps its place in each walk, so on rejoining it runs where it ran before, ahead of
    /// components that joined after it; rejoining in the middle of a walk that has not reached it yet runs it
    /// in that same walk. Sitting out outlasts disabling: a component that sits out when it is switched off
    /// still sits out when it is switched on again (at the back of the walks, like any component switched
    /// back on). Its other hooks (enable, first-frame work, disable, triggers, destroy) run as usual.
    /// </summary>
    protected internal void SitOut()
    {
        if (!SitsOut)
        {
            SitsOut = true;
            _owner?.Scene?.Lifecycle.SetSitsOut(this, true);
        }
    }

    /// <summary>Takes part in the frame's walks again; see <see cref="SitOut"/>.</summary>
    protected internal void Rejoin()
    {
        if (SitsOut)
        {
            SitsOut = false;
            _owner?.Scene?.Lifecycle.SetSitsOut(this, false);
        }
    }

    public T? Get<T>() where T : class => Owner.Get<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);

    public T? GetInParent<T>() where T : class => Owner.GetInParent<T>();

    protected internal virtual void OnActivated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnBeforeFirstFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnEveryFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerLeft(Collider other)
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called on the copy right after a clone, before it is activated; engine parts use it to reset run-time state.</summary>
    protected internal virtual void OnCloned()
    {
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    // Kept out of Owner so that the getter, read all over every frame, is small enough to be inlined.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject ThrowNotAttached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal void ResetLifecycleForClone()
    {
        WasActivated = false;
        IsRunning = false;
        HasStarted = false;
        IsDestroyed = false;
        IsPendingDestroy = false;
        StartIndex = -1;
        FrameIndex = -1;
        PhysicsIndex = -1;
        AfterFrameIndex = -1;
    }

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";
}
