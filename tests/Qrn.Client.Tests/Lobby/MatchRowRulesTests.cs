/*
 * Checks the rules that decide whose turn a match is, whether a row waits on the player, and how
 * rows are split and ordered in the lobby lists. It also owns the builders for matches, pools and
 * tournament entries that other lobby tests import statically, so a change to their defaults
 * reaches those tests too. The layout cases build on the turn and pool rules: Arrange puts the
 * rows with an action in one group and the rest in another.
 */
using Qrn.Client.Lobby.Rows;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Lobby;

public sealed class MatchRowRulesTests
{
    private const string Me = "me";

    internal static MatchData MatchRecord(string id, string player1, string player2, long turn, string? winner = "") =>
        WithId(new MatchData { Player1Id = player1, Player2Id = player2, CurrentTurnNumber = turn, WinningPlayerId = winner }, id);

    /// <summary>
    /// A pool size of -1 marks an open pool, which has no number of players to wait for.
    /// </summary>
    internal static Tournament OpenPool(string id) => WithId(new Tournament { PoolSize = -1, HostId = "host" }, id);

    /// <summary>
    /// Null participants leave the list absent, which the rules treat differently from an empty
    /// list; a count of 3 gives p0, p1 and p2.
    /// </summary>
    internal static Tournament FixedPool(string id, int? participants, long poolSize = 8, string host = "host") =>
        WithId(new Tournament
        {
            PoolSize = poolSize,
            HostId = host,
            FixedPoolParticipants = participants is { } count ? Enumerable.Range(0, count).Select(i => "p" + i).ToList() : null,
        }, id);

    /// <summary>
    /// The ticket belongs to "me" and takes its id from the tournament: pool "o" gets ticket "t-o".
    /// </summary>
    internal static MatchRow Entry(Tournament tournament, MatchData? match = null) =>
        new(match, tournament, WithId(new TournamentEntryTicket { TournamentId = tournament.GetId(), UserId = Me }, "t-" + tournament.GetId()));

    private static T WithId<T>(T record, string id)
        where T : DocumentData
    {
        record.SetId(id);
        return record;
    }

    /// <summary>
    /// The first player moves on even turns and the second on odd ones; someone who is neither has
    /// no turn.
    /// </summary>
    [Theory]
    [InlineData(Me, "other", 0, true)]
    [InlineData(Me, "other", 1, false)]
    [InlineData("other", Me, 1, true)]
    [InlineData("other", Me, 4, false)]
    [InlineData("a", "b", 0, false)]
    public void Turn_goes_to_player_one_on_even_turns_and_player_two_on_odd(string player1, string player2, long turn, bool mine)
    {
        Assert.Equal(mine, MatchRowRules.IsPlayerTurn(MatchRecord("m", player1, player2, turn), Me));
        // A winner does not change whose turn it is, so a finished match can still count as
        // waiting on the player.
        Assert.Equal(mine, MatchRowRules.IsPlayerTurn(MatchRecord("m", player1, player2, turn, winner: player1), Me));
    }

    /// <summary>
    /// When a row has a match, its turn decides, even if the pool is still filling. Without one, a
    /// filling pool waits only on its host, while a pool with no participant list counts as having
    /// an action.
    /// </summary>
    public static TheoryData<string, MatchRow, bool> ActionCases => new()
    {
        { "open pool without a match", Entry(OpenPool("o")), true },
        { "full fixed pool", Entry(FixedPool("f", 8)), true },
        { "filling pool, not the host", Entry(FixedPool("f", 3)), false },
        { "filling pool, the host", Entry(FixedPool("f", 3, host: Me)), true },
        { "fixed pool without a participant list", Entry(FixedPool("f", null)), true },
        { "my turn in the match", Entry(FixedPool("f", 3), MatchRecord("m", Me, "x", 2)), true },
        { "their turn in the match", Entry(OpenPool("o"), MatchRecord("m", Me, "x", 3)), false },
    };

    [Theory]
    [MemberData(nameof(ActionCases))]
    public void A_row_waits_on_me_by_turn_or_by_pool(string because, MatchRow row, bool hasAction)
    {
        Assert.True(hasAction == MatchRowRules.PlayerHasAction(row, Me), because);
    }

    /// <summary>
    /// In the last case "nolist" stands first in the snapshot but comes out fourth, behind the
    /// entry with a match and the two running pools. It stays ahead of "hosted" because rows of
    /// equal rank keep their snapshot order.
    /// </summary>
    public static TheoryData<string, MatchRow[], string[], string[]> LayoutCases => new()
    {
        { "nothing", [], [], [] },
        {
            "skirmishes keep snapshot order within each group",
            [
                MatchRow.Skirmish(MatchRecord("s1", Me, "x", 1)),
                MatchRow.Skirmish(MatchRecord("s2", Me, "x", 0)),
                MatchRow.Skirmish(MatchRecord("s3", "x", Me, 1, winner: Me)),
                MatchRow.Skirmish(MatchRecord("s4", "x", Me, 2)),
                MatchRow.Skirmish(MatchRecord("s5", Me, "x", 4)),
            ],
            ["s2", "s3", "s5"], ["s1", "s4"]
        },
        {
            "every row has an action",
            [MatchRow.Skirmish(MatchRecord("s1", Me, "x", 0)), MatchRow.Skirmish(MatchRecord("s2", "x", Me, 1))],
            ["s1", "s2"], []
        },
        {
            "entries with a match first, then running pools, then pools still filling",
            [
                Entry(FixedPool("nolist", null)),
                Entry(FixedPool("hosted", 3, host: Me)),
                Entry(OpenPool("open")),
                Entry(FixedPool("filling", 3)),
                Entry(FixedPool("full", 8)),
                Entry(OpenPool("played"), MatchRecord("m", "x", Me, 1, winner: "x")),
            ],
            ["played", "open", "full", "nolist", "hosted"], ["filling"]
        },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Lists_show_rows_with_an_action_first_in_a_stable_order(string because, MatchRow[] rows, string[] first, string[] after)
    {
        var layout = MatchRowRules.Arrange(rows, Me);

        Assert.Equal(first, layout.WithAction.Select(Key));
        Assert.Equal(after, layout.WithoutAction.Select(Key));
        // The divider needs rows on both sides of it.
        Assert.True(layout.HasDivider == (first.Length > 0 && after.Length > 0), because);
    }

    /// <summary>
    /// The tournament id wins over the match id, so the entry with match "m" is listed as "played".
    /// </summary>
    private static string Key(MatchRow row) => row.Tournament?.GetId() ?? row.Match!.GetId()!;
}
