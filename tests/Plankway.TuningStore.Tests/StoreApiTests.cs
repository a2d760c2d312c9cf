/*
 * Tests the tuning store's HTTP interface against a real server that StoreFixture starts on a free
 * port over a new folder. A put adds a version to a named document, and gets read it back as
 * latest, by number or as a list of versions. The tests cover exact round trips, refused bodies
 * and names, the size and name limits, restarts and many requests at once. Each test opens its own
 * store and disposes it at the end, so version numbers start at 1 every time.
 */
using System.Net;
using System.Text.Json;

namespace Plankway.TuningStore.Tests;

public sealed class StoreApiTests
{
    /// <summary>
    /// The line breaks and spacing are part of the test: a store that parsed the JSON and wrote it
    /// out anew would not return this exact text.
    /// </summary>
    private const string Sheet = "{\n  \"speed\": { \"type\": \"UI_Slider\", \"lable\": \"Speed\", \"default_value\": 8.5 }\n}";

    [Fact]
    public async Task A_put_document_comes_back_byte_for_byte_as_latest_and_as_its_version()
    {
        await using var store = await StoreFixture.StartAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await store.GetAsync("race-feel/latest")).Status);

        using var first = await store.PutAsync("race-feel", Sheet);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("{\"document\":\"race-feel\",\"version\":1}", await first.Content.ReadAsStringAsync());
        // The é takes two bytes in UTF-8, so this body also shows a wrong encoding on the way in
        // or out.
        using var second = await store.PutAsync("race-feel", "{\"é\":{}}");
        Assert.Equal("{\"document\":\"race-feel\",\"version\":2}", await second.Content.ReadAsStringAsync());

        Assert.Equal((HttpStatusCode.OK, "{\"é\":{}}"), await store.GetAsync("race-feel/latest"));
        Assert.Equal((HttpStatusCode.OK, Sheet), await store.GetAsync("race-feel/1"));
        // A well-formed number past the last version is not found, unlike 0 or -1, which are bad
        // requests.
        Assert.Equal(HttpStatusCode.NotFound, (await store.GetAsync("race-feel/3")).Status);
        var versions = JsonDocument.Parse((await store.GetAsync("race-feel/versions")).Body).RootElement;
        Assert.Equal([1L, 2L], versions.EnumerateArray().Select(v => v.GetProperty("version").GetInt64()));
        // The listed size counts UTF-8 bytes, not characters.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(Sheet), versions[0].GetProperty("bytes").GetInt32());
        // Documents are kept apart.
        Assert.Equal(HttpStatusCode.NotFound, (await store.GetAsync("other/latest")).Status);
    }

    /// <summary>
    /// Each row gives a name, a body, the status and the start of the reason. The first body is
    /// valid JSON of 2,097,152 bytes, twice the limit, so only its size can be at fault. The second
    /// is well formed too and just 60,001 characters long, so it is its 10,000 levels of nesting
    /// that get it refused. The last four have a good body and a bad name: a dot, 65 characters, an
    /// escaped é and an escaped slash.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> Refusals => new()
    {
        { "race-feel", new string(' ', 2 * 1024 * 1024 - 2) + "{}", HttpStatusCode.RequestEntityTooLarge, "the body is larger than 1048576 bytes" },
        { "race-feel", string.Concat(Enumerable.Repeat("{\"a\":", 10_000)) + "1" + new string('}', 10_000), HttpStatusCode.BadRequest, "not JSON: " },
        { "race-feel", "[{\"type\":\"UI_Slider\"}]", HttpStatusCode.BadRequest, "the top level is an array; a tuning document is a JSON object" },
        { "race-feel", "\"text\"", HttpStatusCode.BadRequest, "the top level is a string; a tuning document is a JSON object" },
        { "race-feel", " \n", HttpStatusCode.BadRequest, "the body is empty; a tuning document is a JSON object" },
        { "race-feel", "{\"a\":1", HttpStatusCode.BadRequest, "not JSON: " },
        { "race-feel", "{} {}", HttpStatusCode.BadRequest, "not JSON: " },
        { "race.feel", "{}", HttpStatusCode.BadRequest, DocumentNames.Rule },
        { new string('a', 65), "{}", HttpStatusCode.BadRequest, DocumentNames.Rule },
        { "r%C3%A9glages", "{}", HttpStatusCode.BadRequest, DocumentNames.Rule },
        { "..%2Fsecrets", "{}", HttpStatusCode.BadRequest, DocumentNames.Rule },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_put_says_why_in_one_line_and_stores_nothing(string document, string body, HttpStatusCode status, string reason)
    {
        await using var store = await StoreFixture.StartAsync();
        using var response = await store.PutAsync(document, body);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(status, response.StatusCode);
        // Only the start is compared, because some reasons, such as "not JSON: ", go on with
        // details.
        Assert.StartsWith(reason, text);
        Assert.EndsWith("\n", text);
        // With the closing line break trimmed, no other may remain, which holds the reason to one
        // line.
        Assert.DoesNotContain('\n', text.TrimEnd('\n'));
        Assert.Equal(HttpStatusCode.NotFound, (await store.GetAsync("race-feel/latest")).Status);
    }

    [Fact]
    public async Task A_body_with_a_byte_order_mark_is_taken_without_it_and_one_that_is_not_utf8_is_refused()
    {
        await using var store = await StoreFixture.StartAsync();
        // The bytes are sent through the client itself, since the fixture's PutAsync takes a
        // string and encodes it. The first three are the UTF-8 byte order mark.
        using var marked = await store.Client.PutAsync("race-feel", new ByteArrayContent([0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8]));
        Assert.Equal(HttpStatusCode.OK, marked.StatusCode);
        Assert.Equal("{\"a\":1}", (await store.GetAsync("race-feel/latest")).Body);

        // A lone continuation byte inside a string value: stored, it would come back as a replacement mark.
        using var broken = await store.Client.PutAsync("race-feel", new ByteArrayContent([.. "{\"a\":\""u8, 0x80, .. "\"}"u8]));
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
        Assert.StartsWith("the body is not UTF-8 text", await broken.Content.ReadAsStringAsync());
        // The list still holds only version 1, so the refused body used up no number.
        Assert.Equal([1L], JsonDocument.Parse((await store.GetAsync("race-feel/versions")).Body).RootElement.EnumerateArray().Select(v => v.GetProperty("version").GetInt64()));
    }

    [Fact]
    public async Task The_longest_name_and_a_document_just_under_the_limit_are_taken()
    {
        await using var store = await StoreFixture.StartAsync();
        // 32 + 4 + 28 = 64 characters, one fewer than the refused name of 65, with capitals, small
        // letters, a digit, an underscore and a hyphen.
        var name = new string('A', 32) + "z9_-" + new string('b', 28);
        // The text around the padding takes 8 + 2 = 10 characters, so the body is exactly
        // 1,048,576 long. It is all ASCII, so characters and bytes are the same number.
        var body = "{\"pad\":\"" + new string('x', 1024 * 1024 - 10) + "\"}";
        Assert.Equal(1024 * 1024, body.Length);
        using var response = await store.PutAsync(name, body);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(body, (await store.GetAsync(name + "/latest")).Body);
    }

    /// <summary>
    /// The document exists in every case, so the refusal concerns the version alone. "%0A" is an
    /// escaped line break: the answer must stay on one line even when the path contains one.
    /// </summary>
    [Theory]
    [InlineData("race-feel/latest2")]
    [InlineData("race-feel/0")]
    [InlineData("race-feel/-1")]
    [InlineData("race-feel/1%0Aforged line")]
    public async Task A_version_that_is_not_a_number_from_1_is_a_bad_request(string path)
    {
        await using var store = await StoreFixture.StartAsync();
        (await store.PutAsync("race-feel", "{}")).Dispose();
        var (status, body) = await store.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("is not a version", body);
        Assert.DoesNotContain('\n', body.TrimEnd('\n'));
    }

    [Fact]
    public async Task A_restarted_store_keeps_every_version()
    {
        await using var store = await StoreFixture.StartAsync();
        for (var i = 1; i <= 3; i++)
        {
            (await store.PutAsync("race-feel", $"{{\"v\":{{\"n\":{i}}}}}")).Dispose();
        }
        // The restart brings a new port and a new client; the fixture's helpers use the current
        // client, so the calls below reach the new server.
        await store.RestartAsync();
        for (var i = 1; i <= 3; i++)
        {
            Assert.Equal((HttpStatusCode.OK, $"{{\"v\":{{\"n\":{i}}}}}"), await store.GetAsync($"race-feel/{i}"));
        }
        // Numbering must go on from the stored versions: the next put is 4, not 1.
        using var next = await store.PutAsync("race-feel", "{}");
        Assert.Contains("\"version\":4", await next.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Under_a_thousand_concurrent_puts_and_gets_every_get_is_one_whole_put_and_versions_have_no_gaps()
    {
        await using var store = await StoreFixture.StartAsync();
        // Bodies big enough that a torn read would show, each naming itself twice.
        string Body(int i) => $"{{\"id\":{{\"n\":{i}}},\"pad\":\"{new string((char)('a' + i % 26), 2000)}\",\"tail\":{{\"n\":{i}}}}}";
        (await store.PutAsync("race-feel", Body(0))).Dispose();
        // Holds every body that may be read, 0 to 1000. Body 0 is stored before the rest starts,
        // so no get can find the document missing.
        var bodies = new HashSet<string>(Enumerable.Range(0, 1001).Select(Body));

        // ToList starts all the puts without waiting for any to finish. Which body gets which
        // version is left open, so only the set of numbers is checked.
        var puts = Enumerable.Range(1, 1000).Select(async i =>
        {
            using var response = await store.PutAsync("race-feel", Body(i));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("version").GetInt64();
        }).ToList();
        // The gets start before the puts have been awaited, so the two can overlap.
        var gets = Enumerable.Range(0, 1000).Select(_ => store.GetAsync("race-feel/latest")).ToList();
        var numbers = await Task.WhenAll(puts);
        foreach (var (status, body) in await Task.WhenAll(gets))
        {
            Assert.Equal(HttpStatusCode.OK, status);
            // A mix of two bodies would differ from each whole one in its number, padding or tail,
            // and so would not be in the set.
            Assert.Contains(body, bodies);
        }

        // Body 0 took version 1, so the thousand puts must share out 2 to 1001 with no gap or
        // repeat. They are sorted first because they finish in any order.
        Assert.Equal(Enumerable.Range(2, 1000).Select(n => (long)n), numbers.Order());
        var versions = JsonDocument.Parse((await store.GetAsync("race-feel/versions")).Body).RootElement;
        // The list is compared unsorted: the store itself has to return versions in rising order.
        Assert.Equal(Enumerable.Range(1, 1001).Select(n => (long)n), versions.EnumerateArray().Select(v => v.GetProperty("version").GetInt64()));
    }

    [Fact]
    public async Task The_store_listens_on_loopback_unless_told_otherwise()
    {
        await using var store = await StoreFixture.StartAsync();
        // The fixture sets no listening address, so this sees the server's default. Parse also
        // requires the host to be a numeric address; a name such as localhost would throw.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(store.Server.BaseAddress.Host)), store.Server.BaseAddress.ToString());
    }
}
