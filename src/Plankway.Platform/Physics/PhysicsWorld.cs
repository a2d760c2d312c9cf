using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>
/// The scene's physics: running colliders and bodies, stepped once per physics step after the
/// components' own physics-step work. Each step, in this order:
/// <list type="number">
/// <item>every collider finds its body (the hierarchy may have changed since the last step);</item>
/// <item>dynamic bodies take gravity, their pushes and drag, and move by their velocity;</item>
/// <item>solid colliders of dynamic bodies are pushed out of static and kinematic solid colliders,
///   losing the velocity into the surface and a little along it;</item>
/// <item>trigger contacts are compared with the previous step's: contacts that ended report
///   left, then new ones report entered, to both sides, in the order the colliders joined.</item>
/// </list>
/// Dynamic bodies do not push each other: loose bodies may come to rest inside one another.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene.Scene _scene;
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<PhysicsBody> _bodies = new(512);

    // The dynamic bodies among them, in the same order, gathered again after bodies come or go or switch
    // kind: nearly every body is a kinematic plank that a step leaves alone.
    private readonly List<PhysicsBody> _dynamicBodies = new(512);
    private int _bodiesVersion;
    private int _dynamicBodiesAt = -1;
    private int _dynamicKindsAt = -1;

    // Bodies pushed (or joining with a push) since the last step: a kinematic one ignores its pushes, which
    // are cleared at the step all the same, and no other body has any.
    private readonly List<PhysicsBody> _pushed = new(512);
    private int _nextColliderId;
    private int _nextBodyId;

    // Every collider finds its body again: at the first step, and after more changes than the lists below keep.
    private bool _bodiesStale = true;

    // Beside each running collider (same places as the list): its placement, and that placement's world
    // version when the collider's shape was last brought up to date here.
    private ShapeWatch[] _watch = new ShapeWatch[1024];

    // A collider joined or changed size or centre since the last refresh: all are looked at.
    private bool _shapesMarked;

    // Since the last step, colliders joined or lost their body (_joined), bodies joined (on the objects in
    // _bodiesJoined) or objects changed parents (_reparented): only the colliders named, and those on or
    // below the objects, can move with another body now. A level coming in fills them past their limit:
    // then every collider looks again.
    private const int LookAgainLimit = 256;
    private bool _lookAgain;
    private readonly List<Collider> _joined = new(LookAgainLimit);
    private readonly List<SceneObject> _bodiesJoined = new(LookAgainLimit);
    private readonly List<SceneObject> _reparented = new(LookAgainLimit);
    private readonly List<SceneObject> _subtree = new(256);

    internal PhysicsWorld(Scene.Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Acceleration of every dynamic body that uses gravity, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Running colliders, the ones that take part in steps and queries.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Running bodies.</summary>
    public int BodyCount => _bodies.Count;

    internal void Add(Collider collider)
    {
        if (collider.RegistrationId != 0)
        {
            return;
        }
        collider.RegistrationId = ++_nextColliderId;
        // Ids only grow, so the list stays in joining order: the order triggers report in.
        _colliders.Add(collider);
        Fit(ref _watch, _colliders.Count);
        _watch[_colliders.Count - 1] = new ShapeWatch { Placement = collider.Owner.Placement };
        _shapesMarked = true;
        JoinSweep(collider);
        LookAgainAt(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.RegistrationId == 0)
        {
            return;
        }
        var index = IdentityLists.IndexOf(_colliders, collider);
        if (index >= 0)
        {
            _colliders.RemoveAt(index);
            Array.Copy(_watch, index + 1, _watch, index, _colliders.Count - index);
            _watch[_colliders.Count] = default;
        }
        LeaveSweep(collider);
        collider.RegistrationId = 0;
        if (collider.CachedBody is { } body)
        {
            IdentityLists.Remove(body.Colliders, collider);
        }
    }

    internal void Add(PhysicsBody body)
    {
        if (body.RegistrationId != 0)
        {
            return;
        }
        body.RegistrationId = ++_nextBodyId;
        _bodies.Add(body);
        _bodiesVersion++;
        // Pushed before it joined, perhaps.
        NotePushed(body);
        // The colliders on its object and below it may move with it now, even one that had a body of
        // its own: that one may come after this one on the object.
        LookAgainBelow(body.Owner, _bodiesJoined);
    }

    internal void Remove(PhysicsBody body)
    {
        if (body.RegistrationId == 0)
        {
            return;
        }
        IdentityLists.Remove(_bodies, body);
        _bodiesVersion++;
        body.RegistrationId = 0;
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            LookAgainAt(body.Colliders[i]);
        }
        body.Colliders.Clear();
    }

    /// <summary>An object changed parents: the colliders on it and below it may move with another body now.</summary>
    internal void MarkHierarchyChanged(SceneObject moved) => LookAgainBelow(moved, _reparented);

    private void LookAgainAt(Collider collider)
    {
        _lookAgain = true;
        if (_joined.Count < LookAgainLimit)
        {
            _joined.Add(collider);
        }
        else
        {
            _bodiesStale = true;
        }
    }

    private void LookAgainBelow(SceneObject top, List<SceneObject> list)
    {
        _lookAgain = true;
        if (list.Count < LookAgainLimit)
        {
            list.Add(top);
        }
        else
        {
            _bodiesStale = true;
        }
    }

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        GatherBodies();
        Integrate(dt);
        RefreshShapes();
        ChooseSweepAxis();
        ResolveContacts();
        UpdateTriggers();
    }

    private void GatherBodies()
    {
        // Which body a collider moves with changes only when bodies or colliders come and go or an
        // object changes parents; most steps none of that happened.
        if (_bodiesStale)
        {
            GatherAllBodies();
        }
        else if (_lookAgain)
        {
            GatherChangedBodies();
        }
    }

    private void GatherAllBodies()
    {
        _bodiesStale = false;
        ForgetLookAgain();
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
        }
        var bodyChanged = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var body = RunningBodyOf(collider);
            bodyChanged |= collider.CachedBody != body;
            collider.CachedBody = body;
            body?.Colliders.Add(collider);
        }
        NoteBodiesChanged(bodyChanged);
    }

    /// <summary>
    /// Bodies and colliders come and go a few at a time (a plank taken from the prepared ones, a gate's
    /// pieces let loose) and a plank handed from a stack to a bridge changes parents every few steps:
    /// only the colliders those can concern look again. After a change of parents, a body on the
    /// collider's own object is found before any parent is looked at, so such a collider keeps it;
    /// losing that body or gaining another is a body coming or going, after which it looks again anyway.
    /// </summary>
    private void GatherChangedBodies()
    {
        var bodyChanged = false;
        for (var i = 0; i < _joined.Count; i++)
        {
            var collider = _joined[i];
            if (collider.RegistrationId != 0)
            {
                bodyChanged |= LookAgainForBody(collider, keepOwnBody: false);
            }
        }
        for (var i = 0; i < _bodiesJoined.Count; i++)
        {
            bodyChanged |= LookAgainForBodiesBelow(_bodiesJoined[i], keepOwnBody: false);
        }
        for (var i = 0; i < _reparented.Count; i++)
        {
            bodyChanged |= LookAgainForBodiesBelow(_reparented[i], keepOwnBody: true);
        }
        ForgetLookAgain();
        NoteBodiesChanged(bodyChanged);
    }

    private void ForgetLookAgain()
    {
        _lookAgain = false;
        _joined.Clear();
        _bodiesJoined.Clear();
        _reparented.Clear();
    }

    private bool LookAgainForBodiesBelow(SceneObject top, bool keepOwnBody)
    {
        var changed = false;
        _subtree.Add(top);
        while (_subtree.Count > 0)
        {
            var o = _subtree[^1];
            _subtree.RemoveAt(_subtree.Count - 1);
            var components = o.ComponentList;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Collider { RegistrationId: not 0 } collider)
                {
                    changed |= LookAgainForBody(collider, keepOwnBody);
                }
            }
            for (var i = 0; i < o.ChildCount; i++)
            {
                _subtree.Add(o.GetChild(i));
            }
        }
        return changed;
    }

    private static bool LookAgainForBody(Collider collider, bool keepOwnBody)
    {
        var old = collider.CachedBody;
        if (keepOwnBody && old is not null && old.RegistrationId != 0 && old.Owner == collider.Owner)
        {
            return false;
        }
        var body = RunningBodyOf(collider);
        // Off the old body's list first: a collider that just joined may be named twice, or may not be
        // on the list of the body it was enabled with, and each is on its body's list once.
        if (old is not null)
        {
            IdentityLists.Remove(old.Colliders, collider);
        }
        collider.CachedBody = body;
        body?.Colliders.Add(collider);
        return body != old;
    }

    private static PhysicsBody? RunningBodyOf(Collider collider)
    {
        var body = collider.FindBody();
        return body is not null && body.RegistrationId == 0 ? null : body;
    }

    private void NoteBodiesChanged(bool changed)
    {
        // Most regathers follow a plank moved from one parent to another with its own body still on it:
        // then no collider changed body, and what the sweep keeps about which pairs matter still holds.
        if (changed)
        {
            _kindsVersion++;
        }
    }

    /// <summary>A running body was pushed: its push is used or cleared at the next step.</summary>
    internal void NotePushed(PhysicsBody body)
    {
        if (!body.PushNoted)
        {
            body.PushNoted = true;
            _pushed.Add(body);
        }
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        if (_dynamicBodiesAt != _bodiesVersion || _dynamicKindsAt != _kindsVersion)
        {
            _dynamicBodiesAt = _bodiesVersion;
            _dynamicKindsAt = _kindsVersion;
            _dynamicBodies.Clear();
            for (var i = 0; i < _bodies.Count; i++)
            {
                if (!_bodies[i].IsKinematic)
                {
                    _dynamicBodies.Add(_bodies[i]);
                }
            }
        }
        for (var i = 0; i < _pushed.Count; i++)
        {
            var body = _pushed[i];
            body.PushNoted = false;
            // One that has left the world keeps a push it was given since, for the world it joins next.
            if (body.RegistrationId != 0 && body.IsKinematic)
            {
                body.PendingForce = Vector3.Zero;
            }
        }
        _pushed.Clear();
        for (var i = 0; i < _dynamicBodies.Count; i++)
        {
            var body = _dynamicBodies[i];
            var velocity = body.Velocity;
            if (body.UseGravity)
            {
                velocity += gravity * dt;
            }
            velocity += body.PendingForce * (dt / body.Mass);
            body.PendingForce = Vector3.Zero;
            if (body.Drag > 0f)
            {
                velocity /= 1f + body.Drag * dt;
            }
            body.Velocity = velocity;
            if (velocity != Vector3.Zero)
            {
                var placement = body.Owner.Placement;
                placement.Position += velocity * dt;
            }
        }
    }

    /// <summary>A running collider's size or centre changed: its shape is built anew at the next step.</summary>
    internal void MarkShapesChanged() => _shapesMarked = true;

    /// <summary>
    /// Most colliders stand still, and a shape needs building anew only when its placement's world version
    /// moved or its size changed. The versions are read from the placements side by side with the ones
    /// seen at the last refresh, so a still collider costs one look at its placement and no more.
    /// </summary>
    private void RefreshShapes()
    {
        var watch = _watch;
        if (_shapesMarked)
        {
            _shapesMarked = false;
            for (var i = 0; i < _colliders.Count; i++)
            {
                watch[i].SeenVersion = watch[i].Placement.WorldVersion;
                _colliders[i].RefreshShape(watch[i].Placement, this);
            }
            return;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            ref var seen = ref watch[i];
            var version = seen.Placement.WorldVersion;
            if (version != seen.SeenVersion)
            {
                seen.SeenVersion = version;
                _colliders[i].RefreshShape(seen.Placement, this);
            }
        }
    }

    private struct ShapeWatch
    {
        public Placement Placement;
        public int SeenVersion;
    }

    private static void Fit<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }
}
