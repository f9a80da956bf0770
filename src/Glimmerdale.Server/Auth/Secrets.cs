using System.Security.Cryptography;
using System.Text;

namespace Glimmerdale.Server.Auth;

/// <summary>Random tokens and ids, and the one-way form under which tokens are stored.</summary>
public static class Secrets
{
    /// <summary>A 256-bit random token, URL-safe.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A player id: 16 upper-case hexadecimal characters.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string NewProfileId() => Guid.NewGuid().ToString("D");

    /// <summary>Tokens are long and random, so one SHA-256 suffices to store them unreadably.</summary>
    public static string StoredForm(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
