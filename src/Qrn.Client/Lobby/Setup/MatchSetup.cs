using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Lobby.Setup;

/// <summary>
/// Asks the service for a skirmish or the next tournament round and enters the match. A skirmish leaves the
/// finding-opponent popup up for the match screen to take over; a tournament round closes it. Any failure,
/// a raised one included, closes it and shows the failure message, so the popup is never left up alone.
/// </summary>
public sealed class MatchSetup(IMatchSetupService service, Func<string?> username, IMatchSetupScreens screens, EngineLog log)
{
    public const string FailureTitle = "Failed To Create Match";
    public const string FailureButton = "Ok";

    /// <summary>Raised with the event name and its id ("start_skirmish" with the match, "start_tournament" with the tournament).</summary>
    public event Action<string, string>? Started;

    public async Task<bool> ConfirmAsync(MatchChoice choice, TournamentRoundEntry? round, Action? onMatchStarted = null)
    {
        ArgumentNullException.ThrowIfNull(choice);
        screens.OpenFindingOpponent();
        string? matchId;
        try
        {
            // The name is only a hint to the service, which takes it from the caller's own record.
            string? name = username();
            matchId = round is null
                ? await service.JoinSkirmish(name, choice.MapId, choice.Faction, choice.General)
                : await service.StartNextTournamentRound(new StartNextTournamentRoundBody
                {
                    EntryTicketId = round.TicketId,
                    Faction = choice.Faction,
                    General = choice.General,
                    MapId = choice.MapId,
                    PlayerUsername = name,
                    TournamentId = round.TournamentId,
                    TournamentRound = round.Round,
                });
        }
        catch (Exception e)
        {
            log.Error("Match setup failed: " + e.Message);
            matchId = null;
        }

        if (round is not null || string.IsNullOrEmpty(matchId))
        {
            screens.CloseFindingOpponent();
        }

        if (string.IsNullOrEmpty(matchId))
        {
            screens.ShowFailure();
            return false;
        }

        if (round is null)
        {
            Started?.Invoke("start_skirmish", matchId);
            screens.EnterMatch(matchId, null, null);
        }
        else
        {
            Started?.Invoke("start_tournament", round.TournamentId);
            screens.EnterMatch(matchId, round.TournamentId, round.TicketId);
        }

        onMatchStarted?.Invoke();
        return true;
    }
}
