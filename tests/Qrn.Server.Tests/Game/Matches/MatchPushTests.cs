/*
 * Checks which push messages reach the players' devices during a match, and how a tournament's
 * speed sets its turn limit. DeviceAsync gives an account a device token and a socket registered
 * for it, and NextPushAsync reads one message from that socket, checks its ids and returns its
 * kind. A device has to be registered before the event it should hear of. Pushes are read in the
 * order they are expected, and a final barrier shows that none is left over.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Game.Tournaments;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

public sealed class MatchPushTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>A device of <paramref name="who"/> whose socket receives the user's push messages.</summary>
    private async Task<ListenerSocket> DeviceAsync(Session who)
    {
        // A fresh installation id for each call keeps the devices of the two players apart.
        var (status, body) = await server.PostAsync("/backend/v1/push/token", new { installationId = "inst_" + Guid.NewGuid().ToString("N") });
        Assert.Equal(HttpStatusCode.OK, status);
        var token = body!["deviceToken"]!.GetValue<string>();
        // Writes the player's private document with the new token listed under DeviceTokens, which
        // ties the device to the account.
        await server.WriteAsync("userprivatedata/" + who.Uid, new Dictionary<string, object?>
        {
            ["AccountType"] = 0L, ["Dollars"] = 0.0, ["Salt"] = 1000L, ["SaltCrystals"] = 20L, ["XP"] = 0L,
            ["DeviceTokens"] = new Dictionary<string, object?> { [token] = server.Clock.NowMilliseconds }, ["CompletedFTUESegments"] = 0L,
        });
        var socket = await ListenerSocket.ConnectAsync(server.Server.Address, who.IdToken);
        await socket.SendAsync($$"""{"op":"registerDevice","deviceToken":"{{token}}"}""");
        // Waiting for the barrier means the server has handled the registration before the caller
        // goes on; otherwise an early push could be missed. Nothing may arrive before it.
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));
        return socket;
    }

    /// <summary>
    /// Receives exactly one message, so a push of an unexpected kind shows up in the caller's
    /// comparison instead of being skipped.
    /// </summary>
    private static async Task<string> NextPushAsync(ListenerSocket device, string matchId, string tournamentId = "")
    {
        var message = (await device.ReceiveAsync())!;
        Assert.Equal("push", message["op"]!.GetValue<string>());
        var data = message["message"]!["data"]!.AsObject();
        // Ids only: nothing personal travels in a push.
        Assert.Equal(["kind", "matchId", "tournamentId"], data.Select(p => p.Key).Order());
        Assert.Equal((matchId, tournamentId), (data["matchId"]!.GetValue<string>(), data["tournamentId"]!.GetValue<string>()));
        return data["kind"]!.GetValue<string>();
    }

    [Fact]
    public async Task Players_hear_of_the_opponent_their_turns_and_the_end()
    {
        var (one, two) = (await server.NewAccountAsync(), await server.NewAccountAsync());
        await using var device1 = await DeviceAsync(one);
        await using var device2 = await DeviceAsync(two);
        // The first to join opens the skirmish and becomes player 1, so the push about the
        // opponent goes to device1.
        var id = (await server.PostGameAsync("/Match/JoinSkirmish", one, MatchDriver.Join(0, 1, 6))).Text;
        await server.PostGameAsync("/Match/JoinSkirmish", two, MatchDriver.Join(0, 2, 7));
        Assert.Equal("opponentJoined", await NextPushAsync(device1, id));

        // The match was opened by hand above, so the driver is built around its id with the
        // players in the order they joined.
        var match = new MatchDriver(server, one, two, id);
        GameHttp.AssertOk(await match.SendAsync(one, "sp:Scout:-4,-1"));
        // The spawn before it causes no push; ending the turn does, and it goes to the player
        // whose turn begins.
        GameHttp.AssertOk(await match.SendAsync(one, "et:"));
        Assert.Equal("turn", await NextPushAsync(device2, id));
        // Player 1 surrenders during player 2's turn, and both sides are told, including the one
        // who gave up.
        GameHttp.AssertOk(await match.SendAsync(one, "sg:1"));
        Assert.Equal("matchEnded", await NextPushAsync(device1, id));
        Assert.Equal("matchEnded", await NextPushAsync(device2, id));
        // Nothing else was sent: a barrier comes back with no push before it.
        Assert.Empty(await device1.DrainUntilBarrierAsync(901));
        Assert.Empty(await device2.DrainUntilBarrierAsync(901));
    }

    /// <summary>
    /// Exactly TURN_TIME_FAST passes in both cases. With speed 1 that uses up the turn and the log
    /// gets "ff:"; with speed 0 the limit is longer and the log stays empty.
    /// </summary>
    [Theory]
    [InlineData(1L)]
    [InlineData(0L)]
    public async Task A_tournament_turn_runs_out_by_the_tournaments_speed(long speed)
    {
        var pool = await server.OpenPoolAsync(rounds: 1, fee: 1, prizes: [3], maps: [2], speed: speed);
        var (ann, bob) = (await server.NewAccountAsync(), await server.NewAccountAsync());
        var (annTicket, bobTicket) = (await server.JoinOpenAsync(ann, pool), await server.JoinOpenAsync(bob, pool));
        var match = (await server.StartRoundAsync(ann, pool, annTicket, 1)).Text;
        // Bob starts the same round and must land in Ann's match. Ann started first, so she is
        // player 1 and Bob's surrender below is "sg:0".
        Assert.Equal(match, (await server.StartRoundAsync(bob, pool, bobTicket, 1)).Text);
        var path = $"tournaments/{pool}/matches/{match}";

        server.Clock.Advance(Settings.TURN_TIME_FAST);
        await Qrn.Server.Game.Matches.MatchRoutes.Service(server.Server.Services).ScanAsync();
        var log = ((IEnumerable<object?>)server.Document(path)!["Commands"]!).Cast<string>();
        Assert.Equal(speed == 1 ? ["ff:"] : Array.Empty<string>(), log);

        // A ticket that is not the caller's, or not there, is refused before anything is marked.
        GameHttp.AssertOk(await server.PostGameAsync("/Match/MakeChoice", bob, System.Text.Json.JsonSerializer.Serialize(
            new { ActionSerialized = "sg:0", MatchId = match, TournamentId = pool })));
        // Bob's surrender counts in both cases, though it is his turn after the forfeit and Ann's
        // turn without it.
        Assert.Equal(ann.Uid, server.Document(path)!["WinningPlayerId"]);
        string Outcome(string ticket) => System.Text.Json.JsonSerializer.Serialize(new { MatchId = match, TournamentId = pool, EntryTicketId = ticket });
        // The match is finished and Ann played in it, so the ticket alone is the reason for each
        // refusal: Bob's is forbidden and an unknown one is not found.
        Assert.Equal(HttpStatusCode.Forbidden, (await server.PostGameAsync("/Match/ViewOutcome", ann, Outcome(bobTicket))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostGameAsync("/Match/ViewOutcome", ann, Outcome("nothing"))).Status);
        Assert.False((bool)server.Document(path)!["Player1ViewedOutcome"]!);
    }
}
