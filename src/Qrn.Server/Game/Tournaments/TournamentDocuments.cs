/*
 * Builds the key-value maps for new tournaments, entry tickets and matches, which callers then
 * hand to the transaction. Keys and value types must agree with the readers in StoredFields: those
 * return 0 or an empty value, without an error, when a key differs or a number is not a long.
 */
using Qrn.Server.Game.Matches;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>The stored form of tournaments, tickets and tournament matches: every key, whole numbers as 64-bit.</summary>
public static class TournamentDocuments
{
    /// <summary>
    /// Null texts and lists are stored as "" and empty lists, so a stored tournament has no null in
    /// those keys.
    /// </summary>
    public static Dictionary<string, object?> Tournament(Tournament t) => new()
    {
        ["Nickname"] = t.Nickname ?? "",
        ["InviteOnly"] = t.InviteOnly,
        ["InviteCode"] = t.InviteCode ?? "",
        ["Rounds"] = t.Rounds,
        ["PoolSize"] = t.PoolSize,
        ["FixedPoolParticipants"] = (t.FixedPoolParticipants ?? []).Stored(),
        ["Filled"] = t.Filled,
        ["MapIdSequence"] = (t.MapIdSequence ?? []).Stored(),
        ["Speed"] = (long)t.Speed,
        ["SaltFee"] = t.SaltFee,
        ["SaltCrystalFee"] = t.SaltCrystalFee,
        ["CashFee"] = t.CashFee,
        ["SaltPrizes"] = (t.SaltPrizes ?? []).Stored(),
        ["SaltCrystalPrizes"] = (t.SaltCrystalPrizes ?? []).Stored(),
        ["CashPrizes"] = (t.CashPrizes ?? []).Stored(),
        ["StartDate"] = t.StartDate,
        ["EndDate"] = t.EndDate,
        ["Active"] = t.Active,
        ["Rules"] = t.Rules ?? "",
        ["HostId"] = t.HostId ?? "",
    };

    /// <summary>
    /// CurrentRound starts at 0 because TournamentRounds accepts only the round after it, which
    /// makes round 1 the first.
    /// </summary>
    public static Dictionary<string, object?> NewTicket(string tournamentId, string uid, long now) => new()
    {
        ["CreatedAt"] = now,
        ["CurrentRound"] = 0L,
        ["MatchIds"] = new List<object?>(),
        ["Status"] = (long)TournamentEntryStatus.WaitingForNextRound,
        ["TournamentId"] = tournamentId,
        ["UserId"] = uid,
        ["History"] = new List<object?>(),
        ["HasViewedOutcome"] = false,
    };

    /// <summary>A tournament match waiting for its second player; the clock starts when that player joins.</summary>
    public static Dictionary<string, object?> NewMatch(
        string tournamentId, long round, long mapId, string uid, string ticketId, long faction, long general, long now)
    {
        var match = MatchService.NewMatch(uid, mapId, faction, general, now, tournamentId, round);
        // TournamentProgress finds both tickets through these ids; the second stays empty until
        // TournamentRounds seats player 2.
        match["Player1TicketId"] = ticketId;
        match["Player2TicketId"] = "";
        return match;
    }
}
