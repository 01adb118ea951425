using Qrn.Shared.Records;

namespace Qrn.Client.Lobby.Rows;

/// <summary>Whose turn it is, which rows wait on the player, and the order the lists show them in.</summary>
public static class MatchRowRules
{
    /// <summary>Player 1 moves on even turns, player 2 on odd ones; a finished match still answers by this rule.</summary>
    public static bool IsPlayerTurn(MatchData match, string? me)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (string.IsNullOrEmpty(me))
        {
            return false;
        }

        bool evenTurn = match.CurrentTurnNumber % 2 == 0;
        return (match.Player1Id == me && evenTurn) || (match.Player2Id == me && !evenTurn);
    }

    /// <summary>
    /// A row without a match waits on the player unless it is a fixed pool still filling up that someone else
    /// hosts (the host's action is to invite players). An absent participant list counts as an action.
    /// </summary>
    public static bool PlayerHasAction(MatchRow row, string? me)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Match is not null)
        {
            return IsPlayerTurn(row.Match, me);
        }

        var tournament = row.Tournament;
        return tournament is null || !tournament.IsWaitingForPlayers() || tournament.HostId == me;
    }

    /// <summary>A tournament that plays: an open pool, or a fixed pool whose list is full.</summary>
    public static bool IsRunning(MatchRow row) =>
        row.Tournament is { } tournament && (!tournament.FixedPoolSize || tournament.IsPoolFull());

    /// <summary>
    /// Rows with an action first, those with a match before those without and running tournaments before the
    /// others (a stable order, so skirmishes keep the snapshot's); then the other rows in input order.
    /// </summary>
    public static MatchRowLayout Arrange(IEnumerable<MatchRow> rows, string? me)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var list = rows.ToList();
        var withAction = list
            .Where(r => PlayerHasAction(r, me))
            .OrderBy(r => r.Match is null)
            .ThenBy(r => !IsRunning(r))
            .ToList();
        var withoutAction = list.Where(r => !PlayerHasAction(r, me)).ToList();
        return new MatchRowLayout(withAction, withoutAction);
    }
}
