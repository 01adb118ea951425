using System.Security.Cryptography;
using System.Text;
using Qrn.Server.Auth;

namespace Qrn.Server.Admin;

/// <summary>
/// Challenge and response over the admin key, so the command line proves it holds the key without sending it,
/// and the server proves the same before the command line sends a command or believes an answer.
/// Every proof is an HMAC-SHA256 under the key of one purpose and fresh nonces; the key never travels.
/// </summary>
public static class AdminProof
{
    public const string ChallengePath = "/admin/v1/challenge";
    public const string ClientNonceHeader = "X-Qrn-Admin-Client-Nonce";
    public const string NonceHeader = "X-Qrn-Admin-Nonce";
    public const string ProofHeader = "X-Qrn-Admin-Proof";
    public const string ReplyProofHeader = "X-Qrn-Admin-Reply-Proof";

    /// <summary>The server's answer to a challenge: it knows the key, and this is the nonce to sign the command with.</summary>
    public static string Server(string key, string clientNonce, string serverNonce) =>
        Mac(key, "qrn-admin-server", clientNonce, serverNonce);

    /// <summary>The command line's proof for one request: method, path and body under the server's one-time nonce.</summary>
    public static string Request(string key, string serverNonce, string method, string path, ReadOnlySpan<byte> body) =>
        Mac(key, "qrn-admin-request", serverNonce, method.ToUpperInvariant(), path, Digest(body));

    /// <summary>The server's proof of its answer: status and body under the same nonce.</summary>
    public static string Reply(string key, string serverNonce, int status, ReadOnlySpan<byte> body) =>
        Mac(key, "qrn-admin-reply", serverNonce, status.ToString(System.Globalization.CultureInfo.InvariantCulture), Digest(body));

    public static bool Same(string? presented, string expected) =>
        presented is not null && Secrets.FixedTimeEquals(presented, expected);

    private static string Digest(ReadOnlySpan<byte> body) => Secrets.Base64Url(SHA256.HashData(body));

    private static string Mac(string key, params string[] parts) =>
        Secrets.Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(string.Join('\n', parts))));
}
