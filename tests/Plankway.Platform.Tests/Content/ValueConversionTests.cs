/*
 * Checks how JSON values become component fields: enums, colours, numbers, vectors, dictionaries
 * and shared assets. The plain conversions go through Load, which wraps a few fields in a
 * one-component template, writes it as "Sample" and returns the component from the prototype. The
 * asset tests write their own templates and open their own library, because a reader has to be
 * registered on the library that does the loading. Each test has its own folder, so the repeated
 * name "Sample" doesn't clash.
 */
using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using static Plankway.Platform.Tests.Content.ContentFixtures;

namespace Plankway.Platform.Tests.Content;

public class ValueConversionTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The 7 reads as Bronze although 1 is Silver, so a number is taken as the enum's value and not
    /// as a position in the list.
    /// </summary>
    [Theory]
    [InlineData("\"Gold\"", CrownKind.Gold)]
    [InlineData("\"Bronze\"", CrownKind.Bronze)]
    [InlineData("1", CrownKind.Silver)]
    [InlineData("7", CrownKind.Bronze)]
    public void Enums_read_by_exact_name_or_by_defined_number(string json, object expected)
    {
        Assert.Equal((CrownKind)expected, Load<ValueBag>($$"""{ "kind": {{json}} }""").kind);
    }

    /// <summary>
    /// Each pair of hex digits is divided by 255: 80 is 128, giving 128/255, and a fourth pair of
    /// 40 gives an alpha of 64/255. Without a fourth part, hex and arrays alike get an alpha of 1.
    /// </summary>
    [Theory]
    [InlineData("\"#FF8000\"", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("\"#FF800040\"", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData("\"#ff8000\"", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("[0.5, 0.25, 1]", 0.5f, 0.25f, 1f, 1f)]
    [InlineData("[0, 0, 0, 0.5]", 0f, 0f, 0f, 0.5f)]
    public void Colours_read_from_hex_or_arrays(string json, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Load<ValueBag>($$"""{ "tint": {{json}} }""").tint);
    }

    [Fact]
    public void Numbers_vectors_rotations_and_collections_take_the_field_type()
    {
        // The numbers sit at the edges: 255 is the largest byte, and 9007199254740993 is 2^53 + 1,
        // which a double would round to ...992, so a long must not be read by way of a double.
        var bag = Load<ValueBag>("""
            { "small": 255, "big": 9007199254740993, "ratio": 0.1, "f": 3.0, "letter": "z",
              "v2": [1, 2], "v4": [1, 2, 3, 4], "turn": [10, 20, 30], "maybe": null,
              "counts": { "gold": 3, "silver": 1 }, "baseValue": 12, "Speed": 2.5 }
            """);

        Assert.Equal((byte)255, bag.small);
        Assert.Equal(9007199254740993L, bag.big);
        Assert.Equal(0.1, bag.ratio);
        Assert.Equal(3f, bag.f);
        Assert.Equal('z', bag.letter);
        Assert.Equal(new Vector2(1, 2), bag.v2);
        Assert.Equal(new Vector4(1, 2, 3, 4), bag.v4);
        // Compared exactly, so the loader has to reach the same quaternion as FromEuler, without
        // any tolerance.
        Assert.Equal(Rotations.FromEuler(10, 20, 30), bag.turn);
        Assert.Null(bag.maybe);
        Assert.Equal(new Dictionary<string, int> { ["gold"] = 3, ["silver"] = 1 }, bag.counts);
        // A protected field of a base class, and a property when no field has the name.
        Assert.Equal(12, bag.BaseValue);
        Assert.Equal(2.5f, bag.Speed);
    }

    [Fact]
    public void Whole_numbers_written_with_a_point_still_fit_an_int()
    {
        // JsonElement.TryGetInt32 turns 3.0 down, so the conversion can't rest on that call alone.
        Assert.Equal(3, Load<CourseGate>("""{ "gateValue": 3.0 }""").gateValue);
    }

    [Fact]
    public void Engine_components_are_set_through_their_public_properties()
    {
        // "enabled" is written in lower case and lands in IsEnabled, while the other two keys
        // match their property names.
        var light = Load<Light>("""{ "Color": "#FF0000", "Intensity": 2, "enabled": false }""");

        Assert.Equal(new Color(1, 0, 0), light.Color);
        Assert.Equal(2f, light.Intensity);
        Assert.False(light.IsEnabled);
    }

    [Fact]
    public void Shared_assets_come_from_the_registered_reader_and_stay_shared_by_copies()
    {
        var swatches = new Dictionary<string, Swatch>();
        _folder.Write("Sample", """
            { "components": [ { "type": "RaceLevel", "swatch": "red" } ],
              "children": [ { "components": [ { "type": "RaceLevel", "swatch": "red" } ] } ] }
            """);
        _folder.Write("Odd", """{ "components": [ { "type": "RaceLevel", "swatch": 12 } ] }""");
        var library = _folder.Library();
        library.RegisterAssetReader<Swatch>((json, context) =>
        {
            // The reader gives only the reason; the context adds the file and the JSON path, as
            // the message checked at the end shows.
            if (json.ValueKind != System.Text.Json.JsonValueKind.String)
            {
                throw context.Error("a swatch is named by a string");
            }
            var name = json.GetString()!;
            // The first "red" creates and stores the Swatch and later ones get it back, so the
            // reader's own dictionary is what makes equal names share one object.
            return swatches.TryGetValue(name, out var s) ? s : swatches[name] = new Swatch(name);
        });

        var prototype = library.LoadTemplate("Sample");
        var copy = new Hosting.HeadlessHost().Scene.Create(prototype);

        var swatch = prototype.Get<RaceLevel>()!.swatch;
        Assert.Equal("red", swatch!.Name);
        Assert.Same(swatch, prototype.GetChild(0).Get<RaceLevel>()!.swatch);
        // Unlike the records inside a component, an asset is not cloned for a copy in a scene.
        Assert.Same(swatch, copy.Get<RaceLevel>()!.swatch);
        var ex = Assert.Throws<ContentException>(() => library.LoadTemplate("Odd"));
        Assert.Equal("Odd.json: $.components[0].swatch: a swatch is named by a string", ex.Message);
    }

    [Fact]
    public void A_reader_registered_late_clears_errors_cached_without_it()
    {
        _folder.Write("Sample", """{ "components": [ { "type": "RaceLevel", "swatch": "red" } ] }""");
        var library = _folder.Library();
        // The failing load has to come first: it leaves an error in the library's cache, which
        // would come back below if registering a reader did not clear it.
        Assert.False(library.TryLoadTemplate("Sample", out _, out _));

        library.RegisterAssetReader((_, _) => new Swatch("any"));

        Assert.Equal("any", library.LoadTemplate("Sample").Get<RaceLevel>()!.swatch!.Name);
    }

    [Fact]
    public void A_reader_that_throws_is_reported_at_the_value()
    {
        _folder.Write("Sample", """{ "components": [ { "type": "RaceLevel", "swatch": "red" } ] }""");
        var library = _folder.Library();
        library.RegisterAssetReader<Swatch>((_, _) => throw new InvalidOperationException("palette not loaded"));

        var ex = Assert.Throws<ContentException>(() => library.LoadTemplate("Sample"));

        Assert.Equal("Sample.json: $.components[0].swatch: the Swatch reader failed: palette not loaded", ex.Message);
    }

    /// <summary>Loads a one-component template and hands back the component from the prototype.</summary>
    private T Load<T>(string fields) where T : Component
    {
        // Cuts off the outer braces so that the fields can follow "type" in the same object: {
        // "kind": 1 } becomes "kind": 1. The input must therefore be a braced object, and for an
        // empty one the comma is left out too.
        var body = fields.Trim()[1..^1].Trim();
        _folder.Write("Sample", $$"""{ "components": [ { "type": "{{typeof(T).Name}}"{{(body.Length > 0 ? ", " + body : "")}} } ] }""");
        var prototype = _folder.Library().LoadTemplate("Sample");
        return prototype.Get<T>()!;
    }
}
