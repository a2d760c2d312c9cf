using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// A gate's colour tells the player what it does before the number can be read: a gate that gives
/// planks wears a good colour (blue or green), one that reads as a loss wears red.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class GateLookTests : FreshLaunch
{
    private readonly HeadlessHost _host = new();

    public GateLookTests()
    {
        _host.Scene.Content = ShippedContent.Open();
    }

    public static TheoryData<int> Levels() => ShippedContent.RaceLevels();

    [Theory]
    [InlineData("Course/Gate", false)]
    [InlineData("Course/GateSmall", false)]
    [InlineData("Course/GateMinus", true)]
    public void Each_gate_template_reads_by_its_symbol(string template, bool readsAsLoss)
    {
        var gate = _host.Scene.Create(_host.Scene.Content.LoadTemplate(template)).Get<Gate>()!;
        _host.Step();

        Assert.Equal(readsAsLoss, IsLoss(gate.valueSymbol));
        AssertLook(gate, template);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_gate_of_a_level_wears_the_colour_of_its_symbol(int number)
    {
        var root = _host.Scene.Create(_host.Scene.Content.LoadTemplate(ShippedContent.LevelName(number)));
        _host.Step();

        var gates = new List<Gate>();
        root.GetAllInChildren(gates);
        Assert.NotEmpty(gates);
        foreach (var gate in gates)
        {
            AssertLook(gate, $"level {number}, {gate.Owner.Name} ({gate.valueSymbol}{gate.gateValue})");
        }
    }

    private static void AssertLook(Gate gate, string what)
    {
        var loss = IsLoss(gate.valueSymbol);
        var pane = gate.gateShatter!.Get<MeshRenderer>()!.Material.Color;
        Assert.True(ReadsRed(pane) == loss, $"{what}: the pane is {pane}");
        foreach (var pillar in new[] { gate.pillarLeft!, gate.pillarRight! })
        {
            var colour = pillar.Get<MeshRenderer>()!.Material.Color;
            // A white frame is neutral; only a tinted one has to agree with the symbol.
            if (Chroma(colour) > 0.2f)
            {
                Assert.True(ReadsRed(colour) == loss, $"{what}: {pillar.Name} is {colour}");
            }
        }
    }

    private static bool IsLoss(string symbol) => symbol.StartsWith('-') || symbol.StartsWith('\u2212') || symbol.StartsWith('\u00F7');

    private static bool ReadsRed(Color c) => c.r > c.g + 0.2f && c.r > c.b + 0.2f;

    private static float Chroma(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));
}
