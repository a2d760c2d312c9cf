/*
 * Converts JSON values into .NET values for the fields of templates. Read picks a branch by the
 * target type: leaf types go to small static readers, references to the resolver and shared assets
 * to a reader registered with the library. Arrays, lists, dictionaries and records call Read again
 * for their contents, passing a longer path and the same owning object. A mistake at any depth
 * leaves as a ValueFailure, so no half-filled container is returned. The instance keeps no state
 * between values, just the three collaborators it was given.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>
/// Turns one JSON value into a value of a field's type. The field type decides everything:
/// numbers must fit, enums match by exact name or defined number, vectors are arrays, rotations
/// are Euler degrees, colours are arrays or "#RRGGBB(AA)", references are "@..." or "$...".
/// A mistake throws <see cref="ValueFailure"/> with the path of the exact value at fault.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Looked up for asset readers, and handed to them in the AssetContext so that they can use the
    /// library too.
    /// </summary>
    private readonly ContentLibrary _library;
    /// <summary>
    /// Goes into the AssetContext; failures made here carry a path but no file, so whoever catches
    /// them must know the file.
    /// </summary>
    private readonly string _file;
    private readonly IReferenceResolver _references;

    public ValueReader(ContentLibrary library, string file, IReferenceResolver references)
    {
        _library = library;
        _file = file;
        _references = references;
    }

    /// <summary>
    /// The order of the tests matters, since a type can satisfy several of them; the broad record
    /// test comes last. The result is boxed as exactly the requested type, or as the inner type of
    /// a nullable.
    /// </summary>
    public object? Read(JsonElement e, Type type, string path, SceneObject self)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null suits classes, interfaces and nullable structs, so it is settled here and the
            // readers below don't meet it. A plain int or struct refuses it rather than quietly
            // becoming zero.
            if (!type.IsValueType || underlying is not null)
            {
                return null;
            }
            throw Fail(path, $"null is not a {Describe(type)}");
        }
        type = underlying ?? type;

        // Must precede the reference and record tests: an asset interface would otherwise be taken
        // for a scene reference, and an asset class with a parameterless constructor would be
        // filled in as a record.
        if (typeof(ISharedAsset).IsAssignableFrom(type))
        {
            return ReadAsset(e, type, path);
        }
        if (IsReferenceType(type))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                throw Fail(path, $"expected a reference to a {Describe(type)} (\"@id\", \"@id/Child\", \"@\" or \"$Template/Name\"), got {KindOf(e)}");
            }
            // The resolver gets the owning object as well as the text, because a reference may be
            // relative to it.
            return _references.Resolve(e.GetString()!, type, path, self);
        }
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path, $"expected true or false, got {KindOf(e)}"),
            };
        }
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fail(path, $"expected a string, got {KindOf(e)}");
        }
        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a character that needs a surrogate pair, as most
            // emoji do, is refused.
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one
                ? one[0]
                : throw Fail(path, $"expected a one-character string, got {KindOf(e)}");
        }
        // Has to come before the type code switch: GetTypeCode reports an enum as its underlying
        // integer, so names would be refused and a bare number returned.
        if (type.IsEnum)
        {
            return ReadEnum(e, type, path);
        }
        switch (Type.GetTypeCode(type))
        {
            // ReadWhole has checked the range, so these casts lose nothing. They are still needed,
            // because a boxed long cannot be added to a List of bytes or unboxed as a byte.
            case TypeCode.SByte: return (sbyte)ReadWhole(e, path, type, sbyte.MinValue, sbyte.MaxValue);
            case TypeCode.Byte: return (byte)ReadWhole(e, path, type, byte.MinValue, byte.MaxValue);
            case TypeCode.Int16: return (short)ReadWhole(e, path, type, short.MinValue, short.MaxValue);
            case TypeCode.UInt16: return (ushort)ReadWhole(e, path, type, ushort.MinValue, ushort.MaxValue);
            case TypeCode.Int32: return (int)ReadWhole(e, path, type, int.MinValue, int.MaxValue);
            case TypeCode.UInt32: return (uint)ReadWhole(e, path, type, uint.MinValue, uint.MaxValue);
            case TypeCode.Int64: return ReadWhole(e, path, type, long.MinValue, long.MaxValue);
            // Handled apart from ReadWhole, which works in long and so stops at about half of this
            // range.
            case TypeCode.UInt64:
                return e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var u)
                    ? u
                    : throw Fail(path, $"expected a whole number from 0 to {ulong.MaxValue}, got {Raw(e)}");
            case TypeCode.Single: return ReadFloat(e, path);
            case TypeCode.Double: return ReadDouble(e, path);
            case TypeCode.Decimal:
                return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m)
                    ? m
                    : throw Fail(path, $"expected a number, got {Raw(e)}");
        }
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, path, 2, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(e, path, 3, 3, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(e, path, 4, 4, "[x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Takes three angles, so a raw quaternion such as [0, 0, 0, 1] fails with "got 4
            // numbers".
            var v = ReadFloats(e, path, 3, 3, "Euler degrees [x, y, z]");
            return Rotations.FromEuler(v[0], v[1], v[2]);
        }
        if (type == typeof(Color))
        {
            return ReadColor(e, path);
        }
        if (type.IsArray)
        {
            return ReadArray(e, type, path, self);
        }
        // Matches List itself; a field declared as IList falls through to the final failure, as
        // system interfaces are neither references nor records.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(e, type, path, self);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ReadDictionary(e, type, path, self);
        }
        if (IsRecordType(type))
        {
            return ReadRecord(e, type, path, self);
        }
        throw Fail(path, $"fields of type {Describe(type)} cannot be set from a template");
    }

    /// <summary>Scene objects, placements, components and the interfaces components carry: bound by reference.</summary>
    public static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject)
        || type == typeof(Placement)
        || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !IsFromSystem(type));

    /// <summary>
    /// Writes a type the way C# source would, for error messages: a list of nullable ints comes out
    /// as "List&lt;Int32?&gt;". Nullable is tested first because it is itself generic.
    /// </summary>
    public static string Describe(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Describe(inner) + "?";
        }
        if (type.IsArray)
        {
            return Describe(type.GetElementType()!) + "[]";
        }
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        var name = type.Name;
        // Reflection names a generic type like "List`1", and the part from the tick on is cut. A
        // type nested in a generic one may have no tick, hence the test for a negative index
        // below.
        var tick = name.IndexOf('`');
        var args = type.GetGenericArguments();
        var parts = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            parts[i] = Describe(args[i]);
        }
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", parts) + ">";
    }

    private object? ReadAsset(JsonElement e, Type type, string path)
    {
        if (!_library.TryGetAssetReader(type, out var reader))
        {
            throw Fail(path, $"no asset reader is registered for the shared asset type {ComponentTypes.FullNameOf(type)}");
        }
        try
        {
            return reader(e, new AssetContext(_library, _file, path, type));
        }
        catch (ContentException ce)
        {
            // Passes on the whole list, so errors found in another file stay under that file. The
            // list must not be empty, since ValueFailure takes its own path and reason from the
            // first entry.
            throw new ValueFailure(ce.Errors);
        }
        catch (Exception ex) when (ex is not ValueFailure)
        {
            // Turns an unexpected exception into an error at this value, so the builder can go on.
            // The filter lets a ValueFailure through untouched, which keeps its more exact path.
            throw Fail(path, $"the {type.Name} reader failed: {ex.Message}");
        }
    }

    private static object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Names are compared by hand because Enum.Parse alone would also accept digits and
            // comma-separated lists. The comparison is case-sensitive.
            foreach (var name in Enum.GetNames(type))
            {
                if (name == text)
                {
                    return Enum.Parse(type, name);
                }
            }
            throw Fail(path, $"'{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Decimal holds every 64-bit integer exactly, signed or unsigned, which double does
            // not. 2.0 passes and 2.5 fails, as does a number too large for decimal.
            if (!e.TryGetDecimal(out var whole) || whole != decimal.Truncate(whole))
            {
                throw Fail(path, $"{Raw(e)} is not a {type.Name} value");
            }
            object number;
            try
            {
                // Converting to the underlying type checks the range: 300 for an enum based on
                // byte overflows and is reported below.
                number = Convert.ChangeType(whole, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw Fail(path, $"{Raw(e)} is out of range for {type.Name}");
            }
            var value = Enum.ToObject(type, number);
            // A flags enum may hold a combination without a name of its own, such as 3 for 1 and 2
            // together, so it accepts undefined numbers that fit.
            if (!Enum.IsDefined(type, value) && !type.IsDefined(typeof(FlagsAttribute), false))
            {
                throw Fail(path, $"{Raw(e)} is not a defined {type.Name} value");
            }
            return value;
        }
        throw Fail(path, $"expected a {type.Name} name or number, got {KindOf(e)}");
    }

    /// <summary>
    /// Returns a long within min and max, both inclusive; callers cast it down to their own type.
    /// </summary>
    private static long ReadWhole(JsonElement e, string path, Type type, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, $"expected a whole number, got {KindOf(e)}");
        }
        long value;
        // Tried first because it is exact for every long, while a double loses digits above 2^53.
        // Forms such as 3.0 or 1e3 go on to the double test, whose upper bound is strict because
        // long.MaxValue rounds up to 2^63 as a double.
        if (e.TryGetInt64(out var l))
        {
            value = l;
        }
        else if (e.TryGetDouble(out var d) && double.IsFinite(d) && d == Math.Floor(d) && d >= long.MinValue && d < long.MaxValue)
        {
            // 3.0 is a whole number too; 2.5 is not.
            value = (long)d;
        }
        else if (e.TryGetDouble(out var f) && double.IsFinite(f) && f == Math.Floor(f))
        {
            // A whole number beyond long, such as 1e20, gets the range message instead of being
            // told it is not whole.
            throw Fail(path, $"{Raw(e)} is out of range for {Describe(type)} ({min} to {max})");
        }
        else
        {
            throw Fail(path, $"expected a whole number, got {Raw(e)}");
        }
        // Applies the narrower limits of the field's type: 300 fits a long but fails for a byte,
        // whose range is 0 to 255.
        if (value < min || value > max)
        {
            throw Fail(path, $"{Raw(e)} is out of range for {Describe(type)} ({min} to {max})");
        }
        return value;
    }

    private static double ReadDouble(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, $"expected a number, got {KindOf(e)}");
        }
        // A number such as 1e999 can parse to infinity, so the finite test is needed besides the
        // parse.
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Fail(path, $"{Raw(e)} is not a finite number");
        }
        return d;
    }

    private static float ReadFloat(JsonElement e, string path)
    {
        var d = ReadDouble(e, path);
        // Checked before the cast, which would turn 1e39 into infinity without an error.
        if (Math.Abs(d) > float.MaxValue)
        {
            throw Fail(path, $"{Raw(e)} is out of range for a float");
        }
        return (float)d;
    }

    private static float[] ReadFloats(JsonElement e, string path, int min, int max, string shape)
    {
        // A count of -1 marks a value that is not an array; it fails the minimum and makes the
        // message name the kind of value instead of a count.
        var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (count < min || count > max)
        {
            throw Fail(path, $"expected {shape}, got {(count < 0 ? KindOf(e) : $"{count} numbers")}");
        }
        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Extends the path by the index, so a bad third number is reported at index 2 and not
            // at the whole vector.
            values[i] = ReadFloat(item, JsonPaths.Index(path, i));
            i++;
        }
        return values;
    }

    private static Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            return Color.TryParseHex(text, out var parsed)
                ? parsed
                : throw Fail(path, $"'{text}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
        }
        var v = ReadFloats(e, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] or \"#RRGGBB\"");
        // Alpha defaults to 1 when left out: [1, 0.5, 0] becomes opaque.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private Array ReadArray(JsonElement e, Type type, string path, SceneObject self)
    {
        // JSON nesting maps to arrays of arrays, which recurse through Read; a multidimensional
        // array is refused.
        if (type.GetArrayRank() != 1)
        {
            throw Fail(path, $"fields of type {Describe(type)} cannot be set from a template");
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array, got {KindOf(e)}");
        }
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Read rejects null for plain value types, which matters because SetValue would store
            // null in an int array as 0.
            array.SetValue(Read(item, elementType, JsonPaths.Index(path, i), self), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement e, Type type, string path, SceneObject self)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array, got {KindOf(e)}");
        }
        var elementType = type.GetGenericArguments()[0];
        // The argument is the initial capacity, so the list starts empty and Add fills it in JSON
        // order.
        var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(Read(item, elementType, JsonPaths.Index(path, i), self));
            i++;
        }
        return list;
    }

    private IDictionary ReadDictionary(JsonElement e, Type type, string path, SceneObject self)
    {
        var args = type.GetGenericArguments();
        // JSON property names are strings and are used as keys unconverted.
        if (args[0] != typeof(string))
        {
            throw Fail(path, $"fields of type {Describe(type)} cannot be set from a template (keys must be strings)");
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, got {KindOf(e)}");
        }
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var property in e.EnumerateObject())
        {
            var itemPath = JsonPaths.Key(path, property.Name);
            // JsonElement enumerates repeated properties, and Add would throw an exception without
            // a path. Testing before the value is read reports the repeat first. Keys differing in
            // case are distinct.
            if (dictionary.Contains(property.Name))
            {
                throw Fail(itemPath, $"key '{property.Name}' appears twice");
            }
            dictionary.Add(property.Name, Read(property.Value, args[1], itemPath, self));
        }
        return dictionary;
    }

    /// <summary>
    /// Fills a new object from the properties present; members the JSON leaves out keep what
    /// construction gave them.
    /// </summary>
    private object ReadRecord(JsonElement e, Type type, string path, SceneObject self)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object for {Describe(type)}, got {KindOf(e)}");
        }
        // Typed as object so that a struct stays in one box, which is passed to every Set and then
        // returned.
        object record;
        try
        {
            // Allows a non-public constructor, in step with IsRecordType, which accepts one.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            // Reflection wraps what a constructor throws, so the inner message is the useful one.
            throw Fail(path, $"{Describe(type)} could not be created: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
        }
        var table = MemberTable.For(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
        {
            var fieldPath = JsonPaths.Key(path, property.Name);
            if (!seen.Add(property.Name))
            {
                throw Fail(fieldPath, $"'{property.Name}' appears twice");
            }
            // A refusal gives the reason a member may not be set; without one the name is reported
            // as unknown.
            if (!table.TryGet(property.Name, out var member, out var refusal))
            {
                throw Fail(fieldPath, refusal ?? $"{Describe(type)} has no field '{property.Name}'");
            }
            // Kept outside the try below, whose catch would replace a nested failure's exact path
            // with this field's.
            var value = Read(property.Value, member.Type, fieldPath, self);
            try
            {
                member.Set(record, value);
            }
            catch (Exception ex)
            {
                throw Fail(fieldPath, $"could not set '{member.Name}': {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
            }
        }
        return record;
    }

    /// <summary>A class with a parameterless constructor, or a struct, of the game's own (not a framework type).</summary>
    private static bool IsRecordType(Type type)
    {
        // Rules out types that can't be created or that belong to the framework, whose members
        // templates should not fill in.
        if (IsFromSystem(type) || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef
            || typeof(Delegate).IsAssignableFrom(type) || type.ContainsGenericParameters)
        {
            return false;
        }
        // A struct needs no declared constructor, as its default value can be created.
        if (type.IsValueType)
        {
            return !type.IsPrimitive && !type.IsEnum;
        }
        return type.IsClass && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// The dot in the prefix keeps a namespace such as "Systems" from matching. A type without a
    /// namespace counts as the game's own.
    /// </summary>
    private static bool IsFromSystem(Type type) =>
        type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));

    /// <summary>
    /// Describes the value actually found, for the "got ..." part of a message; strings keep their
    /// JSON quotes.
    /// </summary>
    private static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + Shorten(e.GetRawText()),
        JsonValueKind.Number => "the number " + Shorten(e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static string Raw(JsonElement e) => Shorten(e.GetRawText());

    /// <summary>
    /// Keeps messages short: 41 characters or more become the first 37 plus three dots, 40 in
    /// total.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    private static ValueFailure Fail(string path, string reason) => new(path, reason);
}
