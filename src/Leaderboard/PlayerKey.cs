using System.Security.Cryptography;
using System.Text;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// The secret that ties an entry to the device that made it, sent as "Authorization: Bearer KEY".
/// The first submission under a player name claims it; later changes and the deletion need the
/// same key. Only the key's SHA-256 hash is stored.
/// </summary>
public static class PlayerKey
{
    public const int MinLength = 32;
    public const int MaxLength = 128;

    /// <summary>The hash of the request's bearer key, or none when it carries no acceptable key.</summary>
    public static string? HashFrom(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var key = header[scheme.Length..].Trim();
        if (key.Length < MinLength || key.Length > MaxLength || key.Any(c => c <= ' ' || c > '~'))
        {
            return null;
        }

        return Hash(key);
    }

    public static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
