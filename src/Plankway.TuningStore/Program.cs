/*
 * Runs the store as a console process: the arguments become a port, a folder and a listen address,
 * the server is started over them, and the process then waits until it is asked to stop. It exits
 * with 0 after help or a normal stop, with 2 when the command line cannot be used, and with 1 when
 * the start fails with an I/O, access or SQLite error.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Plankway.TuningStore;

// dotnet run --project src/Plankway.TuningStore -- --port 5080 --data-dir DIR [--listen ADDRESS]
int port = 5080;
string? dataDir = null;
var listen = IPAddress.Loopback;
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument; the guards below then fail, so a bare "--port"
    // ends in the default case with exit code 2, just as "--port 70000" does.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
            port = p;
            // Steps over the value just used, which would otherwise be read as an option of its
            // own.
            i++;
            break;
        case "--data-dir" when !string.IsNullOrWhiteSpace(value):
            dataDir = value;
            i++;
            break;
        case "--listen" when IPAddress.TryParse(value, out var address):
            listen = address;
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: Plankway.TuningStore --port PORT --data-dir DIR [--listen ADDRESS]");
            Console.WriteLine($"  writes need a key when {TuningStoreOptions.WriteKeyVariable} is set in the environment");
            return 0;
        default:
            Console.Error.WriteLine($"error: cannot read '{args[i]}'{(value is null ? "" : $" '{value}'")}; try --help");
            return 2;
    }
}
if (dataDir is null)
{
    Console.Error.WriteLine("error: --data-dir DIR is required (the folder the database lives in)");
    return 2;
}

TuningStoreServer server;
try
{
    server = await TuningStoreServer.StartAsync(
        new TuningStoreOptions
        {
            Port = port,
            DataDir = dataDir,
            ListenAddress = listen,
            WriteKey = Environment.GetEnvironmentVariable(TuningStoreOptions.WriteKeyVariable),
            Log = Console.WriteLine,
            HandleSignals = true,
        },
        // A failed start is reported below in one line, not as the host's stack trace.
        logging => logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning).AddFilter("Microsoft.Extensions.Hosting", LogLevel.None));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    // A port in use comes as an IOException from the listener; a folder we may not write, from the database.
    Console.Error.WriteLine($"error: the store did not start on {listen}:{port} over {dataDir}: {e.Message}");
    return 1;
}
await using (server)
{
    // Leaving this block disposes the server before the exit code is returned.
    await server.WaitForShutdownAsync();
}
return 0;
