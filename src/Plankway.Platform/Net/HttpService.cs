namespace Plankway.Platform.Net;

/// <summary>
/// The scene's HTTP client. Requests run on the thread pool and are awaited by a routine that
/// yields them, so the routine resumes on the frame thread once the answer is in. Every request has
/// a time limit and a cap on the answer's size: a store that hangs or streams without end must not
/// hold the game's request open for ever or fill its memory.
/// </summary>
public sealed class HttpService
{
    /// <summary>Long enough for a slow office network, short enough that a designer is not left waiting on a dead store.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Four times the biggest document the tuning store takes.</summary>
    public const long DefaultMaxResponseBytes = 4L * 1024 * 1024;

    // One client for the process: sockets are pooled by the handler, and a client per request
    // would leave connections behind. Time limits are per request, so its own limit is off.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private Uri? _baseAddress;
    private string? _tokenOrigin;
    private string? _token;

    /// <summary>How long a request may take; positive, or infinite for none.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero || value == System.Threading.Timeout.InfiniteTimeSpan
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a request's time limit is positive, or infinite for none");
    }

    private TimeSpan _timeout = DefaultTimeout;

    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>
    /// What relative URIs are resolved against (a store's root, say); null leaves them unresolved, and
    /// such a request fails like a network error. A missing trailing '/' is added, so that "a/b" under
    /// "http://host/x" means "http://host/x/a/b" rather than replacing "x".
    /// </summary>
    public Uri? BaseAddress
    {
        get => _baseAddress;
        set
        {
            if (value is not null && !value.IsAbsoluteUri)
            {
                throw new ArgumentException($"The base address '{value}' is not absolute.", nameof(value));
            }
            _baseAddress = value is null || value.AbsoluteUri.EndsWith('/') ? value : new Uri(value.AbsoluteUri + "/");
        }
    }

    /// <summary>
    /// A bearer token sent with every request to one origin (scheme, host and port) and to no other,
    /// so that a store's write key never travels to a URI taken from data. Null or empty clears it.
    /// </summary>
    public void SetBearerToken(Uri origin, string? token)
    {
        ArgumentNullException.ThrowIfNull(origin);
        _tokenOrigin = string.IsNullOrEmpty(token) ? null : origin.GetLeftPart(UriPartial.Authority);
        _token = string.IsNullOrEmpty(token) ? null : token;
    }

    /// <summary>The token for a target, if one was set for its origin.</summary>
    internal string? TokenFor(Uri target) =>
        _token is not null && string.Equals(target.GetLeftPart(UriPartial.Authority), _tokenOrigin, StringComparison.OrdinalIgnoreCase) ? _token : null;

    public HttpRequest Get(string uri) => new(this, HttpMethod.Get, uri, null);

    public HttpRequest Put(string uri, string body) => new(this, HttpMethod.Put, uri, body);

    internal HttpClient Client => SharedClient;

    /// <summary>The absolute URI a request goes to, or null with the reason.</summary>
    internal Uri? Resolve(string uri, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(uri))
        {
            problem = "no URI given";
            return null;
        }
        if (Uri.TryCreate(uri, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
        {
            return absolute;
        }
        if (Uri.TryCreate(uri, UriKind.Relative, out var relative) && _baseAddress is not null)
        {
            return new Uri(_baseAddress, relative);
        }
        problem = _baseAddress is null
            ? $"'{uri}' is not an http(s) URI and there is no base address to resolve it against"
            : $"'{uri}' is not an http(s) URI";
        return null;
    }
}
