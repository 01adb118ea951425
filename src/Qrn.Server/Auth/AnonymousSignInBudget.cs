using Qrn.Server.Hosting;

namespace Qrn.Server.Auth;

/// <summary>
/// How many anonymous accounts one client address may create per minute. Each one is a user with documents,
/// so an unlimited loop would grow the database (and every scan over it) without end.
/// </summary>
public sealed class AnonymousSignInBudget(LocalServerOptions options, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Dictionary<string, (DateTimeOffset Start, int Used)> _used = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>Takes one from the address's budget of the current minute; false when it is spent.</summary>
    public bool TryTake(string address)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            if (_used.Count > 10_000)
            {
                foreach (var stale in _used.Where(e => now - e.Value.Start >= Window).Select(e => e.Key).ToList()) _used.Remove(stale);
            }
            var (start, used) = _used.TryGetValue(address, out var entry) && now - entry.Start < Window ? entry : (now, 0);
            if (used >= options.AnonymousSignInsPerMinutePerAddress) return false;
            _used[address] = (start, used + 1);
            return true;
        }
    }
}
