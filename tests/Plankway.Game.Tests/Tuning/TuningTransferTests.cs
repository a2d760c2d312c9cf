/*
 * Follows the tuning document over HTTP and through the cache file. Opening the panel downloads it
 * unless one is held, falls back to the cache when the store gives no good answer, and keeps what
 * it got in the static ConfigurationParser.json. Uploading merges the stored values into that
 * document, sends it with PUT and writes the sent text to the cache, leaving the held text as it
 * was. The first test runs against a real TuningStoreServer; the others use a LoopbackServer that
 * plays the store's answers and records the requests, or no server at all.
 */
using System.Text.Json.Nodes;
using Plankway.Platform.Tests.Net;
using Plankway.TuningStore;

namespace Plankway.Game.Tests;

/// <summary>The tuning document between the panel, its store and the cache file: download, fall-backs and upload.</summary>
[Collection(FreshLaunch.Collection)]
public sealed class TuningTransferTests : FreshLaunch
{
    /// <summary>
    /// Its only item has a name that the other sheet lacks, so the row names alone tell whether the
    /// panel was built from the cache or from the store.
    /// </summary>
    private const string CachedSheet = """{"cached":{"type":"UI_Heading","lable":"From the cache"}}""";

    private readonly TempDataFolder _data = new();

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Has to run before the panel is opened, as the cache is read during the opening.
    /// </summary>
    private void WriteCache(string text) => File.WriteAllText(Path.Combine(_data.Path, ConfigurationParser.CacheFileName), text);

    [Fact]
    public async Task Upload_sends_the_moved_sliders_and_keeps_every_other_value_and_member_as_the_document_had_it()
    {
        await using var store = await TuningStoreServer.StartAsync(new TuningStoreOptions { DataDir = Path.Combine(_data.Path, "store") });
        // Puts two items in front of "byNumber": one whose type cannot be built, and a slider
        // behind it. Building stops at "unbuilt", so "late" and "byNumber" stay in the document
        // without ever getting a row.
        await store.SeedAsync("race-feel", TuningPanelTests.Sheet.Replace(
            "\"byNumber\"", "\"unbuilt\": { \"type\": \"nope\" },\n  \"late\": { \"type\": \"UI_Slider\", \"default_value\": 4.2 },\n  \"byNumber\"", StringComparison.Ordinal));
        var panel = new TuningPanel(_data.Path, store.BaseAddress);
        panel.Open();
        Assert.Equal("title,speed,gates,ghosts,tag", panel.Items);
        var held = ConfigurationParser.json;
        panel.Slider("speed").slider!.Value = 7.3f;
        panel.Row("ghosts").Get<ToggleUIConfig>()!.myToggle!.IsOn = false;
        // Stored by hand, since without a row nothing else puts a value under this name.
        panel.Game.Scene.Preferences.SetFloat("byNumber", 1.5f);

        panel.Upload();

        // The line "True" is logged when an upload succeeds; a refused upload must not produce it.
        Assert.Contains(panel.Lines, l => l.Text == "True");
        // Asks the store directly, past the panel, so the comparison is with what the store really
        // keeps.
        var latest = await new HttpClient().GetStringAsync(new Uri(store.BaseAddress, "race-feel/latest"));
        Assert.Equal(panel.Parser.output, latest);
        Assert.Equal(latest, panel.Cache);
        // The upload does not alter the held document, so reopening the panel still starts from
        // the defaults that were downloaded.
        Assert.Equal(held, ConfigurationParser.json);
        var sent = JsonNode.Parse(latest)!.AsObject();
        // The order of the members survives the merge, including those that have no row.
        Assert.Equal(["title", "speed", "gates", "note", "legacy", "ghosts", "tag", "unbuilt", "late", "byNumber"], sent.Select(m => m.Key));
        Assert.Equal(7.3f, (float)sent["speed"]!["default_value"]!);
        // The slider was not moved, but building its row stored the default of 6, and that same 6
        // is sent back.
        Assert.Equal(6f, (float)sent["gates"]!["default_value"]!);
        // Never built on this device: the team's value stays.
        Assert.Equal(4.2f, (float)sent["late"]!["default_value"]!);
        // A toggle and a text input store nothing; they go back as they came.
        Assert.True((bool)sent["ghosts"]!["default_value"]!);
        Assert.Equal("abc", (string)sent["tag"]!["default_value"]!);
        Assert.True((bool)sent["legacy"]!["default_value"]!);
        // Any other item with a value stored under its name takes it.
        Assert.Equal(1.5f, (float)sent["byNumber"]!["default_value"]!);
        // An item without a type travels along unchanged, although the panel never shows it.
        Assert.Equal("no type, so no row", (string)sent["note"]!["lable"]!);
        // The text is sent indented by two spaces with plain line feeds, so the JSON's form is
        // checked here and not only its values.
        Assert.Contains("\n  \"speed\": {\n    \"type\": \"UI_Slider\",", latest);
    }

    [Fact]
    public void An_empty_document_uploads_as_it_came()
    {
        using var server = new LoopbackServer(r => new LoopbackServer.Reply(200, r.Method == "GET" ? "{}" : """{"version":2}"""));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);
        panel.Open();
        Assert.Equal("", panel.Items);

        panel.Upload();

        var put = server.Requests.Last();
        // An empty object counts as a document and is sent. Only an empty text means that none is
        // held, and then the upload is refused.
        Assert.Equal(("PUT", "/race-feel", "{}"), (put.Method, put.Path, put.Body));
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/json", put.Headers["Content-Type"]);
    }

    /// <summary>
    /// The download address gets exactly one slash before "latest", whether or not the setting ends
    /// with one, while the upload keeps the setting's own ending. A relative setting is joined to
    /// the store's base address. ABSOLUTE is swapped for the server's address, which is not known
    /// until the server runs.
    /// </summary>
    [Theory]
    [InlineData("race-feel", "/race-feel/latest", "/race-feel")]
    [InlineData("race-feel/", "/race-feel/latest", "/race-feel/")]
    [InlineData("team/race-feel", "/team/race-feel/latest", "/team/race-feel")]
    [InlineData("ABSOLUTE/race-feel/", "/race-feel/latest", "/race-feel/")]
    public void The_download_adds_latest_after_one_slash_and_the_upload_goes_to_the_uri_as_written(string jsonUri, string get, string put)
    {
        using var server = new LoopbackServer(r => new LoopbackServer.Reply(200, r.Method == "GET" ? TuningPanelTests.Sheet : "{}"));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);
        // Set between making the panel and opening it, because the download is sent during the
        // opening.
        panel.Parser.jsonURI = jsonUri.Replace("ABSOLUTE/", server.BaseAddress.AbsoluteUri, StringComparison.Ordinal);

        panel.Open();
        panel.Upload();

        // The whole list is compared, so an additional request would fail the test as well as a
        // wrong path.
        Assert.Equal([("GET", get), ("PUT", put)], server.Requests.Select(r => (r.Method, r.Path)));
    }

    /// <summary>
    /// Dead has nothing listening at the address, Hangs takes the request and never answers, and
    /// the other two answer with that status.
    /// </summary>
    public enum StoreTrouble { Dead, Hangs, Fails500, Missing404 }

    [Theory]
    [InlineData(StoreTrouble.Dead, "Error: ")]
    [InlineData(StoreTrouble.Hangs, "Error: no answer within 0.3 s")]
    [InlineData(StoreTrouble.Fails500, "Error: HTTP/1.1 500 Internal Server Error")]
    [InlineData(StoreTrouble.Missing404, "Error: HTTP/1.1 404 Not Found")]
    public void A_store_that_cannot_give_the_document_leaves_the_cache_to_build_from_and_untouched(StoreTrouble trouble, string logged)
    {
        WriteCache(CachedSheet);
        // The last arm serves Missing404. Dead falls into it too, but its panel is pointed at
        // another port and never asks this server.
        using var server = new LoopbackServer(_ => trouble switch
        {
            StoreTrouble.Hangs => LoopbackServer.Reply.Silence,
            StoreTrouble.Fails500 => new LoopbackServer.Reply(500, "<html>oops</html>", "Internal Server Error"),
            _ => new LoopbackServer.Reply(404, "no document 'race-feel'\n", "Not Found"),
        });
        var address = trouble == StoreTrouble.Dead ? new Uri($"http://127.0.0.1:{LoopbackServer.DeadPort()}/") : server.BaseAddress;
        var panel = new TuningPanel(_data.Path, address);
        // Keeps the hanging case short and is where the "0.3 s" in its message comes from. It has
        // to be set before the opening sends the request.
        panel.Game.Scene.Net.Timeout = TimeSpan.FromMilliseconds(300);

        panel.Open();

        // For the dead store just the "Error: " prefix is expected, as the rest is the wording of
        // the connection failure.
        Assert.Contains(panel.Problems("Error: "), line => line.StartsWith(logged, StringComparison.Ordinal));
        Assert.Equal("cached", panel.Items);
        // The body of an error answer must not end up in the cache, or the next fall-back would
        // build from an error page.
        Assert.Equal(CachedSheet, panel.Cache);
        // The cached text becomes the held document, just as a downloaded one would.
        Assert.Equal(CachedSheet, ConfigurationParser.json);
    }

    /// <summary>
    /// In order: an array, a bare string, an object whose second item is a number, and JSON that
    /// breaks off. The first two and the last give no rows; the third gives "a" before it stops at
    /// "b".
    /// </summary>
    [Theory]
    [InlineData("""[{"type":"UI_Heading"}]""", "is an array")]
    [InlineData("\"just text\"", "is a string")]
    [InlineData("{\"a\":{\"type\":\"UI_Heading\"},\"b\":1}", "'b' is a number")]
    [InlineData("{\"a\":", "not JSON")]
    public void A_cached_document_that_is_not_an_object_of_items_is_reported_and_nothing_breaks(string cached, string reason)
    {
        WriteCache(cached);
        var panel = new TuningPanel(_data.Path, new Uri($"http://127.0.0.1:{LoopbackServer.DeadPort()}/"));

        panel.Open();
        panel.Save();
        panel.Open();

        // One report for each of the two openings: the unusable text is read again the second
        // time, neither dropped nor passed over in silence.
        Assert.Equal(2, panel.Problems(reason).Count);
        // Only the third document contains this piece of text. The broken one ends before its
        // brace and so expects no row.
        Assert.Equal(cached.Contains("\"a\":{", StringComparison.Ordinal) ? "a" : "", panel.Items);
        Assert.Equal(cached, panel.Cache);
    }

    /// <summary>
    /// Null leaves the cache file absent and "" makes an empty one; both count as having no
    /// document.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void With_no_store_and_no_cache_nothing_is_built_and_the_next_opening_tries_again(string? cache)
    {
        if (cache is not null)
        {
            WriteCache(cache);
        }
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(500, "", "Internal Server Error"));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);

        panel.Open();
        Assert.Equal("", panel.Items);
        // Still empty after the failure, which is what makes the next opening ask the store again.
        Assert.Equal("", ConfigurationParser.json);
        panel.Save();
        panel.Open();

        Assert.Equal(2, server.Requests.Count);
        // No cache file appears where there was none, and an empty one stays empty.
        Assert.Equal(cache, panel.Cache);
    }

    [Fact]
    public void A_good_answer_replaces_the_cache()
    {
        WriteCache(CachedSheet);
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, TuningPanelTests.Sheet));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);

        panel.Open();

        Assert.Equal("title,speed,gates,ghosts,tag,byNumber", panel.Items);
        Assert.Equal(TuningPanelTests.Sheet, panel.Cache);
    }

    [Fact]
    public void Upload_without_a_document_sends_nothing_and_says_so()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(500, "", "Internal Server Error"));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);
        panel.Open();

        panel.Upload();

        // The single request is the download made by the opening; the upload stops before anything
        // is sent.
        Assert.Single(server.Requests);
        Assert.Single(panel.Problems("Error in Uploading: no tuning document is held"));
        Assert.Null(panel.Cache);
    }

    [Fact]
    public void A_second_upload_while_the_first_is_out_is_refused()
    {
        // The PUT never gets an answer, so the first upload is still out when the second click
        // comes.
        using var server = new LoopbackServer(r => r.Method == "GET" ? new LoopbackServer.Reply(200, TuningPanelTests.Sheet) : LoopbackServer.Reply.Silence);
        var panel = new TuningPanel(_data.Path, server.BaseAddress);
        panel.Open();

        // Clicked directly and not through panel.Upload(), which would go on stepping frames until
        // the upload had ended.
        panel.Game.Click(Constants.Config, "Card/Upload");
        panel.Game.Click(Constants.Config, "Card/Upload");

        Assert.True(panel.Parser.IsUploading);
        Assert.Single(panel.Problems("Upload refused: the previous upload has not been answered yet."));
        // The server receives the PUT in real time, apart from the game's frames, so the test
        // gives it up to 5 s to arrive before looking at the list.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (server.Requests.Count < 2 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
        Assert.Equal(["GET", "PUT"], server.Requests.Select(r => r.Method));
    }

    /// <summary>
    /// The message is made of the status line, a colon and the text of the answer, so a designer
    /// sees the store's own reason and not merely a number.
    /// </summary>
    [Theory]
    [InlineData(400, "Bad Request", "the top level is an array; a tuning document is a JSON object\n", "Error in Uploading: HTTP/1.1 400 Bad Request: the top level is an array")]
    [InlineData(401, "Unauthorized", "this store takes writes only with its key\n", "Error in Uploading: HTTP/1.1 401 Unauthorized: this store takes writes only with its key")]
    public void A_refused_upload_logs_the_store_reason_and_the_cache_keeps_what_was_sent(int status, string reason, string body, string logged)
    {
        using var server = new LoopbackServer(r => r.Method == "GET" ? new LoopbackServer.Reply(200, "{}") : new LoopbackServer.Reply(status, body, reason));
        var panel = new TuningPanel(_data.Path, server.BaseAddress);
        panel.Open();

        panel.Upload();

        Assert.Single(panel.Problems(logged));
        // A refusal must not be logged as a success, even though the store did answer.
        Assert.DoesNotContain(panel.Lines, l => l.Text == "True");
        Assert.Equal("{}", panel.Cache);
    }
}
