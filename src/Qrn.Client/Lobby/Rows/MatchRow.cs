using Qrn.Shared.Records;

namespace Qrn.Client.Lobby.Rows;

/// <summary>Which lobby list a row belongs to.</summary>
public enum MatchRowType
{
    Tournament = 0,
    Skirmish = 1,
}

/// <summary>
/// One lobby row: a skirmish has the match only; a tournament entry always has its tournament and ticket,
/// and a match only once the ticket names one that exists.
/// </summary>
public sealed record MatchRow(MatchData? Match, Tournament? Tournament, TournamentEntryTicket? Ticket)
{
    public static MatchRow Skirmish(MatchData match) => new(match, null, null);
}

/// <summary>A list as it is drawn: the rows with something to do, a divider when both groups exist, the rest.</summary>
public sealed record MatchRowLayout(IReadOnlyList<MatchRow> WithAction, IReadOnlyList<MatchRow> WithoutAction)
{
    public bool HasDivider => WithAction.Count > 0 && WithoutAction.Count > 0;

    public IEnumerable<MatchRow> All => WithAction.Concat(WithoutAction);
}
