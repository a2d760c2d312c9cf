/*
 * Checks where TuningEndpoint.Attach points a scene's network base address. With no URI it starts
 * a loopback store inside the data folder and seeds it; with an http or https URI it uses that one
 * and creates no store; anything else is refused. SceneOver gives each test a scene over a
 * temporary folder, and building a second scene over the same folder plays a restart.
 */
using System.Text.Json;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Plankway.Platform.Storage;

namespace Plankway.Desktop.Tests.Hosting;

public sealed class TuningEndpointTests
{
    /// <summary>
    /// Makes a new scene on each call, with the shipped content and a log without a sink; only the
    /// data folder carries over between two calls.
    /// </summary>
    private static Scene SceneOver(string dataDir)
    {
        var content = ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var problem) ?? throw new InvalidOperationException(problem);
        var scene = new Scene(1, new GameLog(sink: null));
        scene.DataFolder = new DataFolder(dataDir);
        scene.Content = GameSession.OpenContent(content);
        return scene;
    }

    [Fact]
    public async Task Without_a_tuning_uri_the_game_runs_its_own_loopback_store_seeded_once_with_the_default_document()
    {
        using var folder = new TempFolder();
        var scene = SceneOver(folder.File("data"));
        var expected = scene.Content.LoadText(TuningEndpoint.DefaultDocumentResource, ".data.json");

        // The block ends the first store before the second opens the same folder, so what is read
        // later must come from disk.
        using (var endpoint = TuningEndpoint.Attach(scene, null, scene.Log))
        {
            Assert.Equal("127.0.0.1", endpoint.Address!.Host);
            Assert.Equal(endpoint.Address, scene.Net.BaseAddress);
            using var http = new HttpClient { BaseAddress = endpoint.Address };
            Assert.Equal(expected, await http.GetStringAsync("race-feel/latest"));
            (await http.PutAsync("race-feel", new StringContent("{\"edited\":{}}"))).Dispose();
        }
        Assert.True(File.Exists(Path.Combine(folder.File("data"), TuningEndpoint.StoreFolderName, "tuning.db")));

        // Started again over the same data folder: the team's edit stays the latest, nothing is re-seeded.
        using (var again = TuningEndpoint.Attach(SceneOver(folder.File("data")), null, scene.Log))
        {
            using var http = new HttpClient { BaseAddress = again.Address };
            Assert.Equal("{\"edited\":{}}", await http.GetStringAsync("race-feel/latest"));
            // Two versions are the seeded document and the edit; seeding again on the second start
            // would make three.
            Assert.Equal(2, JsonDocument.Parse(await http.GetStringAsync("race-feel/versions")).RootElement.GetArrayLength());
        }
    }

    [Theory]
    [InlineData("http://tuning.example:5080", "http://tuning.example:5080/")]
    [InlineData("https://tuning.example/team/", "https://tuning.example/team/")]
    public void A_tuning_uri_points_the_game_at_that_store_and_starts_none(string uri, string baseAddress)
    {
        using var folder = new TempFolder();
        var scene = SceneOver(folder.File("data"));

        using var endpoint = TuningEndpoint.Attach(scene, uri, scene.Log);

        // AbsoluteUri writes an empty path as a slash, which is why the first row expects one that
        // its input lacks.
        Assert.Equal(baseAddress, scene.Net.BaseAddress!.AbsoluteUri);
        Assert.False(Directory.Exists(Path.Combine(folder.File("data"), TuningEndpoint.StoreFolderName)));
    }

    [Theory]
    [InlineData("ftp://tuning.example/")]
    [InlineData("tuning.example:5080")]
    [InlineData("/srv/tuning")]
    public void A_tuning_uri_that_is_not_http_is_refused_with_the_option_named(string uri)
    {
        using var folder = new TempFolder();
        var scene = SceneOver(folder.File("data"));

        // The rows are another scheme, a host and port without a scheme, and a bare path.
        var error = Assert.Throws<ArgumentException>(() => TuningEndpoint.Attach(scene, uri, scene.Log));

        Assert.StartsWith($"--tuning-uri {uri}: not an http:// or https:// URI", error.Message);
        // The refusal comes before the scene is touched, so no bad address is left behind.
        Assert.Null(scene.Net.BaseAddress);
    }
}
