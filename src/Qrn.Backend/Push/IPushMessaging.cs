namespace Qrn.Backend.Push;

/// <summary>
/// Push messaging: this installation's device token, and the messages sent to it while the game runs.
/// Both events are raised on the callback context. The device token is a secret: never log or show it.
/// </summary>
public interface IPushMessaging
{
    /// <summary>Raised when the service issues a token this installation did not have before.</summary>
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    /// <summary>Fetches this installation's device token and starts receiving its messages.</summary>
    Task<string> GetTokenAsync(CancellationToken cancellationToken = default);
}
