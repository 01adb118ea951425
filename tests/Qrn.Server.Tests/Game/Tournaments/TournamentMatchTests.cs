/*
 * Plays a one-round pool to its end through the match requests themselves, without the driver's
 * DecideAsync, to show that a surrender reaches the tickets and the prizes.
 */
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class TournamentMatchTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_surrender_sent_through_the_match_path_settles_a_one_round_pool()
    {
        var pool = await server.OpenPoolAsync(rounds: 1, fee: 2, prizes: [9, 4], maps: [1]);
        var ann = await server.NewAccountAsync();
        var bob = await server.NewAccountAsync();
        var annTicket = await server.JoinOpenAsync(ann, pool);
        var bobTicket = await server.JoinOpenAsync(bob, pool);
        // Ann starts first and so becomes player 1, the side that surrenders below. Bob receiving
        // the same match id proves they were paired.
        var match = (await server.StartRoundAsync(ann, pool, annTicket, 1)).Text;
        Assert.Equal(match, (await server.StartRoundAsync(bob, pool, bobTicket, 1)).Text);

        // Player 1 gives up on the first turn.
        var reply = await server.PostGameAsync("/Match/MakeChoice", ann, System.Text.Json.JsonSerializer.Serialize(
            new { ActionSerialized = "sg:1", MatchId = match, TournamentId = pool }));
        GameHttp.AssertOk(reply);

        Assert.Equal(bob.Uid, server.Document($"tournaments/{pool}/matches/{match}")!["WinningPlayerId"]);
        // Status 3 marks the winner of the pool and 2 an entry that was beaten.
        Assert.Equal(3L, server.Ticket(pool, bobTicket)["Status"]);
        Assert.Equal(2L, server.Ticket(pool, annTicket)["Status"]);
        // Both began with 20 crystals and paid 2. Bob gets the first prize, 20 - 2 + 9 = 27, and
        // Ann the second, 20 - 2 + 4 = 22.
        Assert.Equal(27L, server.Crystals(bob));
        Assert.Equal(22L, server.Crystals(ann));

        // Once seen, the finished entry leaves the lobby's ticket list.
        GameHttp.AssertOk(await server.PostGameAsync("/Match/ViewOutcome", ann, System.Text.Json.JsonSerializer.Serialize(
            new { MatchId = match, TournamentId = pool, EntryTicketId = annTicket })));
        Assert.True((bool)server.Ticket(pool, annTicket)["HasViewedOutcome"]!);
        // Viewing is recorded per ticket, so Ann's request must leave Bob's entry unseen.
        Assert.False((bool)server.Ticket(pool, bobTicket)["HasViewedOutcome"]!);
    }
}
