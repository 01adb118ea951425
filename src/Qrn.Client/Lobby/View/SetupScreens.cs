using Qrn.Client.Lobby.Setup;
using Qrn.Client.Services.Analytics;
using Qrn.Client.Shell;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;

namespace Qrn.Client.Lobby.View;

/// <summary>
/// Starting a match from the shell: the waiting popup, the failure message, the ids stored in the application object
/// and the match screen loaded. The New Battle dialog and the main menu's quick battle both start matches here.
/// </summary>
public sealed class SetupScreens(Engine.Engine engine) : IMatchSetupScreens
{
    /// <summary>The quick battle's choices: the desert, the Versai and their wizard.</summary>
    public static readonly MatchChoice QuickBattle = new((int)Shared.Rules.MapType.Desert, Shared.Rules.FactionType.Versai, Shared.Rules.EntityType.Wizard);

    /// <summary>The service calls; set by whoever holds the service client. Without it a start reports the failure.</summary>
    public static IMatchSetupService? Service { get; set; }

    /// <summary>Asks the service for the match and enters it; any failure closes the waiting popup and says so.</summary>
    public async Task StartAsync(MatchChoice choice, TournamentRoundEntry? round, Action? onMatchStarted)
    {
        if (Service is not { } service)
        {
            engine.Log.Error("Match setup has no service to call");
            ShowFailure();
            return;
        }

        var analytics = engine.World.FindFirst<AnalyticsComponent>()?.Analytics;
        var setup = new MatchSetup(service, () => App.Instance?.UserManager?.UserPublicData?.Username, this, engine.Log);
        setup.Started += (name, id) =>
        {
            if (name == "start_skirmish")
                analytics?.SendStartSkirmishEvent(id);
            else
                analytics?.SendStartTournamentEvent(id);
        };
        await setup.ConfirmAsync(choice, round, onMatchStarted);
    }

    public void OpenFindingOpponent() => UIManager.Instance?.OpenDialog<FindingOpponentPopup>();

    public void CloseFindingOpponent() => UIManager.Instance?.CloseDialog<FindingOpponentPopup>();

    public void ShowFailure() =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize("", MatchSetup.FailureTitle, MatchSetup.FailureButton, null);

    public void EnterMatch(string matchId, string? tournamentId, string? ticketId)
    {
        if (App.Instance is { } app)
        {
            app.CurrentMatchId = matchId;
            app.CurrentTournamentId = tournamentId;
            app.CurrentTournamentTicketId = ticketId;
        }

        SceneSwitcher.SwitchToGameplay();
    }
}
