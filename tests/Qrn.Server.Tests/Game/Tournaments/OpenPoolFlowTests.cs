/*
 * Follows open pools, which players may enter at any time, from the entry fee through paired
 * rounds to the prizes. The usual path is to join for a ticket, start a round with it to get a
 * match, and have the match decided, which updates tickets, history and crystals. New accounts
 * start with 20 crystals, and the expected balances are built on that. Documents are compared by
 * their stored values, so whole numbers must be longs.
 */
using System.Net;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class OpenPoolFlowTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static List<string> Texts(object? list) => [.. ((IEnumerable<object?>)list!).Cast<string>()];

    [Fact]
    public async Task Four_players_play_a_two_round_pool_to_the_end_with_merged_history_statuses_and_prizes()
    {
        // The list positions carry meaning: prizes go to the winner, the runner-up and the
        // semi-final losers, and maps[0] is played in round 1, maps[1] in round 2.
        var pool = await server.OpenPoolAsync(rounds: 2, fee: 5, prizes: [20, 8, 3], maps: [2, 1]);
        var players = new List<Session>();
        for (var i = 0; i < 4; i++) players.Add(await server.NewAccountAsync());
        var tickets = new List<string>();
        foreach (var player in players) tickets.Add(await server.JoinOpenAsync(player, pool));
        // 20 - 5 = 15 after the fee.
        Assert.All(players, p => Assert.Equal(15L, server.Crystals(p)));

        // Round 1: first come, first paired.
        var matches = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The choices vary by player so that a mix-up of seats would show: player 1 sends
            // faction 1 + 1 = 2 and general 6 + 1 = 7, which seat 2 must hold below.
            var reply = await server.StartRoundAsync(players[i], pool, tickets[i], 1, faction: 1 + (i % 2), general: 6 + i % 3);
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            matches.Add(reply.Text);
        }
        Assert.Equal(matches[0], matches[1]);
        Assert.Equal(matches[2], matches[3]);
        Assert.NotEqual(matches[0], matches[2]);
        var first = server.Document($"tournaments/{pool}/matches/{matches[0]}")!;
        Assert.Equal(players[0].Uid, first["Player1Id"]);
        Assert.Equal(players[1].Uid, first["Player2Id"]);
        Assert.Equal(tickets[0], first["Player1TicketId"]);
        Assert.Equal(tickets[1], first["Player2TicketId"]);
        Assert.Equal(2L, first["MapId"]);
        Assert.Equal(1L, first["TournamentRound"]);
        Assert.Equal(2L, first["Player2Faction"]);
        Assert.Equal(7L, first["Player2General"]);
        Assert.Equal("", first["WinningPlayerId"]);
        // Tournament matches live under their tournament and must not appear among the ordinary
        // matches too.
        Assert.Null(server.Document("matches/" + matches[0]));

        // A retry of a started round gets the same match and changes nothing.
        var retry = await server.StartRoundAsync(players[0], pool, tickets[0], 1);
        Assert.Equal(matches[0], retry.Text);
        // The ticket lists the match once, so the retry did not append it again.
        Assert.Equal([matches[0]], Texts(server.Ticket(pool, tickets[0])["MatchIds"]));

        await server.DecideAsync(pool, matches[0], players[0]);
        await server.DecideAsync(pool, matches[2], players[3]);
        // Winning round 1 leaves the status at 0, which still allows another round; 2 marks a
        // ticket that is out, and 3 the winner of the pool.
        Assert.Equal(0L, server.Ticket(pool, tickets[0])["Status"]);
        Assert.Equal(2L, server.Ticket(pool, tickets[1])["Status"]);
        // The loser of a semi-final takes the third prize.
        Assert.Equal(18L, server.Crystals(players[1]));
        Assert.Equal(18L, server.Crystals(players[2]));

        // A loser cannot go on; the winners meet in round 2 on the second map.
        Assert.Equal(HttpStatusCode.Conflict, (await server.StartRoundAsync(players[1], pool, tickets[1], 2)).Status);
        // Player 3 asks first and so takes seat 1 of the final, which the history checks below
        // rely on.
        var final = (await server.StartRoundAsync(players[3], pool, tickets[3], 2)).Text;
        Assert.Equal(final, (await server.StartRoundAsync(players[0], pool, tickets[0], 2)).Text);
        Assert.Equal(1L, server.Document($"tournaments/{pool}/matches/{final}")!["MapId"]);

        await server.DecideAsync(pool, final, players[0]);
        var winner = server.Ticket(pool, tickets[0]);
        var loser = server.Ticket(pool, tickets[3]);
        Assert.Equal(3L, winner["Status"]);
        Assert.Equal(2L, loser["Status"]);
        Assert.Equal(2L, winner["CurrentRound"]);
        Assert.False((bool)winner["HasViewedOutcome"]!);

        // Post-order: the winner's subtree, the opponent's, then the final.
        var history = ((IEnumerable<object?>)winner["History"]!).Cast<IReadOnlyDictionary<string, object?>>().ToList();
        // The semi-final of player 3, who sits in seat 1 of the final, comes first, then that of
        // player 0, then the final. Each ticket knew only its own matches before, and both
        // finalists end with the same merged list.
        Assert.Equal([matches[2], matches[0], final], history.Select(h => (string)h["MatchId"]!));
        Assert.Equal(players[3].Uid, history[2]["Player1Id"]);
        Assert.Equal(tickets[0], history[2]["Player2TicketId"]);
        Assert.Equal(history.Select(h => h["MatchId"]), ((IEnumerable<object?>)loser["History"]!).Cast<IReadOnlyDictionary<string, object?>>().Select(h => h["MatchId"]));

        // 15 + 20 = 35 for the winner and 15 + 8 = 23 for the runner-up.
        Assert.Equal(35L, server.Crystals(players[0]));
        Assert.Equal(23L, server.Crystals(players[3]));
        // The filter is needed because the ledger also holds the entry fee. Placement counts from
        // 0, so the winner is "Placement 0".
        var prize = Assert.Single(server.Ledger(players[0]), e => (string)e.Field("Name")! == "Tournament Prize");
        Assert.Equal("Placement 0", prize.Field("Notes"));
        Assert.Equal(2L, prize.Field("EvidenceType"));
        Assert.Equal(pool, prize.Field("EvidenceId"));
        Assert.Equal(20L, prize.Field("SaltCrystalDelta"));
        Assert.Equal(35L, prize.Field("SaltCrystals"));

        // An open pool stays open, and a finished entry may enter again.
        Assert.True((bool)server.Document("tournaments/" + pool)!["Active"]!);
        Assert.Equal(HttpStatusCode.Conflict, (await server.StartRoundAsync(players[0], pool, tickets[0], 3)).Status);
        // The new entry gets a ticket of its own, and the finished one is not reused.
        Assert.NotEqual(tickets[0], await server.JoinOpenAsync(players[0], pool));
    }

    [Fact]
    public async Task Entering_charges_the_fee_once_with_a_ledger_entry_and_creates_a_full_ticket()
    {
        var pool = await server.OpenPoolAsync(rounds: 3, fee: 12, prizes: [60, 25, 10], maps: [1, 0, 1]);
        var me = await server.NewAccountAsync();
        var ticketId = await server.JoinOpenAsync(me, pool);

        var ticket = server.Ticket(pool, ticketId);
        // Compares the whole document, so an extra or missing field fails as well. The round stays
        // 0 and both lists empty until a round is started.
        Assert.Equal(new Dictionary<string, object?>
        {
            ["CreatedAt"] = server.Clock.NowMilliseconds, ["CurrentRound"] = 0L, ["MatchIds"] = new List<object?>(), ["Status"] = 0L,
            ["TournamentId"] = pool, ["UserId"] = me.Uid, ["History"] = new List<object?>(), ["HasViewedOutcome"] = false,
        }, ticket.ToDictionary());
        // 20 - 12 = 8, and the ledger entry holds the same balance after the fee.
        Assert.Equal(8L, server.Crystals(me));
        var fee = Assert.Single(server.Ledger(me));
        Assert.Equal("Tournament Entry", fee.Field("Name"));
        Assert.Equal(-12L, fee.Field("SaltCrystalDelta"));
        Assert.Equal(8L, fee.Field("SaltCrystals"));
        Assert.Equal(2L, fee.Field("EvidenceType"));

        // Already entered; the second request changes nothing.
        Assert.Equal(HttpStatusCode.Conflict, (await server.PostGameAsync("/Tournament/JoinUnlimitedPoolTournament/" + pool, me)).Status);
        Assert.Equal(8L, server.Crystals(me));
        Assert.Single(server.Ledger(me));
    }

    /// <summary>
    /// The names are only labels; the test below turns each into its setup.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> JoinRefusals => new()
    {
        { "anonymous", HttpStatusCode.Forbidden },
        { "unknown", HttpStatusCode.NotFound },
        { "inactive", HttpStatusCode.Conflict },
        { "private", HttpStatusCode.Conflict },
        { "too dear", HttpStatusCode.Conflict },
        { "bad id", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(JoinRefusals))]
    public async Task Joining_an_open_pool_is_refused_without_any_change(string situation, HttpStatusCode expected)
    {
        var me = situation == "anonymous" ? await server.SignInAnonymouslyAsync() : await server.NewAccountAsync();
        // A fee of 21 is one more than the 20 crystals of a new account.
        var pool = await server.OpenPoolAsync(rounds: 2, fee: situation == "too dear" ? 21 : 5, prizes: [1], maps: [0]);
        var target = pool;
        switch (situation)
        {
            case "unknown": target = "no-such-tournament"; break;
            // Escaped in the URL below, the slash reaches the server as part of the id and not as
            // another path segment.
            case "bad id": target = "a/b"; break;
            case "inactive": Assert.Equal(HttpStatusCode.OK, (await server.AdminAsync("set-tournament-active", new { tournament = pool, active = false })).Status); break;
            case "private":
                // The document is copied, changed in one field and written back whole, which
                // leaves its other fields as they were.
                var data = server.Document("tournaments/" + pool)!.ToDictionary();
                data["InviteOnly"] = true;
                await server.WriteAsync("tournaments/" + pool, data);
                break;
        }
        await server.PostGameAsync("/User/Ensure", me);
        // The balance is read and not assumed, so the same check serves the anonymous player and
        // the accounts.
        var before = server.Crystals(me);

        var reply = await server.PostGameAsync("/Tournament/JoinUnlimitedPoolTournament/" + Uri.EscapeDataString(target), me);

        Assert.Equal(expected, reply.Status);
        Assert.Equal(before, server.Crystals(me));
        Assert.Empty(server.Ledger(me));
        // Looks in the real pool even when the request named another target, to show that no
        // ticket was created there.
        Assert.Empty(server.Server.Documents.Run(Qrn.Server.Documents.Query.Collection(
            Qrn.Server.Documents.DocumentPath.Collection($"tournaments/{pool}/tournamententrytickets"))));
    }

    [Fact]
    public async Task A_final_is_settled_even_when_the_winners_documents_went_missing()
    {
        // With a single round the first match is already the final.
        var pool = await server.OpenPoolAsync(rounds: 1, fee: 3, prizes: [11, 4], maps: [0]);
        var ann = await server.NewAccountAsync();
        var bob = await server.NewAccountAsync();
        var annTicket = await server.JoinOpenAsync(ann, pool);
        var bobTicket = await server.JoinOpenAsync(bob, pool);
        var match = (await server.StartRoundAsync(ann, pool, annTicket, 1)).Text;
        await server.StartRoundAsync(bob, pool, bobTicket, 1);
        // Removed after both players are seated and before the result, so that paying the prize
        // meets a missing balance.
        await server.Server.DeleteDocumentAsync("userprivatedata/" + ann.Uid);

        await server.DecideAsync(pool, match, ann);

        Assert.Equal(3L, server.Ticket(pool, annTicket)["Status"]);
        // The balance begins again at 20 and gets the prize: 20 + 11 = 31. Had the old document
        // survived it would be 17 + 11 = 28. The other player, whose document is intact, has 20 -
        // 3 + 4 = 21.
        Assert.Equal(31L, server.Crystals(ann));
        Assert.Equal(21L, server.Crystals(bob));
    }
}
