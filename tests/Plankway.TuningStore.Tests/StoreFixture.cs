using System.Collections.Concurrent;
using System.Net;

namespace Plankway.TuningStore.Tests;

/// <summary>A real store on a free loopback port over a fresh folder, and a client for it; restartable over the same folder.</summary>
internal sealed class StoreFixture : IAsyncDisposable
{
    private StoreFixture(string folder, string? writeKey)
    {
        Folder = folder;
        WriteKey = writeKey;
    }

    public string Folder { get; }

    public string? WriteKey { get; }

    public TuningStoreServer Server { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    /// <summary>Every line the store logged.</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    public static async Task<StoreFixture> StartAsync(string? writeKey = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "plankway-store-" + Guid.NewGuid().ToString("N"));
        var fixture = new StoreFixture(folder, writeKey);
        await fixture.OpenAsync();
        return fixture;
    }

    /// <summary>Stops the store and starts a new one over the same folder (on a new port).</summary>
    public async Task RestartAsync()
    {
        await CloseAsync();
        await OpenAsync();
    }

    public Task<HttpResponseMessage> PutAsync(string document, string body, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, document) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        if (key is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", key);
        }
        return Client.SendAsync(request);
    }

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path)
    {
        using var response = await Client.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task OpenAsync()
    {
        Server = await TuningStoreServer.StartAsync(new TuningStoreOptions { Port = 0, DataDir = Folder, WriteKey = WriteKey, Log = Log.Enqueue });
        Client = new HttpClient { BaseAddress = Server.BaseAddress };
    }

    private async Task CloseAsync()
    {
        Client?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        // Pooled connections would keep the database file open past the store.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
