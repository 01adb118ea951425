using Qrn.Client.Shell.Audio;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>The end popup of a won match; after a won final it announces the tournament win and its prize.</summary>
public sealed class TournamentVictoryPopup : TournamentResultPopup
{
    public override void Initialize(Tournament? tournament, TournamentEntryTicket? entryTicket)
    {
        base.Initialize(tournament, entryTicket);
        if (MatchEndRules.WonTournament(tournament, entryTicket))
        {
            AudioManager.Instance?.PlayTournamentVictoryMusic();
            ShowMessage(MatchEndRules.TournamentWonMessage);
        }
        else
        {
            AudioManager.Instance?.PlayMatchVictoryMusic();
            ShowMessage(null);
        }
    }

    public override int GetPlacement() => MatchEndRules.VictoryPlacement(_tournament, _tournamentEntryTicket);
}
