using Qrn.Backend.Push;
using Qrn.Engine.Core;

namespace Qrn.Client.Services.Push;

/// <summary>
/// Binds this installation's device token to the signed-in user at the game service. A token is sent only when
/// the player allowed notifications and only once a user is signed in; the same token for the same user is not
/// sent twice, so the several triggers of one change of user cost one request. The token never reaches the log.
/// </summary>
public sealed class PushRegistration
{
    private readonly IPushMessaging _messaging;
    private readonly Func<string, Task<string?>> _register;
    private readonly Func<string?> _signedInUser;
    private readonly Func<bool> _isAllowed;
    private readonly EngineLog _log;
    private (string User, string Token)? _sent;

    /// <param name="register">The service's "/User/RegisterDeviceToken"; null is a refused or failed call.</param>
    /// <param name="signedInUser">The current user; null while nobody is signed in, so a request would carry no token.</param>
    /// <param name="isAllowed">Whether the player allowed push notifications.</param>
    public PushRegistration(IPushMessaging messaging, Func<string, Task<string?>> register, Func<string?> signedInUser, Func<bool> isAllowed, EngineLog log)
    {
        _messaging = messaging ?? throw new ArgumentNullException(nameof(messaging));
        _register = register ?? throw new ArgumentNullException(nameof(register));
        _signedInUser = signedInUser ?? throw new ArgumentNullException(nameof(signedInUser));
        _isAllowed = isAllowed ?? throw new ArgumentNullException(nameof(isAllowed));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Fetches the token and registers it for the current user; failures are logged, not retried.</summary>
    public async Task RequestDeviceToken()
    {
        if (!_isAllowed())
        {
            _log.Info("Push notifications are not allowed; no device token is registered.");
            return;
        }

        try
        {
            var token = await _messaging.GetTokenAsync();
            _log.Info("A device token was obtained for user " + (_signedInUser() ?? "(not signed in yet)"));
            await SendDeviceTokenToServer(token);
        }
        catch (Exception e)
        {
            _log.Error("The device token request failed: " + e.Message);
        }
    }

    /// <summary>Registers <paramref name="token"/> for the signed-in user; a failed call is raised to the caller.
    /// Before the start-up sign-in has finished nothing is sent: the sign-in's end registers again.</summary>
    public async Task SendDeviceTokenToServer(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        if (!_isAllowed())
            return;
        var user = _signedInUser();
        if (string.IsNullOrEmpty(user))
        {
            _log.Info("The device token will be sent once the sign-in has finished.");
            return;
        }
        if (_sent == (user, token))
            return;

        _log.Info("Sending device token to server");
        _sent = (user, token);
        string? reply;
        try
        {
            reply = await _register(token);
        }
        catch
        {
            _sent = null;
            throw;
        }
        if (reply is null)
        {
            _sent = null;
            throw new InvalidOperationException("The game service did not take the device token.");
        }
    }

    /// <summary>The service handed out a new token: registered at once (not awaited by the service's event).</summary>
    public void OnTokenReceived(string token)
    {
        _log.Info("A device token was received.");
        _ = SendLogged(token);
    }

    private async Task SendLogged(string token)
    {
        try
        {
            await SendDeviceTokenToServer(token);
        }
        catch (Exception e)
        {
            _log.Error("The device token could not be registered: " + e.Message);
        }
    }
}
