/*
 * Records in memory what callers ask of the user binding, the device token request, the toast and
 * the email dialog, so that a test can assert the calls afterwards.
 */
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Popups;

namespace Qrn.Client.Tests.Services.Support;

internal sealed class RecordingUserBinding : IUserBinding
{
    public List<string?> Bound { get; } = [];

    public void SetUser(string? userId) => Bound.Add(userId);
}

internal sealed class CountingPush : IDeviceTokenRequester
{
    public int Requests { get; private set; }

    public Task RequestDeviceToken()
    {
        Requests++;
        return Task.CompletedTask;
    }
}

internal sealed class RecordingToast : IToast
{
    public List<string> Messages { get; } = [];

    public void Display(string message) => Messages.Add(message);
}

internal sealed class RecordingEmailSentDialog : IEmailSentDialog
{
    public List<(string Email, Action Resend)> Opened { get; } = [];

    /// <summary>
    /// The resend action is only stored; a test plays the button press by invoking it from the
    /// list.
    /// </summary>
    public void Open(string email, Action resend) => Opened.Add((email, resend));
}
