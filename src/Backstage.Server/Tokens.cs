using System.Security.Cryptography;
using System.Text;

namespace Backstage.Server;

/// <summary>
/// Anonymous identities and the short-lived tokens that carry them. A player's user id is derived
/// from the secret its game keeps in its data folder, so the same secret always signs in as the same
/// user and nobody can sign in as a user without its secret; the server stores no password. Tokens
/// are "user.expiry.signature" with an HMAC-SHA256 signature under the server's key.
/// </summary>
public sealed class Tokens
{
    public const int MinSecretLength = 32;
    public const int MaxSecretLength = 128;

    private readonly byte[] _key;
    private readonly TimeSpan _life;
    private readonly Func<DateTime> _now;

    public Tokens(byte[] key, TimeSpan life, Func<DateTime>? now = null)
    {
        if (key.Length < 32) throw new ArgumentException("the token key needs at least 32 bytes", nameof(key));
        _key = key;
        _life = life;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public TimeSpan Life => _life;

    public static bool IsValidSecret(string? secret)
    {
        if (secret == null || secret.Length < MinSecretLength || secret.Length > MaxSecretLength) return false;
        foreach (char c in secret)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-')) return false;
        return true;
    }

    /// <summary>The user id of a secret: 28 hex digits of its SHA-256 under a fixed label.</summary>
    public static string UserIdOf(string secret)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("backstage-user:" + secret));
        return "u" + Convert.ToHexStringLower(hash, 0, 14);
    }

    public (string token, DateTime expires) Issue(string userId)
    {
        var expires = _now().Add(_life);
        long exp = new DateTimeOffset(expires).ToUnixTimeSeconds();
        string body = userId + "." + exp;
        return (body + "." + Sign(body), expires);
    }

    /// <summary>The user id a token carries, or null when it is malformed, forged or expired.</summary>
    public string? Validate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        int last = token.LastIndexOf('.');
        if (last <= 0) return null;
        string body = token[..last];
        string sig = token[(last + 1)..];
        var expected = Encoding.ASCII.GetBytes(Sign(body));
        var given = Encoding.ASCII.GetBytes(sig);
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return null;
        int dot = body.IndexOf('.');
        if (dot <= 0) return null;
        if (!long.TryParse(body[(dot + 1)..], out long exp)) return null;
        if (DateTimeOffset.FromUnixTimeSeconds(exp).UtcDateTime <= _now()) return null;
        string user = body[..dot];
        return TreePath.IsSegment(user) ? user : null;
    }

    private string Sign(string body) =>
        Convert.ToBase64String(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(body)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
