using Qrn.Backend.Push;
using Qrn.Client.Services.Auth;
using Qrn.Engine.Core;

namespace Qrn.Client.Shell.Startup;

/// <summary>Asks the push service for this device's token after each sign-in; the token itself never reaches
/// the log.</summary>
public sealed class PushTokenRequester(IPushMessaging push, EngineLog log) : IDeviceTokenRequester
{
    public async Task RequestDeviceToken()
    {
        try
        {
            var token = await push.GetTokenAsync();
            log.Info(string.IsNullOrEmpty(token) ? "No push token was given." : "A push token was received.");
        }
        catch (Exception e)
        {
            log.Warning($"The push token could not be had: {e.Message}");
        }
    }
}
