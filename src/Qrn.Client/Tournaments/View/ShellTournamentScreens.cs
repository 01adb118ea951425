/*
 * Carries out what the tournament flow asks of the player's screen: popups go through
 * UIManager.Instance and scene changes through SceneSwitcher. Calls on the dialog manager are
 * null-conditional, so without a manager or an opened dialog a request ends quietly; an account
 * prompt falls back to a message, and a share code reports itself closed. Before a match or the
 * territory map is entered, the tournament and ticket ids are written to App.Instance, which is
 * how they outlive the scene change. The class holds no state of its own beyond the engine it is
 * given.
 */
using Qrn.Client.Account;
using Qrn.Client.Lobby.View;
using Qrn.Client.Services.Analytics;
using Qrn.Client.Shell;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>The tournament screens' popups and scene changes on the shell's dialog manager.</summary>
public sealed class ShellTournamentScreens(Engine.Engine engine) : ITournamentScreens
{
    public const string OkButton = "Ok";
    public const string AccountNeededTitle = "Account Needed";

    /// <summary>
    /// Read anew on each use, so a manager created or replaced after this object was built is still
    /// picked up.
    /// </summary>
    private static UIManager? Dialogs => UIManager.Instance;

    public void OpenLoading(string text) => Dialogs?.OpenDialog<LoadingPopup>()?.SetLoadingText(text);

    /// <summary>
    /// Looks the popup up first, so a close without a matching open does nothing and callers need
    /// not track whether loading is showing.
    /// </summary>
    public void CloseLoading()
    {
        if (Dialogs?.GetDialog<LoadingPopup>() is not null)
            Dialogs.CloseDialog<LoadingPopup>();
    }

    public void ShowMessage(string message, string title) => Dialogs?.OpenDialog<MessagePopup>()?.Initialize(message, title, OkButton, null);

    /// <summary>Without the account dialogs in this run the player is told what the entry needs.</summary>
    public void OpenCreateAccountPrompt(string message, Action<bool> onResult)
    {
        // With account dialogs present, the prompt and its callback are handed over to them whole.
        // The fallback below shows a message and does not invoke onResult, so a caller must not
        // count on an answer.
        if (AccountScreens.Dialogs is { } accounts)
        {
            accounts.OpenCreateAccountPrompt(message, onResult);
            return;
        }

        engine.Log.Warning("No account dialogs to ask for an account");
        ShowMessage(message, AccountNeededTitle);
    }

    /// <summary>
    /// Takes the number of crystals the entry requires and passes it on unchanged; the popup does
    /// its own presenting.
    /// </summary>
    public void OpenNotEnoughCrystals(int crystalRequirement) => Dialogs?.OpenDialog<NotEnoughCrystalsPopup>()?.Initialize(crystalRequirement);

    /// <summary>
    /// onConfirm travels into the popup. If no dialog can be opened it is not called, so an entry
    /// cannot go ahead unconfirmed.
    /// </summary>
    public void OpenEntryConfirmation(Tournament tournament, Action onConfirm) =>
        Dialogs?.OpenDialog<EnterTournamentSaltCrystalConfirmationPopup>()?.Initialize(tournament, onConfirm);

    public void CloseEntryConfirmation() => Dialogs?.GetDialog<EnterTournamentSaltCrystalConfirmationPopup>()?.CloseAndDestroy();

    /// <summary>
    /// The lobby switch is requested before the bracket is opened; OpenBracketHere is the same step
    /// for a caller that stays in its present scene.
    /// </summary>
    public void OpenBracketInLobby(string tournamentId, string ticketId)
    {
        SceneSwitcher.SwitchToBattleLobby();
        OpenBracketHere(tournamentId, ticketId);
    }

    public void OpenBracketHere(string tournamentId, string ticketId) =>
        Dialogs?.OpenDialog<TournamentBracketSystemUI>()?.Initialize(tournamentId, ticketId);

    public void ShowShareCode(string formattedCode, string title, string message, Action? onContinue, Action? onClosed)
    {
        // Null here means there was no manager, no dialog, or nothing returned from Initialize.
        var popup = Dialogs?.OpenDialog<ShareCodePopup>()?.Initialize(formattedCode, title, message);
        if (popup is null)
        {
            // Reports the popup as closed at once, so a flow that waits for the close still moves
            // on. onContinue is not called on this path.
            onClosed?.Invoke();
            return;
        }

        // The continue button appears only when there is something to continue to; a null
        // onContinue leaves the popup without it.
        if (onContinue is not null)
            popup.ShowContinueButton(onContinue);
        popup.OnCloseCallback = onClosed;
    }

    public void SwitchToBattleLobby() => SceneSwitcher.SwitchToBattleLobby();

    /// <summary>
    /// The callback is attached after the dialog has been filled for this tournament round, and is
    /// dropped when no dialog opens.
    /// </summary>
    public void OpenMatchSettings(int mapId, string tournamentId, string ticketId, long round, Action onMatchStarted) =>
        Dialogs?.OpenDialog<MatchSettingsDialog>()?.InitializeForTournament(mapId, tournamentId, ticketId, round).SetMatchStartedCallback(onMatchStarted);

    public void EnterMatch(string matchId, string tournamentId, string ticketId)
    {
        // The ids are stored before the switch to gameplay at the end, so they are in place when
        // that scene starts. Without an App the switch still happens, just with no ids recorded.
        if (App.Instance is { } app)
        {
            app.CurrentMatchId = matchId;
            app.CurrentTournamentId = tournamentId;
            app.CurrentTournamentTicketId = ticketId;
        }

        // The resume event is sent before the scene is switched, and skipped when the world holds
        // no analytics component.
        engine.World.FindFirst<AnalyticsComponent>()?.Analytics.SendResumeTournamentEvent(tournamentId);
        SceneSwitcher.SwitchToGameplay();
    }

    public void OpenPrivateTournamentFork() => Dialogs?.OpenDialog<PrivateTournamentForkUI>();

    public void OpenPrivateTournamentHost() => Dialogs?.OpenDialog<PrivateTournamentHostSettingsUI>();

    public void OpenTerritoryMap(string tournamentId, string ticketId)
    {
        // Sets the tournament and its ticket but leaves CurrentMatchId as it was, since the map is
        // opened for a tournament and not for a match.
        if (App.Instance is { } app)
        {
            app.CurrentTournamentId = tournamentId;
            app.CurrentTournamentTicketId = ticketId;
        }

        SceneSwitcher.SwitchToScene(TournamentMapScene.Name, true, Engine.Scenes.LoadSceneMode.Single);
    }
}
