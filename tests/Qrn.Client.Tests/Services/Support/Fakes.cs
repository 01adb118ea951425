/*
 * Stands in for the token source and the disconnect reporter with a settable token, a failure
 * switch and a call count.
 */
using Qrn.Client.Services.Api;

namespace Qrn.Client.Tests.Services.Support;

internal sealed class FakeTokenSource : ITokenSource
{
    public string Token { get; set; } = "id-token-1";

    public bool Fails { get; set; }

    /// <summary>
    /// A failure comes back as a faulted task, not as an exception thrown by the call.
    /// </summary>
    public Task<string> RefreshTokenAsync() =>
        Fails ? Task.FromException<string>(new InvalidOperationException("No ID token was obtained.")) : Task.FromResult(Token);
}

internal sealed class CountingDisconnectReporter : IDisconnectReporter
{
    public int Reports { get; private set; }

    public void ReportDisconnect() => Reports++;
}
