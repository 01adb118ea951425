/*
 * Turns one request for the backend's "status" into a yes-or-no answer for start-up. BackendStatus
 * asks through BackendHttp and reads the reply, keeping no result, so each check is a new call.
 * FixedBackendStatus answers the same interface without a network, from a property that can be
 * changed between checks.
 */
using System.Text.Json;
using Qrn.Backend.Wire;

namespace Qrn.Backend;

public enum DependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>The start-up dependency check: whether the backend answers at all.</summary>
public interface IBackendStatus
{
    /// <summary>Never throws; anything but a proper answer is <see cref="DependencyStatus.Unavailable"/>.</summary>
    Task<DependencyStatus> CheckDependenciesAsync(CancellationToken cancellationToken = default);
}

public sealed class BackendStatus : IBackendStatus
{
    private readonly BackendHttp _http;

    internal BackendStatus(BackendHttp http)
    {
        _http = http;
    }

    public async Task<DependencyStatus> CheckDependenciesAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var reply = await _http.GetAsync("status", null, cancellationToken).ConfigureAwait(false);
            // The value kind is tested first because GetString throws on a number or an object.
            // The comparison is exact: "Available" with a capital counts as Unavailable.
            return reply.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String && s.GetString() == "available"
                ? DependencyStatus.Available
                : DependencyStatus.Unavailable;
        }
        catch (BackendException)
        {
            return DependencyStatus.Unavailable;
        }
    }
}

/// <summary>A dependency check whose answer a test sets.</summary>
public sealed class FixedBackendStatus(DependencyStatus status) : IBackendStatus
{
    public DependencyStatus Status { get; set; } = status;

    public Task<DependencyStatus> CheckDependenciesAsync(CancellationToken cancellationToken = default) => Task.FromResult(Status);
}
