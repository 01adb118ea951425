using System.Security.Cryptography;
using System.Text;

namespace Qrn.Server.Auth;

/// <summary>Random identifiers and opaque secrets, and the one-way hashes under which secrets are stored.</summary>
public static class Secrets
{
    public const string AlphaNumeric = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>32 random bytes in base64url: ID tokens, refresh tokens, reset codes, keys.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewId(int length, string alphabet = AlphaNumeric) =>
        new(RandomNumberGenerator.GetItems<char>(alphabet, length));

    /// <summary>SHA-256 of a high-entropy secret, hex encoded: tokens are looked up by this, never stored.</summary>
    public static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
