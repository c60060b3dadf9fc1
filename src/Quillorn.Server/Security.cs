using System.Security.Cryptography;
using System.Text;

namespace Quillorn.Server;

/// <summary>
/// Secrets the server hands out (player keys, session tokens) are 32 random bytes; only their
/// SHA-256 is stored, so a copy of the database signs nobody in. They are never written to a log.
/// </summary>
public static class Secrets
{
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A secret as the server makes them: 43 characters of the URL-safe base-64 alphabet.</summary>
    public static bool LooksLikeSecret(string? s) =>
        s is { Length: 43 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The bearer token of a request, or null.</summary>
    public static string? BearerToken(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var h = request.Headers.Authorization.ToString();
        if (!h.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var t = h["Bearer ".Length..].Trim();
        return LooksLikeSecret(t) ? t : null;
    }
}
