using System.Net;

namespace Plankway.TuningStore;

/// <summary>How a store is started.</summary>
public sealed class TuningStoreOptions
{
    /// <summary>The environment variable the write key is read from. Never a command-line option: those show up in process lists.</summary>
    public const string WriteKeyVariable = "PLANKWAY_TUNING_WRITE_KEY";

    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; }

    /// <summary>The folder the database lives in.</summary>
    public required string DataDir { get; init; }

    /// <summary>Loopback unless asked: a store open to the network lets anyone on it rewrite the team's tuning.</summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>When set, a PUT must carry "Authorization: Bearer KEY"; null or empty lets any PUT through.</summary>
    public string? WriteKey { get; init; }

    /// <summary>True for the store run on its own: Ctrl+C and SIGTERM stop it.</summary>
    public bool HandleSignals { get; init; }

    /// <summary>Where the store's own lines go (start, refusals); null for none. The write key never reaches it.</summary>
    public Action<string>? Log { get; init; }
}
