using Plankway.Desktop.CommandLine;
using Plankway.Game.Tests;
using Xunit.Abstractions;

namespace Plankway.Desktop.Tests.Fuzz;

/// <summary>
/// Damaged content never hangs or throws: it is refused with a content error, or the level comes up and
/// the bot plays it. The normal run tries a handful of inputs; PLANKWAY_FUZZ_INPUTS=N (and
/// PLANKWAY_FUZZ_SEED, PLANKWAY_FUZZ_FIRST) runs a long campaign.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class ContentFuzzTests(ITestOutputHelper output) : FreshLaunch
{
    [Fact]
    public void Damaged_content_is_refused_or_played_never_a_hang_or_an_exception()
    {
        var content = ContentFolder.Resolve(null, out var problem);
        Assert.True(content is not null, problem);
        var inputs = Setting("PLANKWAY_FUZZ_INPUTS", 12);
        var seed = Setting("PLANKWAY_FUZZ_SEED", 15);
        var first = Setting("PLANKWAY_FUZZ_FIRST", 0);

        var summary = new ContentFuzzer(content).Run(seed, first, inputs, TimeSpan.FromSeconds(60));

        output.WriteLine($"seed {seed}, inputs {first}..{first + inputs - 1}: {summary.Refused} refused, {summary.Played} played, {summary.Findings.Count} faults, {summary.Elapsed.TotalSeconds:0.0} s (slowest input {summary.Slowest.TotalSeconds:0.00} s)");
        foreach (var finding in summary.Findings)
        {
            output.WriteLine($"input {finding.Input}: {finding.What} -- {finding.Mutation}");
        }
        Assert.Empty(summary.Findings);
        // Both roads are taken, or the damage is not reaching the reader.
        Assert.True(inputs < 12 || (summary.Refused > 0 && summary.Played > 0), $"{summary.Refused} refused, {summary.Played} played");
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) ? value : fallback;
}
