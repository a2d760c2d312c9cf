/*
 * Checks the rule behind StartsAfter: when a template holds both a marked component and the type
 * it names, the named one has to come first. The order that counts is an object's own components,
 * in file order, followed by its children in file order. One theory loads templates that keep the
 * rule; the other breaks it and checks the file, JSON path and full reason of the error.
 */
using Plankway.Platform.Content;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Content;

/// <summary>A template that puts a component ahead of one it must start after is refused, naming both.</summary>
public sealed class StartOrderTests : IDisposable
{
    public class Switchboard : Behaviour
    {
    }

    /// <summary>Any switchboard will do: a subclass satisfies the mark.</summary>
    public sealed class SpareSwitchboard : Switchboard
    {
    }

    /// <summary>
    /// The mark sets an order, not a requirement: a template with a Dialer and no Switchboard still
    /// loads.
    /// </summary>
    [StartsAfter(typeof(Switchboard))]
    public class Dialer : Behaviour
    {
    }

    /// <summary>Inherits the mark.</summary>
    public sealed class RedialDialer : Dialer
    {
    }

    /// <summary>
    /// Has to be a constant, because it is inserted into attribute arguments, which must be
    /// compile-time constants.
    /// </summary>
    private const string Board = """{ "name": "Board", "components": [ { "type": "Switchboard" } ] }""";

    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("the board's object first", $$"""{ "children": [ {{Board}}, { "name": "Phone", "components": [ { "type": "Dialer" } ] } ] }""")]
    [InlineData("the board first on one object", """{ "components": [ { "type": "Switchboard" }, { "type": "Dialer" } ] }""")]
    [InlineData("the board on the parent", $$"""{ "components": [ { "type": "Switchboard" } ], "children": [ { "name": "Phone", "components": [ { "type": "Dialer" } ] } ] }""")]
    [InlineData("a spare board first", """{ "components": [ { "type": "SpareSwitchboard" }, { "type": "RedialDialer" } ] }""")]
    [InlineData("no board at all", """{ "components": [ { "type": "Dialer" } ] }""")]
    public void A_template_in_start_order_loads(string because, string template)
    {
        _folder.Write("Office", template);

        Assert.True(_folder.Library().TryLoadTemplate("Office", out _, out var error), $"{because}: {error}");
    }

    /// <summary>
    /// In the last row Phone and Board are each valid alone, and the clash appears when Office
    /// includes them in the wrong order. The error then points at '$.children[0]', the include in
    /// Office.json, since the Dialer itself is written in another file.
    /// </summary>
    [Theory]
    [InlineData($$"""{ "children": [ { "name": "Phone", "components": [ { "type": "Dialer" } ] }, {{Board}} ] }""", "$.children[0].components[0]", "Dialer", "Office/Phone", "Office/Board")]
    [InlineData("""{ "name": "Desk", "components": [ { "type": "Dialer" }, { "type": "Switchboard" } ] }""", "$.components[0]", "Dialer", "Desk", "Desk")]
    [InlineData("""{ "components": [ { "type": "RedialDialer" } ], "children": [ { "name": "Board", "components": [ { "type": "Switchboard" } ] } ] }""", "$.components[0]", "RedialDialer", "Office", "Office/Board")]
    [InlineData("""{ "children": [ { "name": "Phone", "template": "Phone" }, { "name": "Board", "template": "Board" } ] }""", "$.children[0]", "Dialer", "Office/Phone", "Office/Board")]
    public void A_component_ahead_of_one_it_starts_after_is_an_error_naming_both(string template, string jsonPath, string early, string earlyObject, string boardObject)
    {
        // Phone and Board are written for each row, though just the last one includes them.
        // Office's root has no name in three of the rows and then takes the template's name, which
        // gives paths such as 'Office/Phone'.
        _folder.Write("Office", template)
            .Write("Phone", """{ "components": [ { "type": "Dialer" } ] }""")
            .Write("Board", Board);

        var error = Assert.Throws<ContentException>(() => _folder.Library().LoadTemplate("Office")).Error;

        Assert.Equal("Office.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        // The early component is named by its own type, so the subclass appears as RedialDialer
        // and not as the Dialer that carries the mark.
        Assert.Equal(
            $"{early} on '{earlyObject}' comes before Switchboard on '{boardObject}', but its first-frame work relies on "
            + $"Switchboard's running first: put Switchboard ahead of {early} in the file",
            error.Reason);
    }
}
