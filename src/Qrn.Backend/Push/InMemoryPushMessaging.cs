namespace Qrn.Backend.Push;

/// <summary>Push messaging held in memory, for tests of the layers above: a fixed token and messages a test sends.</summary>
public sealed class InMemoryPushMessaging(SynchronizationContext callbackContext, string deviceToken) : IPushMessaging
{
    private readonly CallbackDispatcher _dispatcher = new(callbackContext);
    private bool _issued;

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public Task<string> GetTokenAsync(CancellationToken cancellationToken = default)
    {
        if (!_issued)
        {
            _issued = true;
            _dispatcher.Raise(TokenReceived, deviceToken);
        }

        return Task.FromResult(deviceToken);
    }

    /// <summary>Delivers a message as the service would, on the callback context.</summary>
    public void Deliver(PushMessage message) => _dispatcher.Raise(MessageReceived, message);
}
