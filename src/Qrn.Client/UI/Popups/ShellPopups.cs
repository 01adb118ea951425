/*
 * Turns popup requests from the services into calls on UIManager and the scene's toast. A dialog
 * is opened first and filled through the returned instance, before its open completion arrives in
 * a later frame. Without a UIManager, or when OpenDialog returns null, a dialog request shows
 * nothing.
 */
using Qrn.Client.Services.Popups;
using Qrn.Client.UI.Dialogs;

namespace Qrn.Client.UI.Popups;

/// <summary>The popups the services ask for, on the dialog framework and the scene's toast.</summary>
public sealed class ShellPopups(Engine.Engine engine) : IToast, IConnectionPopups, IEmailSentDialog
{
    public const string EmailSentTitle = "Email Sent";

    /// <summary>
    /// A popup already closing counts as not open, and so does a missing manager or dialog.
    /// </summary>
    public bool IsNoNetworkPopupOpen => UIManager.Instance?.GetDialog<NoNetworkPopup>() is { State: not DialogBase.DialogState.Closing };

    public void Display(string message)
    {
        var toast = FadeNotification.Instance(engine);
        if (toast is null)
        {
            engine.Log.Warning("No toast in the loaded scenes for: " + message);
            return;
        }
        toast.Display(message);
    }

    public void ShowNoNetworkPopup(string message, string title, string buttonText, Action onButton) =>
        UIManager.Instance?.OpenDialog<NoNetworkPopup>()?.Initialize(message, title, buttonText, onButton);

    public void OpenLoadingPopup(string text) => UIManager.Instance?.OpenDialog<LoadingPopup>()?.SetLoadingText(text);

    public void CloseLoadingPopup()
    {
        var manager = UIManager.Instance;
        // Asking first avoids the error that CloseDialog logs when no such dialog is live.
        if (manager?.GetDialog<LoadingPopup>() is not null)
            manager.CloseDialog<LoadingPopup>();
    }

    public void Open(string email, Action resend) =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize(
            "A password reset link was sent to " + email + ".", EmailSentTitle, "OK", null);
}
