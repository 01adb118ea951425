/*
 * Sends many requests at once to check that pairing and admission stay correct when they overlap.
 * Accounts, tickets and crystals are prepared first, so that only the requests under test compete.
 * Who meets whom, or who gets in, depends on arrival, so the tests check counts and consistency
 * and not a fixed outcome.
 */
using System.Net;
using System.Text.Json;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class ConcurrentEntryTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Simultaneous_round_starts_pair_every_entry_exactly_once()
    {
        var pool = await server.OpenPoolAsync(rounds: 3, fee: 1, prizes: [3, 2, 1], maps: [0]);
        var players = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.NewAccountAsync()));
        var tickets = await Task.WhenAll(players.Select(p => server.JoinOpenAsync(p, pool)));

        // WhenAll enumerates the sequence and so launches all the requests before waiting. Its
        // results keep the input order, so index i means the same player in players, tickets and
        // starts.
        var starts = await Task.WhenAll(players.Select((p, i) => server.StartRoundAsync(p, pool, tickets[i], 1)));

        Assert.All(starts, s => Assert.Equal(HttpStatusCode.OK, s.Status));
        var byMatch = starts.Select((s, i) => (s.Text, i)).GroupBy(x => x.Text).ToList();
        // Ten entries make 10 / 2 = 5 matches; a player left alone or a match taken by three would
        // break this or the seat count below.
        Assert.Equal(5, byMatch.Count);
        foreach (var group in byMatch)
        {
            var seats = group.Select(x => x.i).ToList();
            Assert.Equal(2, seats.Count);
            var match = server.Document($"tournaments/{pool}/matches/{group.Key}")!;
            // Both sides are sorted because either player may have arrived first and taken seat 1.
            Assert.Equal(seats.Select(i => players[i].Uid).Order(), new[] { (string)match["Player1Id"]!, (string)match["Player2Id"]! }.Order());
            Assert.Equal(seats.Select(i => tickets[i]).Order(), new[] { (string)match["Player1TicketId"]!, (string)match["Player2TicketId"]! }.Order());
        }
    }

    [Fact]
    public async Task Simultaneous_joins_never_overfill_a_pool_and_charge_only_those_let_in()
    {
        var host = await server.NewAccountAsync();
        await server.AdminAsync("set-account-type", new { user = host.Uid, type = 4 });
        await server.GrantAsync(host, crystals: 140);
        using var created = JsonDocument.Parse((await server.PostGameAsync("/Tournament/CreatePrivateTournament", host,
            """{"PoolSize":8,"Speed":0,"SaltCrystalFee":160}""")).Text);
        var code = created.RootElement.GetProperty("TournamentInviteCode").GetString()!;
        var tid = created.RootElement.GetProperty("TournamentId").GetString()!;
        var players = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.NewAccountAsync()));
        // Each player now has 20 + 140 = 160 crystals, enough for one entry and nothing more.
        foreach (var player in players) await server.GrantAsync(player, crystals: 140);

        var joins = await Task.WhenAll(players.Select(p => server.PostGameAsync("/Tournament/JoinPrivateTournament/" + code, p)));

        // The host holds one of the 8 places, so 7 of the 10 get in and 3 are refused.
        Assert.Equal(7, joins.Count(j => j.Status == HttpStatusCode.OK));
        Assert.Equal(3, joins.Count(j => j.Status == HttpStatusCode.Conflict));
        var tournament = server.Document("tournaments/" + tid)!;
        var participants = ((IEnumerable<object?>)tournament["FixedPoolParticipants"]!).Cast<string>().ToList();
        // Counting distinct ids means that a player listed twice cannot pass for two.
        Assert.Equal(8, participants.Distinct().Count());
        Assert.True((bool)tournament["Filled"]!);
        for (var i = 0; i < players.Length; i++)
        {
            var admitted = joins[i].Status == HttpStatusCode.OK;
            Assert.Equal(admitted, participants.Contains(players[i].Uid));
            // Ties each reply to its effect: an admitted player has paid 160 and has 0 left, a
            // refused one still has all 160.
            Assert.Equal(admitted ? 0L : 160L, server.Crystals(players[i]));
        }
    }
}
