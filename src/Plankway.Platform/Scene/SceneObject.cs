using System.Numerics;

namespace Plankway.Platform.Scene;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an active flag, a placement, components and
/// children. It is active in the hierarchy when its own flag and every parent's are set.
/// Objects without a scene are template prototypes: they hold data and never run.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    /// <summary>Room for children an object starts with, in its list and beside it in its placement.</summary>
    internal const int FirstChildRoom = 2;

    private readonly List<SceneObject> _children = new(FirstChildRoom);
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private int _layer;

    /// <summary>A free-standing object outside any scene (a template prototype or a fixture in a test).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Placement = new Placement(this);
    }

    internal SceneObject(Scene? scene, string name) : this(name)
    {
        Scene = scene;
    }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }
            _layer = value;
        }
    }

    public Placement Placement { get; }

    /// <summary>The scene this object lives in; null for template prototypes.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent => _parent;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every parent's set.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>False once destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    internal bool IsPendingDestroy { get; set; }

    /// <summary>True while the object is queued for destruction at the end of this frame.</summary>
    public bool IsBeingDestroyed => IsPendingDestroy && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        if (Scene is null)
        {
            RecomputeActive(_parent?.ActiveInHierarchy ?? true);
        }
        else
        {
            Scene.Lifecycle.RefreshSubtree(this);
        }
    }

    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} could not be created.", nameof(type)));
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere; it starts its lifetime at once if the object is live.</summary>
    public void AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Scene?.Lifecycle.RefreshComponent(component);
    }

    public T? Get<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var found = Get<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Adds every component of type T on this object to results (which is not cleared).</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every T on this object and below (depth first) to results.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetAll(results);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].GetAllInChildren(results, includeInactive);
        }
    }

    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var found = o.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            for (var i = 0; i < current._children.Count; i++)
            {
                if (current._children[i].Name == part)
                {
                    next = current._children[i];
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Makes room for this many children up front, for an object that gathers many while the game runs.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        _children.EnsureCapacity(capacity);
        Placement.EnsureChildRoom(_children.Capacity);
    }

    /// <summary>
    /// Calls the method of this name on every behaviour of the object that has one (taking no argument,
    /// or one argument the value fits), in component order. Nobody having it is fine. Returns how many
    /// were called. The first message of a name to a behaviour type looks the method up; later ones are
    /// plain calls. A null argument also reaches a method taking a reference.
    /// </summary>
    public int SendMessage(string methodName, object? argument = null) => SendMessage<object?>(methodName, argument);

    /// <summary>Like <see cref="SendMessage(string, object?)"/>, with the argument passed as it is (a point is not boxed).</summary>
    public int SendMessage<T>(string methodName, T argument)
    {
        var called = 0;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
            {
                if (behaviour.InvokeMessage(methodName, argument))
                {
                    called++;
                }
            }
        }
        return called;
    }

    /// <summary>Attaches to a new parent (null: the scene root), keeping the world placement unless asked not to.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }
        if (parent is not null && parent.Scene != Scene)
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' are in different scenes.");
        }

        var worldPosition = Placement.Position;
        var worldRotation = Placement.Rotation;
        var worldScale = Placement.LossyScale;

        if (_parent is not null)
        {
            _parent.RemoveChild(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        _parent = parent;
        Placement.ParentPlacement = parent?.Placement;
        Scene?.Physics.MarkHierarchyChanged(this);
        if (parent is not null)
        {
            parent.AddChild(this);
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (keepWorldPlacement)
        {
            var localPosition = parent is null ? worldPosition : parent.Placement.InverseTransformPoint(worldPosition);
            var localRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.Placement.Rotation) * worldRotation;
            var localScale = worldScale;
            if (parent is not null)
            {
                var ps = parent.Placement.LossyScale;
                localScale = new Vector3(
                    ps.X == 0 ? worldScale.X : worldScale.X / ps.X,
                    ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
                    ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z);
            }
            Placement.SetLocal(localPosition, localRotation, localScale);
        }
        else
        {
            Placement.MarkDirty();
        }

        if (Scene is null)
        {
            RecomputeActive(parent?.ActiveInHierarchy ?? true);
        }
        else
        {
            Scene.Lifecycle.RefreshSubtree(this);
        }
    }

    internal void RecomputeActive(bool parentActive)
    {
        ActiveInHierarchy = parentActive && _activeSelf;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RecomputeActive(ActiveInHierarchy);
        }
    }

    internal List<Component> ComponentList => _components;

    internal List<SceneObject> ChildList => _children;

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void AttachChildSilently(SceneObject child)
    {
        child._parent = this;
        child.Placement.ParentPlacement = Placement;
        AddChild(child);
    }

    internal void DetachFromParentSilently()
    {
        if (_parent is not null)
        {
            _parent.RemoveChild(this);
        }
        _parent = null;
        Placement.ParentPlacement = null;
    }

    // The placement keeps its children's placements beside this list, in the same order.
    private void AddChild(SceneObject child)
    {
        _children.Add(child);
        Placement.AddChild(child.Placement, _children.Capacity);
    }

    private void RemoveChild(SceneObject child)
    {
        var index = IdentityLists.IndexOf(_children, child);
        if (index >= 0)
        {
            _children.RemoveAt(index);
            Placement.RemoveChildAt(index);
        }
    }

    internal void RemoveComponentSilently(Component component) => _components.Remove(component);

    public override string ToString() => Name;
}
