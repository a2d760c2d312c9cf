using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Scene;
using Plankway.TuningStore;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// Where the tuning panel's document lives. By default a store of its own, in this process, on a free
/// loopback port, over a database in the data folder and seeded with the content's default document, so
/// that the panel is filled on a fresh machine with nothing set up; with --tuning-uri, the team's store.
/// The game's HTTP resolves the panel's relative document URI against it.
/// </summary>
internal sealed class TuningEndpoint : IDisposable
{
    /// <summary>The document the panel opens (its jsonURI), and the content file it starts from.</summary>
    public const string DefaultDocument = "race-feel";

    public const string DefaultDocumentResource = "Tuning/race-feel";

    /// <summary>The folder of the embedded store's database, inside the data folder.</summary>
    public const string StoreFolderName = "tuning-store";

    private TuningStoreServer? _server;

    // A team's store named by --tuning-uri, which may want the write key.
    private bool _remote;

    private TuningEndpoint(TuningStoreServer? server)
    {
        _server = server;
    }

    /// <summary>The store's root, or null when none could be had (the panel then falls back on its cache).</summary>
    public Uri? Address { get; private init; }

    /// <summary>Points the scene's HTTP at a store; throws ArgumentException for a --tuning-uri that is not an http(s) URI.</summary>
    public static TuningEndpoint Attach(Scene scene, string? tuningUri, GameLog log)
    {
        if (!string.IsNullOrWhiteSpace(tuningUri))
        {
            if (!Uri.TryCreate(tuningUri, UriKind.Absolute, out var remote) || remote.Scheme is not ("http" or "https"))
            {
                throw new ArgumentException($"--tuning-uri {tuningUri}: not an http:// or https:// URI of a tuning store");
            }
            scene.Net.BaseAddress = remote;
            // Writes to a store that wants a key carry it; it goes to that store's origin only.
            scene.Net.SetBearerToken(remote, Environment.GetEnvironmentVariable(TuningStoreOptions.WriteKeyVariable));
            // Without any user:password written into the URI: a secret never goes to the log.
            log.Info($"tuning: documents from {WithoutUserInfo(scene.Net.BaseAddress!)}");
            return new TuningEndpoint(null) { Address = scene.Net.BaseAddress, _remote = true };
        }
        TuningStoreServer? server = null;
        try
        {
            var folder = scene.DataFolder.FullPath(StoreFolderName);
            server = TuningStoreServer.StartAsync(new TuningStoreOptions { Port = 0, DataDir = folder, Log = log.Info }).GetAwaiter().GetResult();
            Seed(scene, server, log);
            scene.Net.BaseAddress = server.BaseAddress;
            return new TuningEndpoint(server) { Address = server.BaseAddress };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.Error($"tuning: the built-in tuning store did not start ({e.Message}); the panel falls back on its cache.");
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return new TuningEndpoint(null);
        }
    }

    /// <summary>For the commands: null (the reason printed) when --tuning-uri cannot be used.</summary>
    public static TuningEndpoint? TryAttach(Scene scene, CommandLine.HostOptions options, GameLog log)
    {
        try
        {
            return Attach(scene, options.TuningUri, log);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    /// <summary>Points a further scene of the run (the game made again after the controls lab) at the same store.</summary>
    public void Connect(Scene scene)
    {
        if (Address is not { } address)
        {
            return;
        }
        scene.Net.BaseAddress = address;
        if (_remote)
        {
            scene.Net.SetBearerToken(address, Environment.GetEnvironmentVariable(TuningStoreOptions.WriteKeyVariable));
        }
    }

    public void Dispose()
    {
        var server = _server;
        _server = null;
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static string WithoutUserInfo(Uri uri) =>
        string.IsNullOrEmpty(uri.UserInfo) ? uri.ToString() : new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();

    private static void Seed(Scene scene, TuningStoreServer server, GameLog log)
    {
        string? text;
        try
        {
            text = scene.Content.LoadText(DefaultDocumentResource, ".data.json");
        }
        catch (ContentException e)
        {
            log.Error($"tuning: {e.Message}");
            return;
        }
        if (text is null)
        {
            log.Warning($"tuning: no {DefaultDocumentResource}.data.json in the content; the built-in store starts empty.");
            return;
        }
        if (BodyCheck.Check(System.Text.Encoding.UTF8.GetBytes(text), out var reason) is not { } body)
        {
            log.Error($"tuning: {DefaultDocumentResource}.data.json is not a tuning document: {reason}");
            return;
        }
        if (server.SeedAsync(DefaultDocument, body).GetAwaiter().GetResult())
        {
            log.Info($"tuning: the built-in store starts with {DefaultDocumentResource}.data.json as '{DefaultDocument}'");
        }
    }
}
