namespace Plankway.Platform.Scene;

/// <summary>
/// Runs the lifetime of every component in one scene: activation and enabling as the
/// hierarchy changes, the pending once-before-the-first-frame work, the per-phase lists
/// and the deferred destroys at the end of the frame.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene _scene;
    private readonly PhaseList _start = new(static c => c.StartIndex, static (c, i) => c.StartIndex = i);
    private readonly List<SceneObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);

    public SceneLifecycle(Scene scene)
    {
        _scene = scene;
    }

    public PhaseList Frame { get; } = new(static c => c.FrameIndex, static (c, i) => c.FrameIndex = i);
    public PhaseList Physics { get; } = new(static c => c.PhysicsIndex, static (c, i) => c.PhysicsIndex = i);
    public PhaseList AfterFrame { get; } = new(static c => c.AfterFrameIndex, static (c, i) => c.AfterFrameIndex = i);

    public int PendingDestroyCount => _destroyQueue.Count + _componentDestroyQueue.Count;

    /// <summary>Brings one component's lifetime in line with its flags and its object's activity.</summary>
    public void RefreshComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var owner = c.Owner;
        if (owner.Scene != _scene || owner.IsDestroyed)
        {
            return;
        }
        if (owner.ActiveInHierarchy && !c.WasActivated)
        {
            c.WasActivated = true;
            _scene.Guard(c, static x => x.OnActivated(), "activation");
            if (c.IsDestroyed || owner.IsDestroyed)
            {
                return;
            }
        }
        var shouldRun = c.IsEnabled && owner.ActiveInHierarchy;
        if (shouldRun && !c.IsRunning)
        {
            c.IsRunning = true;
            if (c.HasStarted)
            {
                JoinPhases(c);
            }
            else
            {
                _start.Add(c);
            }
            _scene.Guard(c, static x => x.OnEnabled(), "enable");
        }
        else if (!shouldRun && c.IsRunning)
        {
            c.IsRunning = false;
            LeavePhases(c);
            if (!owner.ActiveInHierarchy && c is Behaviour behaviour)
            {
                // Switching a component off keeps its routines; switching its object off ends them.
                _scene.Routines.StopAllOf(behaviour);
            }
            _scene.Guard(c, static x => x.OnDisabled(), "disable");
        }
    }

    /// <summary>Recomputes activity below and including obj and runs the hooks that follow from it.</summary>
    public void RefreshSubtree(SceneObject obj)
    {
        var parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        Walk(obj, parentActive);
    }

    private void Walk(SceneObject o, bool parentActive)
    {
        o.ActiveInHierarchy = parentActive && o.ActiveSelf && !o.IsDestroyed;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            RefreshComponent(components[i]);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], o.ActiveInHierarchy);
        }
    }

    /// <summary>Step 3 of the frame: components that have not started yet run their first-frame work.</summary>
    public void RunPendingStarts()
    {
        // Components enabled during this walk wait for the next frame's walk.
        var count = _start.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _start[i];
            if (c is null)
            {
                continue;
            }
            _start.Remove(c);
            if (!c.IsRunning || c.HasStarted)
            {
                continue;
            }
            c.HasStarted = true;
            _scene.Guard(c, static x => x.OnBeforeFirstFrame(), "first frame");
            if (c.IsRunning && !c.IsDestroyed)
            {
                JoinPhases(c);
            }
        }
        _start.Compact();
    }

    public bool HasPendingStarts => _start.LiveCount > 0;

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.IsPendingDestroy)
        {
            return;
        }
        c.IsPendingDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>End of the frame: queued destroys run (disable, destroy, detach), then the lists close their holes.</summary>
    public void FlushDestroys()
    {
        // A destroy hook may destroy more; those go in the same flush so nothing lingers a frame.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i]);
        }
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyObjectNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
        Frame.Compact();
        Physics.Compact();
        AfterFrame.Compact();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.IsRunning)
        {
            c.IsRunning = false;
            LeavePhases(c);
            _scene.Guard(c, static x => x.OnDisabled(), "disable");
        }
        FinishComponent(c);
        c.Owner.RemoveComponentSilently(c);
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Parent is not null)
        {
            obj.DetachFromParentSilently();
        }
        else
        {
            _scene.RemoveRoot(obj);
        }
    }

    private void DisableTree(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRunning)
            {
                c.IsRunning = false;
                LeavePhases(c);
                _scene.Guard(c, static x => x.OnDisabled(), "disable");
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DisableTree(children[i]);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.ActiveInHierarchy = false;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            FinishComponent(components[i]);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i]);
        }
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.StartIndex >= 0)
        {
            _start.Remove(c);
        }
        if (c is Behaviour behaviour)
        {
            _scene.Routines.StopAllOf(behaviour);
            _scene.Timers.CancelAllOf(behaviour);
        }
        if (c.WasActivated)
        {
            _scene.Guard(c, static x => x.OnDestroyed(), "destroy");
        }
        c.IsDestroyed = true;
    }

    /// <summary>Tells the walks a component sits out or takes part again; it keeps its slot either way.</summary>
    public void SetSitsOut(Component c, bool sitsOut)
    {
        Frame.SetSitsOut(c, sitsOut);
        Physics.SetSitsOut(c, sitsOut);
        AfterFrame.SetSitsOut(c, sitsOut);
    }

    private void JoinPhases(Component c)
    {
        var hooks = LifecycleHooks.Of(c.GetType());
        if (hooks.EveryFrame)
        {
            Frame.Add(c);
        }
        if (hooks.PhysicsStep)
        {
            Physics.Add(c);
        }
        if (hooks.AfterFrame)
        {
            AfterFrame.Add(c);
        }
    }

    // Most components take part in no walk (renderers, colliders, a shattered gate's hundreds of pieces):
    // a look at their own slot numbers spares them a call into each list.
    private void LeavePhases(Component c)
    {
        if (c.StartIndex >= 0)
        {
            _start.Remove(c);
        }
        if (c.FrameIndex >= 0)
        {
            Frame.Remove(c);
        }
        if (c.PhysicsIndex >= 0)
        {
            Physics.Remove(c);
        }
        if (c.AfterFrameIndex >= 0)
        {
            AfterFrame.Remove(c);
        }
    }
}
