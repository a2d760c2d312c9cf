/*
 * Hosts the document store over HTTP with Kestrel and minimal API routes. StartAsync opens the
 * database, configures the host, maps the routes and starts listening, and only then builds the
 * server object, so an instance has a bound address from the start. The route handlers share one
 * database and one write key; reads go straight to the database, while a PUT passes the key, the
 * name, the size and the content checks in that order before a version is appended. The owner must
 * dispose the server to stop listening.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Plankway.TuningStore;

/// <summary>
/// The tuning-document store as a running HTTP service:
/// GET /{document}/latest, PUT /{document}, GET /{document}/versions and GET /{document}/{version}.
/// Refusals answer with a status and one line of plain text saying why.
/// </summary>
public sealed class TuningStoreServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    /// <summary>
    /// Private so that StartAsync is the one way in: the address can be known only once the host is
    /// listening.
    /// </summary>
    private TuningStoreServer(WebApplication app, DocumentDatabase database, Uri address)
    {
        _app = app;
        Database = database;
        BaseAddress = address;
    }

    /// <summary>Where the store answers, ending in '/'.</summary>
    public Uri BaseAddress { get; }

    public DocumentDatabase Database { get; }

    public static async Task<TuningStoreServer> StartAsync(TuningStoreOptions options, Action<ILoggingBuilder>? logging = null)
    {
        // Opened before the host is built, so a folder or database that cannot be used fails the
        // start before a port is taken.
        var database = new DocumentDatabase(options.DataDir);
        // No arguments for the host: its configuration must not pick up a key from a command line.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        if (!options.HandleSignals)
        {
            // Registered after the builder's default lifetime, and the last registration is the
            // one resolved, so the host installs no signal handlers of its own.
            builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, QuietLifetime>();
        }
        // Runs after ClearProviders, so the host logs only to what the caller adds here, and to
        // nothing when the argument is null.
        logging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.ListenAddress, options.Port);
            // Kestrel enforces the same limit as ReadBodyAsync; whichever notices first, the
            // client gets a 413.
            kestrel.Limits.MaxRequestBodySize = BodyCheck.MaxBytes;
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        Map(app, database, new WriteKey(options.WriteKey), options.Log ?? (_ => { }));
        await app.StartAsync().ConfigureAwait(false);
        // Asked of the running server because the options may say port 0: the real port, say
        // 43121, is known only after StartAsync.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The closing slash matters to callers that resolve relative URIs against this address.
        var address = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        options.Log?.Invoke($"tuning store: {address} over {database.Path}{(options.WriteKey is { Length: > 0 } ? ", writes need the key" : "")}");
        if (!IPAddress.IsLoopback(options.ListenAddress) && string.IsNullOrEmpty(options.WriteKey))
        {
            options.Log?.Invoke($"tuning store: warning: listening beyond this machine with no write key ({TuningStoreOptions.WriteKeyVariable}); anyone who can reach it can rewrite documents");
        }
        return new TuningStoreServer(app, database, address);
    }

    /// <summary>Stores a first version of a document that has none yet; true if it did.</summary>
    public async Task<bool> SeedAsync(string document, string body)
    {
        // Any stored version counts, whatever its body, so seeding again at the next start leaves
        // later edits in place.
        if (await Database.LatestAsync(document).ConfigureAwait(false) is not null)
        {
            return false;
        }
        await Database.AppendAsync(document, body).ConfigureAwait(false);
        return true;
    }

    /// <summary>Waits until the process is asked to stop (Ctrl+C, SIGTERM); only with <see cref="TuningStoreOptions.HandleSignals"/>.</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets requests in progress end before the services under them are
        // disposed.
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private static void Map(WebApplication app, DocumentDatabase database, WriteKey key, Action<string> log)
    {
        // A literal segment outranks a parameter in routing, so "latest" and "versions" never
        // reach the {version} route below.
        app.MapGet("/{document}/latest", async (string document, CancellationToken token) =>
        {
            if (!DocumentNames.IsValid(document))
            {
                return Refuse(StatusCodes.Status400BadRequest, DocumentNames.Rule);
            }
            var body = await database.LatestAsync(document, token).ConfigureAwait(false);
            // The stored text goes out as it is, without being parsed or serialised again.
            return body is null ? Refuse(StatusCodes.Status404NotFound, $"no document '{document}'") : Json(body);
        });

        app.MapGet("/{document}/versions", async (string document, CancellationToken token) =>
        {
            if (!DocumentNames.IsValid(document))
            {
                return Refuse(StatusCodes.Status400BadRequest, DocumentNames.Rule);
            }
            var versions = await database.VersionsAsync(document, token).ConfigureAwait(false);
            // A document exists only through its versions, so an empty list means there is no such
            // document.
            return versions.Count == 0
                ? Refuse(StatusCodes.Status404NotFound, $"no document '{document}'")
                : Results.Json(versions, StoreJson.Default.ListDocumentVersion);
        });

        app.MapGet("/{document}/{version}", async (string document, string version, CancellationToken token) =>
        {
            if (!DocumentNames.IsValid(document))
            {
                return Refuse(StatusCodes.Status400BadRequest, DocumentNames.Rule);
            }
            // The version is bound as a string so that a bad one gets this reply instead of a
            // binding error. NumberStyles.None admits digits only: "7" passes, "+7", "-7" and
            // "7.0" fail to parse, "0" fails the range check, and a number too large for a long is
            // refused too.
            if (!long.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
            {
                return Refuse(StatusCodes.Status400BadRequest, $"'{Shorten(version)}' is not a version: use latest, versions or a number from 1");
            }
            var body = await database.VersionAsync(document, number, token).ConfigureAwait(false);
            return body is null ? Refuse(StatusCodes.Status404NotFound, $"document '{document}' has no version {number}") : Json(body);
        });

        app.MapPut("/{document}", async (string document, HttpRequest request, CancellationToken token) =>
        {
            // Comes before the name check and the body read, so a PUT without the key is turned
            // away before its body is buffered.
            if (!key.Accepts(request.Headers.Authorization.ToString()))
            {
                // The name is quoted only when it is valid; another could carry line breaks into
                // the log.
                log($"tuning store: refused a PUT of {(DocumentNames.IsValid(document) ? $"'{document}'" : "a badly named document")} without the write key");
                return Refuse(StatusCodes.Status401Unauthorized, "this store takes writes only with its key (Authorization: Bearer KEY)");
            }
            if (!DocumentNames.IsValid(document))
            {
                return Refuse(StatusCodes.Status400BadRequest, DocumentNames.Rule);
            }
            var bytes = await ReadBodyAsync(request, token).ConfigureAwait(false);
            if (bytes is null)
            {
                return Refuse(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {BodyCheck.MaxBytes} bytes");
            }
            // A null result means the body was refused, and reason then holds the line to send
            // back; otherwise text is what gets stored.
            if (BodyCheck.Check(bytes, out var reason) is not { } text)
            {
                return Refuse(StatusCodes.Status400BadRequest, reason!);
            }
            var version = await database.AppendAsync(document, text, token).ConfigureAwait(false);
            return Results.Json(new StoredReply(document, version), StoreJson.Default.StoredReply);
        });
    }

    /// <summary>The whole body, or null when it is over the limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken token)
    {
        // Saves reading a body that declares itself too large. A chunked request has no
        // ContentLength, the comparison with null is false, and the loop below does the counting.
        if (request.ContentLength > BodyCheck.MaxBytes)
        {
            return null;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                // A read may return less than a full chunk; only 0 marks the end of the body.
                var read = await request.Body.ReadAsync(chunk, token).ConfigureAwait(false);
                if (read == 0)
                {
                    return buffer.ToArray();
                }
                // Checked before the write, so the buffer never grows past the limit; a body of
                // exactly MaxBytes is still accepted.
                if (buffer.Length + read > BodyCheck.MaxBytes)
                {
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel's own limit was hit during the read; the caller sees the same null as for
            // the count above.
            return null;
        }
    }

    private static IResult Json(string body) => Results.Text(body, "application/json; charset=utf-8");

    private static IResult Refuse(int status, string reason) => Results.Text(reason + "\n", "text/plain; charset=utf-8", statusCode: status);

    /// <summary>
    /// Enough of an unknown text to recognise it in a reply, without echoing a wall of it back, and with
    /// control characters (a decoded %0A, say) shown as '?' so that the reason stays one line.
    /// </summary>
    private static string Shorten(string text)
    {
        // A text of 100 characters becomes its first 80 plus three dots, 83 in all; one of 80
        // stays whole.
        var cut = text.Length <= 80 ? text : text[..80] + "...";
        return string.Create(cut.Length, cut, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }
}
