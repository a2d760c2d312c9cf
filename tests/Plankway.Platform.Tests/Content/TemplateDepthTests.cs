/*
 * Builds long chains of template files and checks that ContentLibrary refuses those past
 * MaxTemplateDepth with an ordinary error. Links are either includes, which nest the next
 * template's objects, or prototype references, which merely point at it. Loading from the far end
 * first fills the cache, so the tests also cover depth that builds up over separate loads.
 */
using Plankway.Platform.Content;

namespace Plankway.Platform.Tests.Content;

/// <summary>Chains of templates that include or point at the next one: refused past the depth limit, never a stack overflow.</summary>
public sealed class TemplateDepthTests
{
    private const int Limit = ContentLibrary.MaxTemplateDepth;

    /// <summary>
    /// Limit counts templates, so a chain of exactly Limit loads and one more is refused, whichever
    /// end is loaded first. At 3000 references the order matters: from the front the loads nest too
    /// deep, while from the far end each target is already loaded.
    /// </summary>
    [Theory]
    [InlineData(Limit, false, false, true)]
    [InlineData(Limit, true, false, true)]
    [InlineData(Limit + 1, false, false, false)]
    [InlineData(Limit + 1, true, false, false)]
    [InlineData(3000, false, false, false)]
    [InlineData(3000, true, false, false)]
    [InlineData(3000, false, true, false)]
    [InlineData(3000, true, true, true)]
    public void A_chain_of_templates_loads_within_the_limit_and_is_refused_past_it(int length, bool farEndFirst, bool byReference, bool loads)
    {
        using var folder = new ContentFolder();
        // T0 is the entry, each file leads to the next number, and the last is an empty object
        // that ends the chain.
        for (var i = 0; i < length; i++)
        {
            var next = i + 1 < length
                ? byReference
                    ? $$"""{ "components": [ { "type": "RaceLevel", "gatePrefab": "$Chain/T{{i + 1}}" } ] }"""
                    : $$"""{ "children": [ { "template": "Chain/T{{i + 1}}" } ] }"""
                : "{ }";
            folder.Write($"Chain/T{i}", next);
        }
        var library = folder.Library();
        if (farEndFirst)
        {
            // Each step is short and cached: the depth has to be carried from file to file.
            for (var i = length - 1; i > 0; i--)
            {
                // Results are ignored because long include chains are expected to fail on the way.
                // The loop stops at 1, leaving T0 for the load under test.
                library.TryLoadTemplate($"Chain/T{i}", out _, out _);
            }
        }

        var ok = library.TryLoadTemplate("Chain/T0", out var prototype, out var error);

        Assert.Equal(loads, ok);
        if (loads)
        {
            Assert.NotNull(prototype);
        }
        else
        {
            Assert.Contains($"{Limit}", error!.Reason, StringComparison.Ordinal);
            Assert.Contains("deep", error.Reason, StringComparison.Ordinal);
            // Just the prefix is checked, as the refusal may be reported in a link further down
            // than T0.
            Assert.StartsWith("Chain/T", error!.File, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Validating_a_deep_chain_lists_the_refusal_and_returns()
    {
        using var folder = new ContentFolder();
        for (var i = 0; i < 3000; i++)
        {
            // Padding to four digits makes name order match chain order: T0002 sorts before T0010.
            folder.Write($"Chain/T{i:D4}", i + 1 < 3000 ? $$"""{ "children": [ { "template": "Chain/T{{i + 1:D4}}" } ] }""" : "{ }");
        }

        var errors = folder.Library().ValidateAll();

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("deep", e.Reason, StringComparison.Ordinal));
    }
}
