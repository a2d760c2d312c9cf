/*
 * Turns the parsed JSON of one template into a tree of scene objects, and leaves the tree, its ids
 * and its errors in the TemplateEntry it was given. Build drives the work: BuildNode recurses
 * through the nodes, sets names and placements at once, and queues component fields and "set"
 * blocks, which Build then applies before checking the start order. While fields are read, the
 * ValueReader can come back to Resolve to bind references, which may lead through the library to
 * other templates. The queues are never emptied, so an instance serves one Build, and the JSON
 * document must stay open until it returns.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>
/// Builds the prototype of one template file in two passes. The first makes every object and
/// component (copying included templates in place), so that the second, which sets the fields,
/// can bind a reference to any node of the file whether it comes before or after. Every mistake
/// is recorded with its JSON path and the build goes on, so one pass over a file reports them all.
/// </summary>
internal sealed class TemplateBuilder : IReferenceResolver
{
    /// <summary>
    /// Unnamed siblings all get this name, and a reference by child name then finds only the first
    /// of them.
    /// </summary>
    private const string DefaultChildName = "Object";

    /// <summary>
    /// CheckKeys reports whatever is not listed here, so a key newly handled in BuildNode must be
    /// added too. The list is also printed in the error message.
    /// </summary>
    private static readonly string[] NodeKeys =
        ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set"];

    private readonly ContentLibrary _library;
    private readonly TemplateEntry _entry;
    private readonly ValueReader _values;
    /// <summary>
    /// Kept after the fields are applied, because PathOf searches it to find where a component was
    /// declared.
    /// </summary>
    private readonly List<PendingFields> _fields = new();
    /// <summary>
    /// A node is added after its children, so inner overrides are applied first and an outer node's
    /// "set" wins where both touch the same field.
    /// </summary>
    private readonly List<PendingSet> _sets = new();

    /// <summary>
    /// Nodes that asked for a template and got a bare object because it could not be included.
    /// Resolve consults this to avoid reporting the consequences of that failure.
    /// </summary>
    private readonly HashSet<SceneObject> _brokenIncludes = new(ReferenceEqualityComparer.Instance);

    // Where each node of this file stands in it, for errors about what lies under a node.
    private readonly Dictionary<SceneObject, string> _nodePaths = new(ReferenceEqualityComparer.Instance);

    public TemplateBuilder(ContentLibrary library, TemplateEntry entry)
    {
        _library = library;
        _entry = entry;
        _values = new ValueReader(library, entry.File, this);
    }

    /// <summary>
    /// A root that is not an object ends the build at once, with no Root set. Otherwise the steps
    /// run to the end even after errors.
    /// </summary>
    public void Build(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(JsonPaths.Root, "a template is a JSON object");
            return;
        }
        BuildNode(root, JsonPaths.Root, null, ResourceNames.LastPart(_entry.Name));
        foreach (var pending in _fields)
        {
            ApplyFields(pending.Component, pending.Element, pending.Path, pending.Owner, declaration: true);
        }
        // Overrides come after the declarations, so they win when both set a field of the same
        // component.
        foreach (var pending in _sets)
        {
            ApplySet(pending.Node, pending.Element, pending.Path);
        }
        // Walks the finished tree, so components brought in by included templates are checked
        // along with those declared here.
        CheckStartOrder();
    }

    /// <summary>
    /// Reports only the first breach found; once that is put right, the next load may show another.
    /// </summary>
    private void CheckStartOrder()
    {
        if (_entry.Root is not { } root || !StartOrder.TryFindBreach(root, out var early, out var late))
        {
            return;
        }
        var earlyName = early.GetType().Name;
        var lateName = late.GetType().Name;
        Error(PathOf(early), $"{earlyName} on '{ObjectPath(early.Owner)}' comes before {lateName} on '{ObjectPath(late.Owner)}', "
            + $"but its first-frame work relies on {lateName}'s running first: put {lateName} ahead of {earlyName} in the file");
    }

    /// <summary>The component's own declaration in this file, or else the node that brought it in.</summary>
    private string PathOf(Component component)
    {
        // Compares by identity, since a template may hold several components of the same type.
        foreach (var pending in _fields)
        {
            if (ReferenceEquals(pending.Component, component))
            {
                return pending.Path;
            }
        }
        // A component copied from an included template has no declaration here. Climbing its
        // owners ends at the copy's root, which BuildNode did record, so the error points at the
        // node with the "template" key.
        for (var obj = component.Owner; obj is not null; obj = obj.Parent)
        {
            if (_nodePaths.TryGetValue(obj, out var path))
            {
                return path;
            }
        }
        return JsonPaths.Root;
    }

    private static string ObjectPath(SceneObject obj) => obj.Parent is null ? obj.Name : ObjectPath(obj.Parent) + "/" + obj.Name;

    /// <summary>
    /// Builds a node and then its subtree, depth first; a null parent marks the root of the
    /// template. A bad value is recorded and leaves that one property as it was, so the rest of the
    /// node is still built.
    /// </summary>
    private void BuildNode(JsonElement node, string path, SceneObject? parent, string defaultName)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"a node is a JSON object, not {Kind(node)}");
            return;
        }
        CheckKeys(node, path, NodeKeys, "a node");

        SceneObject? obj = null;
        var included = false;
        if (node.TryGetProperty("template", out var template))
        {
            obj = Include(template, JsonPaths.Key(path, "template"));
            included = obj is not null;
        }
        if (obj is null)
        {
            // A failed include still yields an object, so this node's children, id and components
            // have somewhere to go and their own mistakes are found in the same run.
            obj = new SceneObject(defaultName);
            if (node.TryGetProperty("template", out _))
            {
                _brokenIncludes.Add(obj);
            }
        }
        _nodePaths[obj] = path;
        if (parent is null)
        {
            // Set before components and children are built: a template reached from further down
            // may refer back to this one, and Resolve refuses that while Root is null.
            _entry.Root = obj;
        }
        else
        {
            // The placement values below are written as local ones, so the object is attached
            // without keeping its world placement.
            obj.SetParent(parent, keepWorldPlacement: false);
        }

        // A null name gives the default one. A missing name leaves an included copy with the name
        // it came with.
        if (node.TryGetProperty("name", out var name) && TryRead<string>(name, JsonPaths.Key(path, "name"), obj, out var n))
        {
            obj.Name = n ?? defaultName;
        }
        if (node.TryGetProperty("id", out var id))
        {
            RegisterId(id, JsonPaths.Key(path, "id"), obj);
        }
        if (node.TryGetProperty("tag", out var tag) && TryRead<string>(tag, JsonPaths.Key(path, "tag"), obj, out var t))
        {
            obj.Tag = t!;
        }
        if (node.TryGetProperty("layer", out var layer) && TryRead<int>(layer, JsonPaths.Key(path, "layer"), obj, out var l))
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295, which is above 31
            // as well.
            if ((uint)l > 31)
            {
                Error(JsonPaths.Key(path, "layer"), $"a layer is 0 to 31, not {l}");
            }
            else
            {
                obj.Layer = l;
            }
        }
        if (node.TryGetProperty("active", out var active) && TryRead<bool>(active, JsonPaths.Key(path, "active"), obj, out var a))
        {
            obj.SetActive(a);
        }
        if (node.TryGetProperty("position", out var position) && TryRead<Vector3>(position, JsonPaths.Key(path, "position"), obj, out var p)
            && WithinReach(p, JsonPaths.Key(path, "position"), "position"))
        {
            obj.Placement.LocalPosition = p;
        }
        if (node.TryGetProperty("rotation", out var rotation) && TryRead<Quaternion>(rotation, JsonPaths.Key(path, "rotation"), obj, out var r))
        {
            obj.Placement.LocalRotation = r;
        }
        if (node.TryGetProperty("scale", out var scale) && TryRead<Vector3>(scale, JsonPaths.Key(path, "scale"), obj, out var s)
            && WithinReach(s, JsonPaths.Key(path, "scale"), "scale"))
        {
            obj.Placement.LocalScale = s;
        }

        // Components before children: a template further down that points back at this one
        // with "$" may ask for a component on this root while the children are still being built.
        if (node.TryGetProperty("components", out var components))
        {
            AddComponents(components, JsonPaths.Key(path, "components"), obj);
        }
        if (node.TryGetProperty("children", out var children))
        {
            var childrenPath = JsonPaths.Key(path, "children");
            if (children.ValueKind != JsonValueKind.Array)
            {
                Error(childrenPath, $"\"children\" is an array of nodes, not {Kind(children)}");
            }
            else
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    BuildNode(child, JsonPaths.Index(childrenPath, i), obj, DefaultChildName);
                    i++;
                }
            }
        }
        // Queued rather than applied, since an override may hold a reference to a node that is
        // built later. A node without a template may have a "set" too, for its own components or
        // those of its children.
        if (node.TryGetProperty("set", out var set))
        {
            var setPath = JsonPaths.Key(path, "set");
            if (set.ValueKind != JsonValueKind.Object)
            {
                Error(setPath, $"\"set\" is an object of component overrides, not {Kind(set)}");
            }
            else if (included || !node.TryGetProperty("template", out _))
            {
                // Overrides on a template that failed to load would only repeat its failure.
                _sets.Add(new PendingSet(obj, set, setPath));
            }
        }
    }

    /// <summary>Refuses a placement no level can use: the bot, the camera and the physics all assume a world of some kilometres.</summary>
    private bool WithinReach(Vector3 value, string path, string what)
    {
        const float Max = ContentLibrary.MaxCoordinate;
        // The limit itself is allowed. NaN fails a <= comparison, so it is refused along with
        // values that are too large.
        if (MathF.Abs(value.X) <= Max && MathF.Abs(value.Y) <= Max && MathF.Abs(value.Z) <= Max)
        {
            return true;
        }
        Error(path, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a {what} is within ±{Max:0} on each axis, not [{value.X:G6}, {value.Y:G6}, {value.Z:G6}]"));
        return false;
    }

    /// <summary>
    /// Returns a private copy of another template's tree, or null when there is nothing usable;
    /// BuildNode then falls back to a bare object.
    /// </summary>
    private SceneObject? Include(JsonElement template, string path)
    {
        if (template.ValueKind != JsonValueKind.String)
        {
            Error(path, $"\"template\" is a resource name, not {Kind(template)}");
            return null;
        }
        var nested = _library.AcquireForInclude(template.GetString()!, _entry, path);
        // A template with problems is refused even when it has a root, so a half-built tree is not
        // copied into this one.
        if (nested?.Root is null || _library.HasProblems(nested))
        {
            return null;
        }

        // The node goes on to rename, move and override what it gets. Working on a copy keeps
        // those changes out of the nested prototype, which other templates may include.
        var copy = ObjectCloner.Clone(nested.Root, null);
        var map = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        MapTrees(nested.Root, copy, map);
        // The ids of the included file are stored under the copy's root, not merged into this
        // file's ids. Two copies of a door that both contain "handle" therefore do not clash.
        _entry.IncludedIds[copy] = MapIds(nested.Ids, map);
        // The nested template may have includes of its own. Their tables are keyed by objects of
        // the original tree, so both key and values are moved over to the copy.
        foreach (var (inner, ids) in nested.IncludedIds)
        {
            _entry.IncludedIds[map[inner]] = MapIds(ids, map);
        }
        return copy;
    }

    /// <summary>
    /// Pairs the two trees by child index, which relies on the clone having the same children in
    /// the same order. The map must cover the whole tree, because the lookups made with it throw on
    /// a missing object.
    /// </summary>
    private static void MapTrees(SceneObject original, SceneObject copy, Dictionary<SceneObject, SceneObject> map)
    {
        map[original] = copy;
        for (var i = 0; i < original.ChildCount; i++)
        {
            MapTrees(original.GetChild(i), copy.GetChild(i), map);
        }
    }

    /// <summary>
    /// Builds a new table instead of changing the given one, which still belongs to the nested
    /// entry.
    /// </summary>
    private static Dictionary<string, SceneObject> MapIds(Dictionary<string, SceneObject> ids, Dictionary<SceneObject, SceneObject> map)
    {
        var mapped = new Dictionary<string, SceneObject>(ids.Count, StringComparer.Ordinal);
        foreach (var (id, obj) in ids)
        {
            mapped[id] = map[obj];
        }
        return mapped;
    }

    private void RegisterId(JsonElement id, string path, SceneObject obj)
    {
        if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } text)
        {
            Error(path, $"an id is a non-empty string, not {Kind(id)}");
            return;
        }
        // These characters have a meaning in references. An id "a/b" would be split by Resolve
        // into id "a" and child "b", and "." stands for the node itself.
        if (text.Contains('/') || text == "." || text.StartsWith('@') || text.StartsWith('$'))
        {
            Error(path, $"id '{text}' may not contain '/' nor start with '@' or '$', nor be '.'");
            return;
        }
        // The first node to use an id keeps it; references bind to that one.
        if (!_entry.Ids.TryAdd(text, obj))
        {
            Error(path, $"id '{text}' is used twice in this file");
        }
    }

    /// <summary>
    /// Creates the components with their default values and queues their JSON for the second pass.
    /// A declaration that fails is skipped and the following ones are still tried.
    /// </summary>
    private void AddComponents(JsonElement components, string path, SceneObject obj)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"\"components\" is an array, not {Kind(components)}");
            return;
        }
        var i = 0;
        foreach (var declaration in components.EnumerateArray())
        {
            // The index advances here, ahead of the continue statements, so a skipped entry does
            // not shift the paths of those after it.
            var componentPath = JsonPaths.Index(path, i++);
            if (declaration.ValueKind != JsonValueKind.Object)
            {
                Error(componentPath, $"a component is a JSON object, not {Kind(declaration)}");
                continue;
            }
            var typePath = JsonPaths.Key(componentPath, "type");
            if (!declaration.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Error(typePath, "a component needs a \"type\" with its class name");
                continue;
            }
            if (!_library.ComponentTypes.TryResolve(typeName.GetString()!, out var type, out var problem))
            {
                Error(typePath, problem);
                continue;
            }
            Component component;
            try
            {
                // A non-public parameterless constructor is accepted too. What a constructor
                // throws arrives wrapped by reflection, hence Unwrap in the catch.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                obj.AddComponent(component);
            }
            catch (Exception ex)
            {
                Error(typePath, $"{type.Name} could not be created: {Unwrap(ex).Message}");
                continue;
            }
            _fields.Add(new PendingFields(component, declaration, componentPath, obj));
        }
    }

    /// <summary>
    /// A key is a type name, or a child path and a type name parted by a colon: "Light" means this
    /// node, "Door/Hinge:Light" the object at Door/Hinge below it.
    /// </summary>
    private void ApplySet(SceneObject node, JsonElement set, string path)
    {
        foreach (var target in set.EnumerateObject())
        {
            var targetPath = JsonPaths.Key(path, target.Name);
            // The last colon parts the two, so a child whose own name has a colon can still be
            // reached: "A:B:Light" gives path "A:B" and type "Light".
            var colon = target.Name.LastIndexOf(':');
            var childPath = colon < 0 ? null : target.Name[..colon];
            var typeName = colon < 0 ? target.Name : target.Name[(colon + 1)..];

            var obj = childPath is null ? node : node.Find(childPath);
            if (obj is null || childPath is { Length: 0 })
            {
                Error(targetPath, $"'{node.Name}' has no child at '{childPath}'");
                continue;
            }
            if (!_library.ComponentTypes.TryResolve(typeName, out var type, out var problem))
            {
                Error(targetPath, problem);
                continue;
            }
            // Takes the first match, so a second component of the same type on that object cannot
            // be set this way.
            var component = FirstComponent(obj, type);
            if (component is null)
            {
                Error(targetPath, $"'{obj.Name}' has no {type.Name} component to set");
                continue;
            }
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                Error(targetPath, $"overrides for {type.Name} are an object of fields, not {Kind(target.Value)}");
                continue;
            }
            // The node holding the "set" is passed as self, so "@" in an override means that node
            // and not the child being changed.
            ApplyFields(component, target.Value, targetPath, node, declaration: false);
        }
    }

    /// <summary>
    /// Serves both declarations and overrides. Only a declaration may carry "type", which
    /// AddComponents has already used; in an override it is looked up like any other field name.
    /// </summary>
    private void ApplyFields(Component component, JsonElement fields, string path, SceneObject self, bool declaration)
    {
        var table = MemberTable.For(component.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in fields.EnumerateObject())
        {
            var fieldPath = JsonPaths.Key(path, field.Name);
            // The first value stands and the repeat is only reported.
            if (!seen.Add(field.Name))
            {
                Error(fieldPath, $"'{field.Name}' appears twice");
                continue;
            }
            if (declaration && field.Name == "type")
            {
                continue;
            }
            // Handled before the member table because it maps to IsEnabled, so a component member
            // called "enabled" cannot be reached from a template.
            if (field.Name == "enabled")
            {
                if (TryRead<bool>(field.Value, fieldPath, self, out var enabled))
                {
                    component.IsEnabled = enabled;
                }
                continue;
            }
            if (!table.TryGet(field.Name, out var member, out var refusal))
            {
                Error(fieldPath, refusal ?? $"{component.GetType().Name} has no field '{field.Name}'");
                continue;
            }
            // Covers reference types only. Null for a value type such as int goes on to the
            // ValueReader, which decides about it.
            if (field.Value.ValueKind == JsonValueKind.Null && !member.AcceptsNull && !member.Type.IsValueType)
            {
                Error(fieldPath, $"{component.GetType().Name}.{member.Name} is never null; leave the field out to keep its default");
                continue;
            }
            try
            {
                member.Set(component, _values.Read(field.Value, member.Type, fieldPath, self));
            }
            catch (ValueFailure failure)
            {
                Record(failure);
            }
            catch (Exception ex)
            {
                Error(fieldPath, $"could not set {component.GetType().Name}.{member.Name}: {Unwrap(ex).Message}");
            }
        }
    }

    /// <summary>"@id", "@id/Child/Path", "@" or "@." (this node), "@./Child"; "$Template/Name" for another template's prototype.</summary>
    public object? Resolve(string text, Type type, string jsonPath, SceneObject self)
    {
        if (text.StartsWith('$'))
        {
            var name = text[1..];
            var target = _library.AcquireForReference(name, _entry, jsonPath);
            if (target.Root is null)
            {
                // Happens when a root includes a template that refers back: A's root includes B,
                // and a field in B names "$A" while A is still waiting for B's copy.
                if (target.InProgress)
                {
                    throw new ValueFailure(jsonPath, $"'{text}' is not built yet: it is on the way to building its own root");
                }
                // Its own errors are reported against its own file.
                return null;
            }
            // A missing component is passed over only when the target is finished and has errors
            // of its own. While the target is still being built, it is reported here.
            return Bind(target.Root, type, jsonPath, text, quiet: !target.InProgress && _library.HasProblems(target));
        }
        if (!text.StartsWith('@'))
        {
            throw new ValueFailure(jsonPath, $"'{text}' is not a reference; write \"@id\", \"@id/Child\", \"@\" or \"$Template/Name\"");
        }

        var parts = text[1..].Split('/');
        SceneObject current;
        if (parts[0].Length == 0 || parts[0] == ".")
        {
            current = self;
        }
        else if (!_entry.Ids.TryGetValue(parts[0], out current!))
        {
            throw new ValueFailure(jsonPath, $"no object with id '{parts[0]}' in {_entry.File}");
        }
        // Through a node whose template failed to load, a reference finds nothing it could trust: the
        // cause is reported under that template's own file, not once more for every reference into it.
        var quiet = _brokenIncludes.Contains(current);
        for (var i = 1; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0)
            {
                throw new ValueFailure(jsonPath, $"reference '{text}' has an empty part");
            }
            // A child by name first; then an id inside a template that this object is the copy of.
            var next = FindChild(current, part);
            // The table hangs on the copy's root, so an inner id is tried only when the path
            // stands on that root. It then finds the object at any depth, while a direct child of
            // the same name takes precedence.
            if (next is null && _entry.IncludedIds.TryGetValue(current, out var innerIds))
            {
                innerIds.TryGetValue(part, out next);
            }
            if (next is null && quiet)
            {
                return null;
            }
            current = next ?? throw new ValueFailure(jsonPath, $"'{current.Name}' has no child named '{part}' (in reference '{text}')");
            // Once the path has passed a broken include it stays quiet to the end, whatever lies
            // further along.
            quiet |= _brokenIncludes.Contains(current);
        }
        return Bind(current, type, jsonPath, text, quiet);
    }

    /// <summary>
    /// Picks what the field's type asks for: the object, its Placement, or the first component that
    /// fits. A null result is possible only when quiet; otherwise a missing component throws.
    /// </summary>
    private static object? Bind(SceneObject obj, Type type, string jsonPath, string text, bool quiet)
    {
        if (type == typeof(SceneObject))
        {
            return obj;
        }
        if (type == typeof(Placement))
        {
            return obj.Placement;
        }
        var component = FirstComponent(obj, type);
        if (component is null && !quiet)
        {
            throw new ValueFailure(jsonPath, $"'{text}' ({obj.Name}) has no {ValueReader.Describe(type)} component");
        }
        return component;
    }

    /// <summary>
    /// A base class or interface matches too, so with several candidates the order of the
    /// components on the object decides.
    /// </summary>
    private static Component? FirstComponent(SceneObject obj, Type type)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Looks at direct children only and compares names exactly, case included; the first of
    /// several equal names is returned.
    /// </summary>
    private static SceneObject? FindChild(SceneObject obj, string name)
    {
        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (obj.GetChild(i).Name == name)
            {
                return obj.GetChild(i);
            }
        }
        return null;
    }

    /// <summary>
    /// A false result means the error is already recorded, so the caller just skips its assignment.
    /// </summary>
    private bool TryRead<T>(JsonElement e, string path, SceneObject self, out T value)
    {
        try
        {
            value = (T)_values.Read(e, typeof(T), path, self)!;
            return true;
        }
        catch (ValueFailure failure)
        {
            Record(failure);
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// Only reports: BuildNode goes on to read the keys it knows even when this has found mistakes.
    /// </summary>
    private void CheckKeys(JsonElement node, string path, string[] known, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in node.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                Error(JsonPaths.Key(path, property.Name), $"'{property.Name}' appears twice");
            }
            else if (Array.IndexOf(known, property.Name) < 0)
            {
                Error(JsonPaths.Key(path, property.Name), $"unknown key '{property.Name}' ({what} has {string.Join(", ", known)})");
            }
        }
    }

    private void Record(ValueFailure failure)
    {
        // A failure may carry a list of finished errors, which are added as they are. Otherwise
        // one is made from its path and reason, under this template's file.
        if (failure.Errors is { } errors)
        {
            _entry.Errors.AddRange(errors);
        }
        else
        {
            _entry.Errors.Add(new ContentError(_entry.File, failure.JsonPath, failure.Reason));
        }
    }

    private void Error(string path, string reason) => _entry.Errors.Add(new ContentError(_entry.File, path, reason));

    /// <summary>
    /// Reflection wraps what the called code threw, and the wrapper's message says nothing about
    /// the cause. Other exceptions pass through unchanged.
    /// </summary>
    private static Exception Unwrap(Exception ex) => ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// Owner is the node that "@" means in these fields. Element points into the JSON document
    /// instead of holding a copy.
    /// </summary>
    private readonly record struct PendingFields(Component Component, JsonElement Element, string Path, SceneObject Owner);

    private readonly record struct PendingSet(SceneObject Node, JsonElement Element, string Path);
}
