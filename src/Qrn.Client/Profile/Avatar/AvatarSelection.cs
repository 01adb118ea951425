using Qrn.Engine.Core;

namespace Qrn.Client.Profile.Avatar;

/// <summary>What the avatar picker asks of its drawing.</summary>
public interface IAvatarPickerView
{
    void ShowSelected(int? previous, int selected);

    void ShowToast(string message);

    /// <summary>The save went through: the picker closes and the notice opens.</summary>
    void CloseAndConfirm();

    void SetSaving(bool saving);
}

/// <summary>
/// The avatar picker's rules: one selected slot at a time, and confirm saves its index. A save the service did not
/// take is told to the player and the picker stays open with the choice; a confirm without a choice does nothing.
/// </summary>
public sealed class AvatarSelection(IProfileServices services, IAvatarPickerView view, int avatarCount, EngineLog log)
{
    public const string SaveFailed = "Could not update your avatar at this time.";

    /// <summary>Raised after an avatar has been saved; every avatar image alive refreshes.</summary>
    public static event Action? OnSelectAvatarPressed;

    private bool _saving;

    public int? Selected { get; private set; }

    public void OnAvatarSelected(int index)
    {
        if (index < 0 || index >= avatarCount || _saving)
            return;
        var previous = Selected;
        Selected = index;
        view.ShowSelected(previous, index);
    }

    public async Task OnClick_ConfirmSelectAvatar()
    {
        log.Info("Select avatar button clicked");
        if (Selected is not { } index || _saving)
            return;
        _saving = true;
        view.SetSaving(true);
        string? reply;
        try
        {
            reply = await services.SetSelectedAvatarId(index);
        }
        catch (Exception e)
        {
            log.Error("Saving the avatar failed: " + e.Message);
            reply = null;
        }
        finally
        {
            _saving = false;
            view.SetSaving(false);
        }

        if (reply is null)
        {
            view.ShowToast(SaveFailed);
            return;
        }

        RaiseSaved(log);
        view.CloseAndConfirm();
    }

    private static void RaiseSaved(EngineLog log)
    {
        foreach (var listener in OnSelectAvatarPressed?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                log.Error("An avatar image failed to refresh: " + e.Message);
            }
        }
    }
}
