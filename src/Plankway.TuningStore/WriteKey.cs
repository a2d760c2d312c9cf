using System.Security.Cryptography;
using System.Text;

namespace Plankway.TuningStore;

/// <summary>
/// The key a PUT must show. Both sides are hashed before the comparison, so it takes the same time
/// whatever the length or the first wrong character of a guess. The key itself is kept only as its hash.
/// </summary>
internal sealed class WriteKey
{
    private const string Scheme = "Bearer ";

    private readonly byte[]? _hash;

    public WriteKey(string? key)
    {
        _hash = string.IsNullOrEmpty(key) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }

    public bool Required => _hash is not null;

    public bool Accepts(string? authorization)
    {
        if (_hash is null)
        {
            return true;
        }
        var offered = authorization is not null && authorization.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)
            ? authorization[Scheme.Length..].Trim()
            : "";
        return CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(offered)));
    }
}
