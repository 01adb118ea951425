/*
 * Supplies the sample players, tournaments, tickets and matches that the preview screens read.
 * Fill writes a number of open pools and then, depending on the stage, one further tournament with
 * the documents around it. All of them go through Put, which turns a record into the value types
 * the database stores before saving it under its path. Names are not stored: PublicData derives
 * them from the player id. Player, ticket and match ids must agree across the documents, because
 * the records refer to one another by id only.
 */
using Qrn.Backend.Database;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>In-memory tournaments, tickets and matches for the previews and the frame benchmarks.</summary>
public static class TournamentSamples
{
    public const string FourPlayerId = "cup-four";
    public const string LargeId = "cup-sixty-four";

    public enum BracketStage
    {
        None,
        SemiFinalsPlayed,
        FinalPlayed,
        Large,
        Waiting,
    }

    /// <summary>
    /// PublicData picks from these by number. The second name contains markup, which shows whether
    /// a label draws player names as written.
    /// </summary>
    private static readonly string[] Names = ["Ann", "<b>Bold</b> Bob", "Cyd", "Dee", "Eve", "Fay", "Gus", "Hal"];

    public sealed class SamplePlayer(string userId, UserPrivateData wallet) : ITournamentPlayer
    {
        public string? UserId => userId;
        public bool IsLoggedIn => true;
        public UserPrivateData? PrivateData => wallet;
    }

    /// <summary>A service that refuses everything: previews never reach a server.</summary>
    public sealed class NoService : ITournamentService
    {
        /// <summary>
        /// Answers with no ticket and a refusal text.
        /// </summary>
        public Task<(string? TicketId, string? Refusal)> JoinOpenPool(string tournamentId) => Task.FromResult<(string?, string?)>((null, "Previews join nothing."));

        public Task<TournamentAnswer<JoinPrivateTournamentResponse>> JoinPrivate(string code) => Task.FromResult(default(TournamentAnswer<JoinPrivateTournamentResponse>));

        public Task<TournamentAnswer<CreatePrivateTournamentResponse>> CreatePrivate(CreatePrivateTournamentBody body) =>
            Task.FromResult(default(TournamentAnswer<CreatePrivateTournamentResponse>));
    }

    /// <summary>
    /// Derives a name from the number after the id's first character, so every id gets the same
    /// name each time. "p2" gives index 2, "Cyd"; "p8" wraps to index 0 and gets its number
    /// appended, "Ann8". The player's own id gives "You", and a null or empty id gives no data.
    /// </summary>
    public static Task<UserPublicData?> PublicData(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return Task.FromResult<UserPublicData?>(null);
        // NumberStyles.None accepts digits only, so the index cannot be negative; an id without a
        // plain number falls back to index 0.
        int index = id == TournamentPreviewScenes.Me ? 0 : int.TryParse(id.AsSpan(1), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        string name = id == TournamentPreviewScenes.Me ? "You" : Names[index % Names.Length] + (index >= Names.Length ? index.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        return Task.FromResult<UserPublicData?>(new UserPublicData { Username = name });
    }

    /// <summary>Open pools of salt-crystal fees, and the bracket documents of the stage asked for.</summary>
    public static void Fill(InMemoryDocumentDatabase database, int tournaments, BracketStage stage)
    {
        ArgumentNullException.ThrowIfNull(database);
        long[] fees = [5, 10, 20, 50, 10, 40];
        for (int i = 0; i < tournaments; i++)
        {
            // Fees repeat every six pools, rounds run through 2, 3 and 4, and the speed
            // alternates. For i = 3 this gives "Open 4" with id "open-04", a fee of 50, 2 rounds
            // and normal speed.
            long fee = fees[i % fees.Length];
            var tournament = OpenPool("Open " + (i + 1), fee, rounds: 2 + i % 3, blitz: i % 2 == 0);
            Put(database, DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"open-{i + 1:00}")), tournament);
        }

        // BracketStage.None matches no case and leaves only the open pools.
        switch (stage)
        {
            case BracketStage.SemiFinalsPlayed:
                FourPlayer(database, final: false);
                break;
            case BracketStage.FinalPlayed:
                FourPlayer(database, final: true);
                break;
            case BracketStage.Large:
                Large(database);
                break;
            case BracketStage.Waiting:
                Waiting(database);
                break;
        }
    }

    /// <summary>
    /// Prizes follow from the fee with whole-number division: a fee of 5 gives 10, 5 and 2.
    /// </summary>
    public static Tournament OpenPool(string name, long fee, int rounds, bool blitz) => new()
    {
        Nickname = name,
        Rounds = rounds,
        PoolSize = -1,
        Active = true,
        Speed = blitz ? TournamentSpeed.Fast : TournamentSpeed.Normal,
        SaltCrystalFee = fee,
        SaltCrystalPrizes = [fee * 2, fee, fee / 2],
        MapIdSequence = [0, 1, 2],
        FixedPoolParticipants = [],
        Rules = "Single elimination. Win every round to win the tournament.",
    };

    /// <summary>
    /// Ticket ids are formed as "t-" plus the player id, the same form under which the player's own
    /// ticket is stored.
    /// </summary>
    private static TournamentHistoryItem Duel(string p1, string p2, string match) =>
        new() { Player1Id = p1, Player1TicketId = "t-" + p1, Player2Id = p2, Player2TicketId = "t-" + p2, MatchId = match };

    /// <summary>Four players: I won my semi-final and play (or have won) the final against the other semi's winner.</summary>
    private static void FourPlayer(InMemoryDocumentDatabase database, bool final)
    {
        var root = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, FourPlayerId);
        Put(database, root, OpenPool("Desert Blitz", 5, 2, blitz: true));
        string me = TournamentPreviewScenes.Me;
        var semi1 = Duel(me, "p1", "semi-1");
        var semi2 = Duel("p2", "p3", "semi-2");
        // The final pairs the winners of both semi-finals, the sample player and "p2". It enters
        // the ticket's history only when the final has been played.
        var finalDuel = Duel(me, "p2", "final");
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The last move is set one minute before the current time, so the match looks recent
        // whenever the preview is opened. An empty winner means the match is still open.
        var finalMatch = new MatchData
        {
            Player1Id = me, Player2Id = "p2", TournamentId = FourPlayerId, TournamentRound = 2, LastMoveAt = now - 60_000,
            WinningPlayerId = final ? me : "", Player1ViewedOutcome = final, Commands = [],
        };
        Put(database, root.Collection(Settings.COLLECTIONS_MATCH_DATA).Document("final"), finalMatch);
        // Match ids list only the player's own matches, so "semi-2" is missing there. With the
        // final played, the history holds both semi-finals ahead of the duel they lead to; before
        // that it holds only the player's own semi-final.
        var ticket = new TournamentEntryTicket
        {
            CurrentRound = 2, MatchIds = ["semi-1", "final"], TournamentId = FourPlayerId, UserId = me,
            Status = final ? TournamentEntryStatus.WonTournament : TournamentEntryStatus.HaveActiveMatch,
            History = final ? [semi1, semi2, finalDuel] : [semi1],
        };
        Put(database, root.Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document("t-" + me), ticket);
    }

    public const string PrivateId = "cup-private";

    /// <summary>A private pool of eight that five players have joined; someone else hosts it.</summary>
    private static void Waiting(InMemoryDocumentDatabase database)
    {
        var root = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, PrivateId);
        string me = TournamentPreviewScenes.Me;
        // Three rounds fit the pool of eight, since 2 x 2 x 2 = 8. Five participants are listed,
        // which leaves three places open.
        var tournament = new Tournament
        {
            Nickname = "Ann's Tournament", InviteOnly = true, InviteCode = "AB12CD34", Rounds = 3, PoolSize = 8, Active = true, HostId = "p0",
            FixedPoolParticipants = ["p0", me, "p2", "p3", "p4"], SaltCrystalFee = 160, CashPrizes = [10, 4, 1], MapIdSequence = [1, 0, 2],
        };
        Put(database, root, tournament);
        // The ticket names no matches and no match document is written, since play has not begun.
        var ticket = new TournamentEntryTicket { TournamentId = PrivateId, UserId = me, Status = TournamentEntryStatus.WaitingForNextRound };
        Put(database, root.Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document("t-" + me), ticket);
    }

    /// <summary>Sixty-four players after the first round: my history holds my first-round duel.</summary>
    private static void Large(InMemoryDocumentDatabase database)
    {
        var root = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, LargeId);
        // Six rounds halve 64 players down to one.
        Put(database, root, OpenPool("Grand Gauntlet", 50, 6, blitz: false));
        string me = TournamentPreviewScenes.Me;
        var history = new List<TournamentHistoryItem>();
        // A complete first-three-rounds subtree: seven duels in post-order.
        string P(int n) => n == 0 ? me : "p" + n;
        // Each pair of duels comes before the one its winners meet in: m1 and m2 feed m3, m4 and
        // m5 feed m6, and m3 and m6 feed m7. The order matters to keep when duels are added, as
        // does the rule that a duel's players won the two before it.
        history.Add(Duel(P(0), P(1), "m1"));
        history.Add(Duel(P(2), P(3), "m2"));
        history.Add(Duel(P(0), P(2), "m3"));
        history.Add(Duel(P(4), P(5), "m4"));
        history.Add(Duel(P(6), P(7), "m5"));
        history.Add(Duel(P(4), P(6), "m6"));
        history.Add(Duel(P(0), P(4), "m7"));
        // Having won m1, m3 and m7, the player stands in round 4 against "p8", from outside the
        // first eight. This match has no winner yet, so it is missing from the history but is the
        // last of the ticket's match ids.
        var match = new MatchData { Player1Id = me, Player2Id = "p8", TournamentRound = 4, LastMoveAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), WinningPlayerId = "", Commands = [] };
        Put(database, root.Collection(Settings.COLLECTIONS_MATCH_DATA).Document("m8"), match);
        var ticket = new TournamentEntryTicket
        {
            CurrentRound = 4, MatchIds = ["m1", "m3", "m7", "m8"], TournamentId = LargeId, UserId = me, Status = TournamentEntryStatus.HaveActiveMatch,
            History = history,
        };
        Put(database, root.Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document("t-" + me), ticket);
    }

    /// <summary>
    /// Converts the record through Stored before saving; a Rounds of 2 becomes a 64-bit 2, and a
    /// status becomes its number. Nested maps and lists are converted item by item. In Stored,
    /// strings and maps must be matched before the general IEnumerable case, because both are
    /// enumerable and would otherwise be turned into lists. The cast holds because the map case
    /// returns a new Dictionary.
    /// </summary>
    public static void Put(InMemoryDocumentDatabase database, DocumentPath path, DocumentData record) =>
        database.SetDocument(path, (Dictionary<string, object?>)Stored(record.ToDictionary())!);

    /// <summary>Documents keep enumerations as numbers and whole numbers as 64-bit integers.</summary>
    private static object? Stored(object? value) => value switch
    {
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        int i => (long)i,
        string or bool or long or double or null => value,
        IDictionary<string, object?> map => map.ToDictionary(p => p.Key, p => Stored(p.Value)),
        System.Collections.IEnumerable list => list.Cast<object?>().Select(Stored).ToList(),
        _ => value,
    };
}
