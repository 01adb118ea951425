using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>
/// The logout button of a signed-in player: signs out and at once in again as a new anonymous player, behind
/// the loading popup; a failure is shown and the player stays as they were shown. Only shown with an account,
/// so an anonymous player can never throw their own progress away with it.
/// </summary>
public sealed class LogoutPanel : Component
{
    public Button? _logoutButton { get; set; }

    private bool _busy;

    /// <summary>Done after the logout, whether it worked or not (the account panel redraws).</summary>
    public Action? AfterLogout { get; set; }

    public static LogoutPanel AddTo(Button button)
    {
        var panel = button.GameObject.AddComponent<LogoutPanel>();
        panel._logoutButton = button;
        button.Clicked.Add(() => _ = panel.DoLogout());
        return panel;
    }

    public async Task DoLogout()
    {
        if (_busy || AccountScreens.Dialogs is not AccountDialogs dialogs || !dialogs.Services.IsLoggedIn)
            return;
        _busy = true;
        AudioManager.Instance?.PlayUIMenuClick();
        dialogs.OpenLoading(AccountMessages.LoggingOut);
        try
        {
            await dialogs.Services.DoLogout();
            dialogs.CloseLoading();
        }
        catch (Exception e)
        {
            Engine.Log.Error("The logout failed: " + e.Message);
            dialogs.CloseLoading();
            // The sign-out itself happens here at once; what fails is the new guest's sign-in, retried later.
            var message = dialogs.Services.IsLoggedIn ? AccountMessages.LogoutFailed : AccountMessages.GuestNotStarted;
            dialogs.ShowMessage(message, AccountMessages.ErrorTitle, AccountMessages.OkButton);
        }
        finally
        {
            _busy = false;
            AfterLogout?.Invoke();
        }
    }
}
