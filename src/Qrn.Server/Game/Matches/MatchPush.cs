/*
 * Turns a committed match change into push messages: a won match notifies both players, a passed
 * turn notifies the player now to move, and other changes send nothing. MatchService calls it once
 * its write transaction has returned.
 */
using Qrn.Server.Push;

namespace Qrn.Server.Game.Matches;

/// <summary>The push messages of match events, sent after the commit. They carry ids only, no personal data.</summary>
public sealed class MatchPush(PushSender sender)
{
    public void AfterChange(MatchChange change)
    {
        // The winner is tested first, so a finished match sends no turn message.
        if (change.WinnerId.Length > 0)
        {
            foreach (var player in new[] { change.Player1Id, change.Player2Id })
            {
                Send(player, "Match over", "Your match has ended.", "matchEnded", change.Path.Id, change.TournamentId);
            }
        }
        else if (change.NextPlayerId is { Length: > 0 } next)
        {
            Send(next, "Your turn", "It is your turn to play.", "turn", change.Path.Id, change.TournamentId);
        }
    }

    public void OpponentJoined(string player1Id, string matchId, string tournamentId) =>
        Send(player1Id, "Opponent found", "Your match can begin.", "opponentJoined", matchId, tournamentId);

    private void Send(string uid, string title, string body, string kind, string matchId, string tournamentId)
    {
        // MatchLog records a missing player id as an empty string; such a side has nobody to
        // notify.
        if (uid.Length == 0) return;
        sender.SendToUser(uid, title, body, new Dictionary<string, string>
        {
            ["kind"] = kind,
            ["matchId"] = matchId,
            ["tournamentId"] = tournamentId,
        });
    }
}
