using Qrn.Client.Match.Controller;
using Qrn.Client.Match.Selection;
using Qrn.Client.Shell.Audio;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match;

/// <summary>Taps, icons, the spawn picker and the buttons: the selection decides, the view shows its result.</summary>
public sealed partial class GameManager
{
    private Task? _lastSubmission;

    public MatchSelection? Selection => _input?.Selection;

    public Entity? GetCurrentSelectedEntity() => Selection?.SelectedEntity;

    public TapOutcome OnTilePressed(Position position)
    {
        if (_input is null || GetGameState() is not { } shown)
            return TapOutcome.Refused;
        Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "My turn or playback? {0} {1} {2} {3}",
            shown.IsMyTurn(UserId ?? ""), IsPlayingVisualChange, shown.CurrentActionId, shown.CurrentTurnNumber));
        TapOutcome outcome = _input.OnTilePressed(position);
        switch (outcome)
        {
            case TapOutcome.Refused:
                return outcome;
            case TapOutcome.SpawnPickerOpened:
                Engine.Log.Info("Show Spawn Cards");
                View?.ShowSpawnPicker(true);
                break;
            case TapOutcome.UnitSelected when Selection?.SelectedEntity is { } selected:
                AudioManager.Instance?.PlaySelectedSound(selected.Faction, selected.Type);
                Services?.Analytics?.SendUnitSelectEvent(PlayerIdForAnalytics, iAmPlayer1, -1);
                break;
        }

        View?.ShowSelection(Selection, outcome);
        return outcome;
    }

    /// <summary>An action icon on a marked tile (move, attack, heal, plant, unplant, self-destruct).</summary>
    public void OnActionIconPressed(Position tile)
    {
        if (_input is null)
            return;
        bool sent = _input.OnActionIconPressed(tile);
        View?.ShowSelection(Selection, sent ? TapOutcome.Deselected : TapOutcome.TargetIconShown);
    }

    /// <summary>The confirm button of the confirm/cancel icon.</summary>
    public void OnConfirmPressed()
    {
        if (_input is null)
            return;
        _input.OnConfirmPressed();
        View?.ShowSelection(Selection, TapOutcome.Deselected);
    }

    public void OnCancelConfirmActionDialog()
    {
        _input?.OnCancelConfirmActionDialog();
        View?.ShowSelection(Selection, TapOutcome.UnitSelected);
    }

    /// <summary>The spawn picker's confirm: a spawn on the tapped tile, or the Animo warning.</summary>
    public void OnPurchaseUnitPressed(EntityType type)
    {
        if (_input is null)
            return;
        SpawnOutcome outcome = _input.OnPurchaseUnitPressed(type);
        View?.ShowSpawnPicker(false);
        if (outcome.NotEnoughEnergy)
        {
            AudioManager.Instance?.PlayUIError();
            View?.ShowAnimoWarning();
            return;
        }

        if (outcome.Command is not null)
            AudioManager.Instance?.PlayUIClick();
        View?.ShowSelection(Selection, TapOutcome.Deselected);
    }

    /// <returns>True when the end turn was sent; a refused press leaves the button as it is.</returns>
    public bool OnEndTurnButtonPressed()
    {
        Engine.Log.Info("**** OnEndTurnButtonPressed");
        if (_input is null || !_input.OnEndTurnButtonPressed())
            return false;
        View?.ShowSelection(null, TapOutcome.Deselected);
        View?.SetEndTurnInteractable(false);
        if (Engine.Settings.GetInt(Profile.Consent.PushNotificationPermissionUI.KeyHasEndedFirstTurn) == 0)
            PromptPushNotificationsFirstTurn();
        return true;
    }

    /// <summary>The push question after the first turn the player ends in this profile.</summary>
    public bool PromptPushNotificationsFirstTurn() => Profile.Consent.PushNotificationPermissionUI.PromptPushNotificationsFirstTurn(Engine);

    /// <summary>The surrender button's confirm; refused while a command of mine is on its way or the match is over.</summary>
    public bool OnSurrenderConfirmed() => _input?.OnSurrenderConfirmed() ?? false;

    public void OnReplayButtonPressed()
    {
        AudioManager.Instance?.PlayUIClick();
        OpenPlaybackDialogue(false, false);
    }

    public void DeselectCurrentEntity()
    {
        Selection?.DeselectCurrentEntity();
        View?.ShowSelection(Selection, TapOutcome.Deselected);
    }

    /// <summary>Every command goes out here: reported, then submitted through the match document (not awaited).</summary>
    private Task MakeChoice(GameStateAction command)
    {
        if (_matchDataHandler is null)
            return Task.CompletedTask;
        if (Services?.Analytics is { } analytics && GetGameState() is { } shown)
            CommandAnalytics.Send(analytics, command, shown, PlayerIdForAnalytics, UserId, iAmPlayer1);
        var sending = _matchDataHandler.MakeChoice(command);
        _lastSubmission = sending;
        return sending;
    }
}
