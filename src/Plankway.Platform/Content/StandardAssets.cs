/*
 * Teaches a content library to turn template JSON into meshes and materials. Register is the way
 * in: it hands the library one reader for meshes and one for materials, and the material reader
 * keeps a dictionary of the files it has already read. ReadMaterial resolves a file name to parsed
 * JSON, while an object written in place goes straight to FromObject; both end there. FromObject
 * picks a setter by key and uses the small Read helpers, which return a checked value or throw the
 * error made by the context.
 */
using System.Numerics;
using System.Text.Json;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;

namespace Plankway.Platform.Content;

/// <summary>
/// Readers for the engine's own assets in templates:
/// a mesh is a primitive's name (<c>"Cube"</c>); a material is either written in place
/// (<c>{ "color": "#E8B04A", "texture": "wood" }</c>) or named (<c>"Materials/Wood"</c>, read from
/// <c>content/Materials/Wood.material</c> once and shared by every template that names it).
/// </summary>
public static class StandardAssets
{
    public const string MaterialExtension = ".material";

    /// <summary>
    /// The dictionary lives only in the closure of the material reader, so sharing reaches as far
    /// as one call: a second library registered here starts with an empty one.
    /// </summary>
    public static void Register(ContentLibrary library)
    {
        var named = new Dictionary<string, Material>(StringComparer.Ordinal);
        library.RegisterAssetReader(ReadMesh);
        library.RegisterAssetReader<Material>((json, context) => ReadMaterial(json, context, named));
    }

    private static Mesh ReadMesh(JsonElement json, AssetContext context)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            throw context.Error("a mesh is the name of a primitive (Cube, Sphere, Cylinder, Capsule, Plane, Cone)");
        }
        var name = json.GetString()!;
        // Case counts, so "cube" is refused. TryParse also accepts digits, and IsDefined turns
        // away a number with no member behind it. Custom is a real member but names no primitive,
        // so it is refused by hand.
        if (!Enum.TryParse<PrimitiveShape>(name, ignoreCase: false, out var shape) || shape == PrimitiveShape.Custom || !Enum.IsDefined(shape))
        {
            throw context.Error($"no primitive mesh named '{name}' (Cube, Sphere, Cylinder, Capsule, Plane, Cone)");
        }
        return Mesh.Primitive(shape);
    }

    private static Material ReadMaterial(JsonElement json, AssetContext context, Dictionary<string, Material> named)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // The same instance goes to whoever asks for the name, so a change made to it shows
            // everywhere it is used.
            if (named.TryGetValue(name, out var shared))
            {
                return shared;
            }
            var text = context.Library.LoadText(name, MaterialExtension)
                ?? throw context.Error($"no material file '{name}{MaterialExtension}'");
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException e)
            {
                throw context.Error($"material file '{name}{MaterialExtension}' is not valid JSON: {e.Message}");
            }
            // The document can be disposed on leaving because FromObject copies strings, numbers
            // and flags out and keeps no JsonElement.
            using (document)
            {
                // The default name is the last part: in "Materials/Wood" the slash is at 9, so the
                // slice from 10 gives "Wood". Without a slash, -1 + 1 is 0 and the whole name is
                // used.
                var material = FromObject(document.RootElement, context, name[(name.LastIndexOf('/') + 1)..]);
                // Stored only after FromObject has succeeded, so a file with a mistake is never
                // cached and fails again for the next template that names it.
                named[name] = material;
                return material;
            }
        }
        return FromObject(json, context, "Material");
    }

    /// <summary>
    /// Starts from a new Material and changes only what the JSON mentions, so a key left out keeps
    /// the class's default. A key written twice is applied twice and the later value stays.
    /// </summary>
    private static Material FromObject(JsonElement json, AssetContext context, string name)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw context.Error("a material is an object ({ \"color\": ... }) or the name of a material file");
        }
        var material = new Material(name);
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    material.Name = value.GetString() ?? name;
                    break;
                case "color":
                    material.Color = ReadColor(value, context);
                    break;
                case "texture":
                    material.Texture = value.ValueKind == JsonValueKind.Null ? null : value.GetString();
                    break;
                case "textureScale":
                    material.TextureScale = ReadVector2(value, context);
                    break;
                case "offset":
                    material.MainTextureOffset = ReadVector2(value, context);
                    break;
                case "unlit":
                    material.Unlit = ReadBool(value, context);
                    break;
                case "transparent":
                    material.Transparent = ReadBool(value, context);
                    break;
                case "emission":
                    material.Emission = ReadFloat(value, context);
                    break;
                default:
                    // A misspelt key stops the read instead of silently leaving a default in
                    // place.
                    throw context.Error($"unknown material key '{property.Name}' (name, color, texture, textureScale, offset, unlit, transparent, emission)");
            }
        }
        return material;
    }

    private static Color ReadColor(JsonElement value, AssetContext context)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString()!, out var hex))
        {
            return hex;
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1). The length check above
            // keeps the index within the four slots.
            var c = new float[4] { 0, 0, 0, 1 };
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                c[i++] = ReadFloat(item, context);
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw context.Error("a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }

    private static Vector2 ReadVector2(JsonElement value, AssetContext context)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2)
        {
            return new Vector2(ReadFloat(value[0], context), ReadFloat(value[1], context));
        }
        throw context.Error("expected [x, y]");
    }

    private static float ReadFloat(JsonElement value, AssetContext context)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A number
        // too large for a float, such as 1e50, can come back as infinity, which IsFinite refuses.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return f;
        }
        throw context.Error($"expected a finite number, found {value.ValueKind}");
    }

    private static bool ReadBool(JsonElement value, AssetContext context) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw context.Error($"expected true or false, found {value.ValueKind}"),
    };
}
