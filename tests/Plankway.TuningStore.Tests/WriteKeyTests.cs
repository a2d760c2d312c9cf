/*
 * Exercises the store over HTTP to pin down who may write: with a key configured a put must
 * present it as a bearer credential, while reads stay open and a keyless store accepts a put
 * regardless.
 */
using System.Net;

namespace Plankway.TuningStore.Tests;

public sealed class WriteKeyTests
{
    private const string Key = "tide-7f3a-plank";

    /// <summary>
    /// Refused rows include a key one character short and one too long, so prefix matches fail; the
    /// last row requires the scheme to match in any case.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("Bearer", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer tide-7f3a-plan", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer tide-7f3a-plankX", HttpStatusCode.Unauthorized)]
    [InlineData("Basic tide-7f3a-plank", HttpStatusCode.Unauthorized)]
    [InlineData("tide-7f3a-plank", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer tide-7f3a-plank", HttpStatusCode.OK)]
    [InlineData("bearer tide-7f3a-plank", HttpStatusCode.OK)]
    public async Task A_put_needs_the_key_when_the_store_has_one_and_the_key_is_never_logged(string? authorization, HttpStatusCode expected)
    {
        await using var store = await StoreFixture.StartAsync(Key);
        using var response = await store.PutAsync("race-feel", "{}", authorization);
        Assert.Equal(expected, response.StatusCode);
        var stored = expected == HttpStatusCode.OK;
        // A refused put must also store nothing: 401 pairs with 404 here.
        Assert.Equal(stored ? HttpStatusCode.OK : HttpStatusCode.NotFound, (await store.GetAsync("race-feel/latest")).Status);
        // An empty log would let the next assertion pass without proving anything.
        Assert.NotEmpty(store.Log);
        // The shorter fragment also catches truncated or near-miss keys that the full key would
        // not match.
        Assert.DoesNotContain(store.Log, line => line.Contains(Key, StringComparison.Ordinal) || line.Contains("tide", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Reading_needs_no_key_and_a_store_without_a_key_takes_any_put()
    {
        await using var keyed = await StoreFixture.StartAsync(Key);
        (await keyed.PutAsync("race-feel", "{}", "Bearer " + Key)).Dispose();
        Assert.Equal(HttpStatusCode.OK, (await keyed.GetAsync("race-feel/latest")).Status);
        Assert.Equal(HttpStatusCode.OK, (await keyed.GetAsync("race-feel/versions")).Status);

        await using var open = await StoreFixture.StartAsync();
        // This credential matches no configured key, so OK shows the header is not checked.
        using var response = await open.PutAsync("race-feel", "{}", "Bearer whatever");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }
}
