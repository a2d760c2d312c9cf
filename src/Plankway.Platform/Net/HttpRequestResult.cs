namespace Plankway.Platform.Net;

/// <summary>How a request ended.</summary>
public enum HttpRequestResult
{
    /// <summary>Not sent yet, or still waiting for the answer.</summary>
    InProgress,

    /// <summary>An answer with a 2xx status.</summary>
    Success,

    /// <summary>No usable answer: no connection, a failed name look-up, the time limit, a bad URI, an answer too large.</summary>
    ConnectionError,

    /// <summary>An answer with a status outside 2xx; its body is still there to read.</summary>
    ProtocolError,
}
