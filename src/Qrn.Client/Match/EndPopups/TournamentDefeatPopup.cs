using Qrn.Client.Shell.Audio;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>The end popup of a lost match; in a tournament it names how far the player got and any prize.</summary>
public sealed class TournamentDefeatPopup : TournamentResultPopup
{
    public override void Initialize(Tournament? tournament, TournamentEntryTicket? entryTicket)
    {
        base.Initialize(tournament, entryTicket);
        // Without the entry there is no round to name: shown like a skirmish.
        if (tournament is null || entryTicket is null)
        {
            AudioManager.Instance?.PlayMatchDefeatMusic();
            ShowMessage(null);
            return;
        }
        AudioManager.Instance?.PlayTournamentDefeatMusic();
        ShowMessage(MatchEndRules.DefeatMessage(_placement, entryTicket.CurrentRound, _rewardAmount));
    }

    public override int GetPlacement() => MatchEndRules.DefeatPlacement(_tournament, _tournamentEntryTicket);

    public static string GetOrdinal(long number) => MatchEndRules.GetOrdinal(number);
}
