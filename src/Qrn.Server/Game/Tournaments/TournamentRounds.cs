/*
 * Moves an entry ticket into its next round and gives it a match. StartNext checks the ticket, the
 * round and the tournament, then Pair either seats the caller in the oldest waiting match or
 * creates a new one for a later caller to join. The ticket then holds the match id and the status
 * HaveActiveMatch, until TournamentProgress sets it to waiting again after a win or closes it
 * after a loss or a won final.
 */
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>A validated request to start the next round of an entry.</summary>
public sealed record NextRoundRequest(string TournamentId, string TicketId, long Faction, long General, long Round);

/// <summary>The match a round start gave; <see cref="OpponentToTell"/> is player 1 when the caller joined a waiting match.</summary>
public sealed record RoundStart(string MatchId, string? OpponentToTell);

/// <summary>Starting an entry's next round: first come, first paired among entries of the same round.</summary>
public static class TournamentRounds
{
    /// <summary>
    /// The order of the checks matters: ownership comes before anything about the ticket is
    /// revealed, and the retry case comes before the status check that would refuse it.
    /// </summary>
    public static RoundStart StartNext(DocumentTransaction tx, NextRoundRequest request, string uid)
    {
        var tournament = TournamentEntry.RequireTournament(tx, request.TournamentId);
        var ticket = tx.Get(TournamentPaths.Ticket(request.TournamentId, request.TicketId));
        if (!ticket.Exists) throw GameRefusal.NotFound("The entry ticket does not exist.");
        if (ticket.Text("UserId") != uid) throw GameRefusal.Forbidden("The entry ticket is not yours.");

        var status = ticket.Whole("Status");
        var currentRound = ticket.Whole("CurrentRound");
        var matchIds = ticket.Texts("MatchIds");
        // A double tap or a retry gets the match the first request made.
        if (status == (long)TournamentEntryStatus.HaveActiveMatch && currentRound == request.Round && matchIds.Count > 0)
        {
            // The last id is the match of the current round. The null opponent means that a retry
            // sends no second notice.
            return new RoundStart(matchIds[^1], null);
        }
        if (status != (long)TournamentEntryStatus.WaitingForNextRound) throw GameRefusal.Conflict("The entry is not waiting for a round.");
        // Rounds go strictly one by one: with CurrentRound 2 and Rounds 3 only round 3 passes, and
        // after it round 4 is above the limit.
        if (request.Round != currentRound + 1 || request.Round > tournament.Whole("Rounds"))
        {
            throw GameRefusal.Conflict("That round cannot be started now.");
        }
        // Round 1 has no earlier match to prove; later rounds need the last match to name this
        // player as winner.
        if (currentRound > 0 && !WonLastMatch(tx, request.TournamentId, matchIds, uid))
        {
            throw GameRefusal.Conflict("The entry's last match was not won.");
        }
        if (!tournament.Flag("Active")) throw GameRefusal.Conflict("The tournament is not active.");
        // A fixed pool waits until all places are taken, while an open pool, with PoolSize -1,
        // pairs players as they come.
        if (tournament.Whole("PoolSize") != -1 && !tournament.Flag("Filled")) throw GameRefusal.Conflict("The pool is not full yet.");

        var start = Pair(tx, tournament, request, uid);
        // Appended last, because both the retry case and WonLastMatch read the final element as
        // the latest match.
        matchIds.Add(start.MatchId);
        tx.Update(ticket.Path, new Dictionary<string, object?>
        {
            ["CurrentRound"] = request.Round,
            ["Status"] = (long)TournamentEntryStatus.HaveActiveMatch,
            ["MatchIds"] = matchIds.Stored(),
        });
        return start;
    }

    /// <summary>The map of round r, round 1 first; the client picks the same one.</summary>
    public static long MapOfRound(IReadOnlyList<long> sequence, long round) =>
        sequence.Count == 0 ? 0 : sequence[(int)((round - 1) % sequence.Count)];

    private static RoundStart Pair(DocumentTransaction tx, DocumentSnapshot tournament, NextRoundRequest request, string uid)
    {
        // An empty Player2Id marks a free seat, and an empty WinningPlayerId leaves out matches
        // already decided. The filter on Player1Id keeps players from meeting themselves, and the
        // id breaks ties between equal creation times.
        var waiting = tx.Run(Query.Collection(TournamentPaths.MatchCollection(tournament.Id), new Filter.And(
            [
                new Filter.FieldEquals("TournamentRound", request.Round),
                new Filter.FieldEquals("Player2Id", ""),
                new Filter.FieldEquals("WinningPlayerId", ""),
            ])))
            .Where(m => m.Text("Player1Id") != uid)
            .OrderBy(m => m.Whole("CreatedAt")).ThenBy(m => m.Id, StringComparer.Ordinal)
            .FirstOrDefault();
        var now = tx.NowMilliseconds;
        if (waiting is not null)
        {
            // Filling Player2Id takes the match out of the waiting query. LastMoveAt is reset so
            // that the time spent waiting does not count.
            tx.Update(waiting.Path, new Dictionary<string, object?>
            {
                ["Player2Id"] = uid,
                ["Player2Faction"] = request.Faction,
                ["Player2General"] = request.General,
                ["Player2TicketId"] = request.TicketId,
                ["LastMoveAt"] = now,
            });
            return new RoundStart(waiting.Id, waiting.Text("Player1Id"));
        }

        var matchId = GameIds.NewDocumentId();
        // The sequence repeats when it is shorter than the bracket: with maps [2, 0, 1], round 4
        // gives index (4 - 1) % 3 = 0 and so map 2. An empty sequence gives map 0.
        var map = MapOfRound(tournament.Wholes("MapIdSequence"), request.Round);
        tx.Create(TournamentPaths.Match(tournament.Id, matchId), TournamentDocuments.NewMatch(
            tournament.Id, request.Round, map, uid, request.TicketId, request.Faction, request.General, now));
        return new RoundStart(matchId, null);
    }

    /// <summary>
    /// An empty match list counts as not won, so a ticket past round 0 without matches cannot
    /// advance.
    /// </summary>
    private static bool WonLastMatch(DocumentTransaction tx, string tournamentId, List<string> matchIds, string uid) =>
        matchIds.Count > 0 && tx.Get(TournamentPaths.Match(tournamentId, matchIds[^1])).Text("WinningPlayerId") == uid;
}
