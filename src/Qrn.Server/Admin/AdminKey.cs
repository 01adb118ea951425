using System.Collections.Concurrent;

namespace Qrn.Server.Admin;

/// <summary>
/// The administrative key, created at first start in &lt;data folder&gt;/admin.key (owner-only). Callers either
/// present it in <see cref="Header"/> or prove they hold it (<see cref="AdminProof"/>) with a one-time nonce
/// issued here.
/// </summary>
public sealed class AdminKey(string value, TimeProvider clock)
{
    public const string FileName = "admin.key";
    public const string Header = "X-Qrn-Admin-Key";
    private const int MaxOpenChallenges = 1024;
    private static readonly TimeSpan NonceLifetime = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<string, DateTimeOffset> _nonces = new(StringComparer.Ordinal);

    internal string Value => value;

    public bool Matches(string? presented) => presented is not null && Auth.Secrets.FixedTimeEquals(presented, value);

    /// <summary>A new one-time nonce for a challenge; null while too many are open.</summary>
    public string? IssueNonce()
    {
        var now = clock.GetUtcNow();
        foreach (var (nonce, expires) in _nonces)
        {
            if (expires <= now) _nonces.TryRemove(nonce, out _);
        }
        if (_nonces.Count >= MaxOpenChallenges) return null;
        var issued = Auth.Secrets.NewToken();
        _nonces[issued] = now + NonceLifetime;
        return issued;
    }

    /// <summary>Uses up a nonce issued here; false when it is unknown, used or expired.</summary>
    public bool TakeNonce(string? nonce) =>
        nonce is not null && _nonces.TryRemove(nonce, out var expires) && expires > clock.GetUtcNow();
}
