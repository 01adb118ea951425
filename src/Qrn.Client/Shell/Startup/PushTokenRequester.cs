using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Push;

namespace Qrn.Client.Shell.Startup;

/// <summary>What sign-in calls after each change of user: the persistent push manager registers the device
/// token for the new user, when one exists and the player allowed notifications.</summary>
public sealed class PushTokenRequester : IDeviceTokenRequester
{
    public Task RequestDeviceToken() => PushNotifications.Instance?.RequestDeviceToken() ?? Task.CompletedTask;
}
