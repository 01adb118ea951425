using Qrn.Client.Account;
using Qrn.Client.Services.Users;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Profile.Username;

/// <summary>
/// The profile's user-name change: the sign-up rules first, then the service's check for offensive names (no
/// answer counts as offensive), then the save. Every outcome is a toast; a failure puts the stored name back.
/// </summary>
public sealed class UsernameChange(IAccountServices account, IUsernameView view, FrameWaits waits, EngineLog log)
{
    public const string Placeholder = "Player name";
    public const string Updated = "Username updated successfully.";
    public const string UpdateFailed = "Could not update username at this time.";

    private static readonly IReadOnlySet<string> NoKnownNaughtyNames = new HashSet<string>();
    private bool _submitting;

    public bool IsEditing { get; private set; }

    /// <summary>The player's saved name; null while the public record has not arrived.</summary>
    public string? StoredName => account.Username is { } name && name != UserManager.LoadingUsername ? name : null;

    /// <summary>Shows the saved name; leaves the field alone while the record has not arrived.</summary>
    public void PopulatePlayerData()
    {
        log.Info("Populating player data");
        if (StoredName is { } name)
            view.SetFieldText(name);
    }

    public void StartEditingUsername()
    {
        log.Info("Editing username");
        IsEditing = true;
        view.SetEditing(true);
    }

    /// <summary>Leaves editing without saving (a press elsewhere, Escape): the field shows the saved name again.</summary>
    public void CancelEditing()
    {
        if (_submitting)
            return;
        view.SetFieldText(StoredName ?? "");
        IsEditing = false;
        view.SetEditing(false);
    }

    /// <summary>One change at a time: a second submit while one is checked or saved is ignored.</summary>
    public async Task SubmitUsername(string fieldText)
    {
        if (_submitting)
            return;
        _submitting = true;
        try
        {
            await Submit((fieldText ?? "").Trim());
        }
        finally
        {
            _submitting = false;
        }
    }

    private async Task Submit(string desired)
    {
        if (StoredName is { } stored && desired == stored)
        {
            OnUsernameChangeSuccess(desired, false);
            return;
        }

        var errors = ValidateUsername(desired, NoKnownNaughtyNames);
        if (!errors.IsValid)
        {
            OnUsernameValidationFailure(GetErrorMessage(errors.First()));
            return;
        }

        var naughty = await account.IsNaughtyAsync(desired, waits, log);

        if (naughty is not false)
        {
            OnUsernameValidationFailure(GetErrorMessage(UsernameValidationError.IsNaughty));
            return;
        }

        bool saved;
        try
        {
            saved = await account.UpdateUsername(desired);
        }
        catch (Exception e)
        {
            log.Error("The user-name update failed: " + e.Message);
            saved = false;
        }

        if (saved)
            OnUsernameChangeSuccess(desired, false);
        else
            OnUsernameValidationFailure(UpdateFailed);
    }

    /// <summary>The field keeps its editing state and shows the saved name again.</summary>
    public void OnUsernameValidationFailure(string error)
    {
        view.ShowToast(error);
        view.SetFieldText(StoredName ?? "");
    }

    public void OnUsernameChangeSuccess(string username, bool silent)
    {
        view.SetFieldText(username);
        IsEditing = false;
        view.SetEditing(false);
        if (!silent)
            view.ShowToast(Updated);
    }
}
