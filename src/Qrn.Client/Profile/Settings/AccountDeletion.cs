using Qrn.Engine.Core;

namespace Qrn.Client.Profile.Settings;

/// <summary>What the deletion warning asks of its drawing.</summary>
public interface IDeleteAccountView
{
    void SetBusy(bool busy);

    /// <summary>The request was not recorded: the warning stays open with this message over it.</summary>
    void ShowFailure(string message);

    /// <summary>The request is recorded: the warning closes and the notice opens.</summary>
    void CloseAndShowNotice();
}

/// <summary>
/// The deletion request of the warning's delete button. The service records it for the signed-in user; only a
/// request it took is reported as filed, and one press at a time is sent.
/// </summary>
public sealed class AccountDeletion(IProfileServices services, IDeleteAccountView view, EngineLog log)
{
    public const string Failed = "Your deletion request could not be filed. Please check your connection and try again.";

    private bool _busy;

    public async Task OnClick_DeleteAccount()
    {
        if (_busy)
            return;
        log.Info("Delete account button clicked");
        _busy = true;
        view.SetBusy(true);
        string? reply;
        try
        {
            reply = await services.AddDeleteAccountRequest(services.Account.Email ?? "");
        }
        catch (Exception e)
        {
            log.Error("The deletion request failed: " + e.Message);
            reply = null;
        }
        finally
        {
            _busy = false;
            view.SetBusy(false);
        }

        if (reply is null)
        {
            log.Error("The deletion request was not recorded.");
            view.ShowFailure(Failed);
            return;
        }

        view.CloseAndShowNotice();
    }
}
