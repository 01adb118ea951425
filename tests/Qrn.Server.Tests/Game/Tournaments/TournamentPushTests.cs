/*
 * Checks over live listener sockets that players get a push when an opponent joins their match and
 * when a private pool fills up. DeviceAsync gives a user a device token and a connected socket,
 * the test then drives pools and matches through the HTTP endpoints, and Data unwraps each message
 * that arrives. A device is opened before the event it should hear, and its socket is shown to be
 * silent first, so the next message received belongs to that event. The server and its clock come
 * from the class fixture.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class TournamentPushTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>A device of <paramref name="who"/> whose socket receives the user's push messages.</summary>
    private async Task<ListenerSocket> DeviceAsync(Session who)
    {
        // A random installation id per call keeps the devices of different users apart.
        var (status, body) = await server.PostAsync("/backend/v1/push/token", new { installationId = "inst_" + Guid.NewGuid().ToString("N") });
        Assert.Equal(HttpStatusCode.OK, status);
        var token = body!["deviceToken"]!.GetValue<string>();
        // Puts the token straight into the user's private document, keyed by token with the server
        // clock's milliseconds as its value, instead of going through the registration endpoint.
        // The same write sets the balances, so a user with a device holds 500 salt crystals.
        await server.WriteAsync("userprivatedata/" + who.Uid, new Dictionary<string, object?>
        {
            ["AccountType"] = 0L, ["Dollars"] = 0.0, ["Salt"] = 1000L, ["SaltCrystals"] = 500L, ["XP"] = 0L,
            ["DeviceTokens"] = new Dictionary<string, object?> { [token] = server.Clock.NowMilliseconds }, ["CompletedFTUESegments"] = 0L,
        });
        var socket = await ListenerSocket.ConnectAsync(server.Server.Address, who.IdToken);
        await socket.SendAsync($$"""{"op":"registerDevice","deviceToken":"{{token}}"}""");
        // Nothing may arrive before the barrier: registering causes no push of its own, so the
        // first message a test receives later is the one it provoked.
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));
        return socket;
    }

    private static JsonNode Data(JsonNode? message)
    {
        // Checking the op first makes any other kind of message fail here instead of further down
        // at a missing data node.
        Assert.Equal("push", message!["op"]!.GetValue<string>());
        return message["message"]!["data"]!;
    }

    [Fact]
    public async Task The_waiting_player_hears_of_the_opponent_and_every_entrant_hears_the_pool_fill()
    {
        var pool = await server.OpenPoolAsync(rounds: 1, fee: 1, prizes: [1], maps: [0]);
        var ann = await server.NewAccountAsync();
        var bob = await server.NewAccountAsync();
        await using var annDevice = await DeviceAsync(ann);
        var annTicket = await server.JoinOpenAsync(ann, pool);
        var bobTicket = await server.JoinOpenAsync(bob, pool);
        // Ann starts first and is left waiting. Bob's start then pairs them and answers with the
        // match id, which Ann's push has to repeat.
        await server.StartRoundAsync(ann, pool, annTicket, 1);
        var match = (await server.StartRoundAsync(bob, pool, bobTicket, 1)).Text;

        var joined = Data(await annDevice.ReceiveAsync());
        Assert.Equal("opponentJoined", joined["kind"]!.GetValue<string>());
        Assert.Equal(match, joined["matchId"]!.GetValue<string>());
        Assert.Equal(pool, joined["tournamentId"]!.GetValue<string>());

        // A pool of eight: the host and the last entrant both hear that it filled, nobody hears it earlier.
        var host = await server.NewAccountAsync();
        await using var hostDevice = await DeviceAsync(host);
        // Comes after DeviceAsync, because that call writes AccountType 0 and would overwrite a
        // type set earlier.
        await server.AdminAsync("set-account-type", new { user = host.Uid, type = 4 });
        using var created = JsonDocument.Parse((await server.PostGameAsync("/Tournament/CreatePrivateTournament", host,
            """{"PoolSize":8,"Speed":1,"SaltCrystalFee":160}""")).Text);
        var code = created.RootElement.GetProperty("TournamentInviteCode").GetString()!;
        var tid = created.RootElement.GetProperty("TournamentId").GetString()!;
        // i runs from 1 to 6, so with the host seven of the eight places are taken when the host's
        // socket is checked for silence.
        for (var i = 1; i < 7; i++)
        {
            var player = await server.NewAccountAsync();
            await server.GrantAsync(player, crystals: 140);
            Assert.Equal(HttpStatusCode.OK, (await server.PostGameAsync("/Tournament/JoinPrivateTournament/" + code, player)).Status);
        }
        Assert.Empty(await hostDevice.DrainUntilBarrierAsync(901));
        // This player needs no grant, since DeviceAsync already wrote a balance of 500 crystals.
        var last = await server.NewAccountAsync();
        await using var lastDevice = await DeviceAsync(last);
        Assert.Equal(HttpStatusCode.OK, (await server.PostGameAsync("/Tournament/JoinPrivateTournament/" + code, last)).Status);

        foreach (var device in new[] { hostDevice, lastDevice })
        {
            var filled = Data(await device.ReceiveAsync());
            Assert.Equal("poolFilled", filled["kind"]!.GetValue<string>());
            Assert.Equal(tid, filled["tournamentId"]!.GetValue<string>());
        }
    }
}
