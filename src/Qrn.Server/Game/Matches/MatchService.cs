using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Game.Tournaments;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Server.Game.Matches;

/// <summary>
/// Skirmish matchmaking, moves, viewed outcomes and turn time-outs. Every request does its reads, checks and
/// writes in one transaction; pushes and the state cache follow only after the commit.
/// </summary>
public sealed class MatchService(DocumentStore store, MatchPush push)
{
    public const string Forfeit = "ff:";

    public MatchStates States { get; } = MatchStates.For(store);

    /// <summary>
    /// Joins the oldest open skirmish of somebody else, or opens a new one; returns the match id. A player has at
    /// most one skirmish waiting: asking again while it waits returns it, so nobody can hold a row of open
    /// matches that every newcomer is put into.
    /// </summary>
    public async Task<string> JoinSkirmishAsync(string uid, long mapId, long faction, long general)
    {
        var (id, joinedPlayer1) = await store.WriteAsync(tx =>
        {
            if (SkirmishQueue.OfPlayer(tx, uid) is { } own) return (own.Id, (string?)null);
            var now = tx.NowMilliseconds;
            if (SkirmishQueue.Oldest(tx) is { } open)
            {
                tx.Update(open.Path, new Dictionary<string, object?>
                {
                    ["Player2Id"] = uid,
                    ["Player2Faction"] = faction,
                    ["Player2General"] = general,
                    ["LastMoveAt"] = now,
                });
                return (open.Id, open.Field("Player1Id") as string);
            }

            var newId = GameIds.NewDocumentId();
            tx.Create(MatchPaths.Of(newId, null), NewSkirmish(uid, mapId, faction, general, now));
            return (newId, (string?)null);
        });
        if (joinedPlayer1 is not null) push.OpponentJoined(joinedPlayer1, id, "");
        return id;
    }

    /// <summary>Every key of a new match document, so the lobby's filters find it from the start.</summary>
    public static Dictionary<string, object?> NewMatch(string uid, long mapId, long faction, long general, long now,
        string tournamentId = "", long round = 0) => new()
    {
        ["Commands"] = new List<object?>(),
        ["CurrentTurnNumber"] = 0L,
        ["LastMoveAt"] = now,
        ["MapId"] = mapId,
        ["Player1Faction"] = faction,
        ["Player1General"] = general,
        ["Player1Id"] = uid,
        ["Player1ViewedOutcome"] = false,
        ["Player2ViewedOutcome"] = false,
        ["Player2Faction"] = 0L,
        ["Player2General"] = 0L,
        ["Player2Id"] = "",
        ["TournamentId"] = tournamentId,
        ["TournamentRound"] = round,
        ["WinningPlayerId"] = "",
        ["CreatedAt"] = now,
    };

    public static Dictionary<string, object?> NewSkirmish(string uid, long mapId, long faction, long general, long now) =>
        NewMatch(uid, mapId, faction, general, now);

    /// <summary>A player's command: every check in order, then the append. The text is stored exactly as sent.</summary>
    public async Task MakeChoiceAsync(string uid, string matchId, string? tournamentId, string text)
    {
        var action = MoveChecks.Parse(text);
        var path = MatchPaths.Of(matchId, tournamentId);
        var change = await store.WriteAsync(tx =>
        {
            var document = tx.Get(path);
            if (!document.Exists) throw GameRefusal.NotFound("The match does not exist.");
            var callerIsPlayer1 = document.Field("Player1Id") as string == uid;
            if (!callerIsPlayer1 && document.Field("Player2Id") as string != uid) throw GameRefusal.Forbidden("You are not a player of this match.");
            if (document.Field("WinningPlayerId") is string { Length: > 0 }) throw GameRefusal.Conflict("The match is over.");

            var match = MatchLog.Load(States, path, document);
            try
            {
                MoveChecks.CheckAgainst(action, callerIsPlayer1, match.Latest, match.Data);
            }
            catch (GameRefusal)
            {
                // Nothing was applied, so the state is still the stored log's.
                States.Put(path, match.Latest, match.CommandCount);
                throw;
            }

            // From here the match's record may carry the command's winner; on a refusal the state is dropped and
            // rebuilt next time.
            PushActionResult applied;
            try
            {
                applied = match.Apply(action);
            }
            catch (Exception error) when (error is not GameRefusal)
            {
                throw GameRefusal.Unacceptable("The command cannot be applied.");
            }
            if (applied.ValidationError.Length > 0) throw GameRefusal.Unacceptable(applied.ValidationError);
            return MatchLog.Append(tx, match, text, applied);
        });
        AfterCommit(change);
    }

    /// <summary>Marks the caller's outcome as seen, and a finished tournament entry's ticket with it.</summary>
    public Task ViewOutcomeAsync(string uid, string matchId, string? tournamentId, string? ticketId) =>
        store.WriteAsync(tx =>
        {
            var path = MatchPaths.Of(matchId, tournamentId);
            var match = tx.Get(path);
            if (!match.Exists) throw GameRefusal.NotFound("The match does not exist.");
            var isPlayer1 = match.Text("Player1Id") == uid;
            if (!isPlayer1 && match.Text("Player2Id") != uid) throw GameRefusal.Forbidden("You are not a player of this match.");
            if (match.Text("WinningPlayerId").Length == 0) throw GameRefusal.Conflict("The match is not over yet.");

            DocumentSnapshot? ticket = null;
            if (tournamentId is not null && ticketId is not null)
            {
                ticket = tx.Get(TournamentPaths.Ticket(tournamentId, ticketId));
                if (!ticket.Exists) throw GameRefusal.NotFound("The entry ticket does not exist.");
                if (ticket.Text("UserId") != uid) throw GameRefusal.Forbidden("The entry ticket is not yours.");
            }

            var flag = isPlayer1 ? "Player1ViewedOutcome" : "Player2ViewedOutcome";
            if (!match.Flag(flag)) tx.Update(path, new Dictionary<string, object?> { [flag] = true });
            if (ticket is not null
                && ticket.Whole("Status") is (long)TournamentEntryStatus.LostTournament or (long)TournamentEntryStatus.WonTournament
                && ticket.Texts("MatchIds") is { Count: > 0 } matchIds && matchIds[^1] == matchId
                && !ticket.Flag("HasViewedOutcome"))
            {
                tx.Update(ticket.Path, new Dictionary<string, object?> { ["HasViewedOutcome"] = true });
            }
        });

    /// <summary>
    /// Ends the running turn of a match whose turn time is up (or at once when forced): a forfeit, or the
    /// surrender of a side that let three turns in a row run out. False when the match has no turn to end.
    /// </summary>
    public async Task<bool> TimeOutAsync(DocumentPath path, bool force)
    {
        var change = await store.WriteAsync(tx =>
        {
            var document = tx.Get(path);
            if (!document.Exists || !MatchPaths.IsMatch(path)) return null;
            if (document.Text("WinningPlayerId").Length > 0 || document.Text("Player2Id").Length == 0) return null;
            if (!force && tx.NowMilliseconds < document.Whole("LastMoveAt") + (long)TurnTime(tx, path).TotalMilliseconds) return null;

            var match = MatchLog.Load(States, path, document);
            var text = TimeoutCommand(document.Texts("Commands"), match.Latest.IsPlayer1Turn);
            var applied = match.Apply(GameStateAction.Deserialize(text));
            return MatchLog.Append(tx, match, text, applied);
        });
        if (change is null) return false;
        AfterCommit(change);
        return true;
    }

    /// <summary>
    /// Times out every running match whose turn time is up; each in its own transaction. Only a match whose last move
    /// is older than the shortest turn time is a candidate, found without loading any match; the writer checks its own
    /// turn time again.
    /// </summary>
    public async Task<int> ScanAsync()
    {
        var due = 0;
        var candidates = store.PathsWhere(MatchPaths.Collection,
            "json_extract(data, '$.WinningPlayerId.text') = '' AND json_extract(data, '$.Player2Id.text') <> '' " +
            "AND coalesce(json_extract(data, '$.LastMoveAt.int'), 0) <= $cutoff",
            ("$cutoff", store.NowMilliseconds - ShortestTurnMilliseconds));
        foreach (var path in candidates)
        {
            if (MatchPaths.IsMatch(path) && await TimeOutAsync(path, force: false)) due++;
        }
        return due;
    }

    private static readonly long ShortestTurnMilliseconds =
        (long)Math.Min(Qrn.Shared.Rules.Settings.TURN_TIME_FAST.TotalMilliseconds, Qrn.Shared.Rules.Settings.TURN_TIME_NORMAL.TotalMilliseconds);

    /// <summary>
    /// "ff:" normally; the side's own surrender when its two previous turns each held nothing but the forfeit that
    /// ended them and it has entered nothing in this turn.
    /// </summary>
    public static string TimeoutCommand(IReadOnlyList<string> log, bool player1ToMove)
    {
        var turns = new List<List<string>> { new() };
        foreach (var text in log)
        {
            turns[^1].Add(text);
            if (text is Forfeit or "et:") turns.Add([]);
        }
        var present = turns.Count - 1;
        bool OnlyForfeit(int turn) => turns[turn] is [Forfeit];
        var abandoned = present >= 4 && turns[present].Count == 0 && OnlyForfeit(present - 2) && OnlyForfeit(present - 4);
        if (!abandoned) return Forfeit;
        return player1ToMove ? "sg:1" : "sg:0";
    }

    private static TimeSpan TurnTime(DocumentTransaction tx, DocumentPath match) =>
        MatchPaths.TournamentOf(match) is { } tournamentId && tx.Get(TournamentPaths.Tournament(tournamentId)).Whole("Speed") == 1
            ? Qrn.Shared.Rules.Settings.TURN_TIME_FAST
            : Qrn.Shared.Rules.Settings.TURN_TIME_NORMAL;

    private void AfterCommit(MatchChange change)
    {
        States.Put(change.Path, change.Latest, change.CommandCount);
        push.AfterChange(change);
    }
}
