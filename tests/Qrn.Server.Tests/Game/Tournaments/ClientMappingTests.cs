/*
 * Plays the start of a hosted eight-player tournament over the server's endpoints, then converts
 * each kind of stored document into the client's record types. The conversion is itself part of
 * the test, since a number stored in the wrong kind would make it fail. The order matters: the
 * pool must be full before round 1 starts, and a match must be decided before the tickets show a
 * winner and a loser.
 */
using System.Net;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Records;

namespace Qrn.Server.Tests.Game.Tournaments;

/// <summary>Everything the tournament paths write must map into the client's records, whose number kinds are strict.</summary>
public sealed class ClientMappingTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Hosted_tournament_tickets_matches_and_ledger_map_into_the_client_records()
    {
        var host = await server.NewAccountAsync();
        await server.AdminAsync("set-account-type", new { user = host.Uid, type = 4 });
        // 20 from the start + 140 = 160, exactly the entry fee that the host pays too.
        await server.GrantAsync(host, crystals: 140);
        var created = ServiceJson.Deserialize<CreatePrivateTournamentResponse>((await server.PostGameAsync(
            "/Tournament/CreatePrivateTournament", host, """{"PoolSize":8,"Speed":1,"SaltCrystalFee":160}""")).Text);
        var tid = created.TournamentId!;
        var players = new List<(Session Who, string Ticket)> { (host, created.EntryTicketId!) };
        // Starts at 1 because the host already holds the first of the eight places, with a ticket
        // from the creation reply.
        for (var i = 1; i < 8; i++)
        {
            var player = await server.NewAccountAsync();
            await server.GrantAsync(player, crystals: 140);
            var joined = ServiceJson.Deserialize<JoinPrivateTournamentResponse>(
                (await server.PostGameAsync("/Tournament/JoinPrivateTournament/" + created.TournamentInviteCode, player)).Text);
            Assert.Equal(tid, joined.TournamentId);
            players.Add((player, joined.EntryTicketId!));
        }
        // The host starts first and waits in seat 1; the second player's start returns the same
        // match and fills seat 2.
        var first = (await server.StartRoundAsync(players[0].Who, tid, players[0].Ticket, 1)).Text;
        Assert.Equal(first, (await server.StartRoundAsync(players[1].Who, tid, players[1].Ticket, 1)).Text);
        // The second player wins, so the host's ticket below is the losing one.
        await server.DecideAsync(tid, first, players[1].Who);

        var tournament = DocumentConverter.ConvertToObject<Tournament>(server.Document("tournaments/" + tid));
        Assert.Equal(created.TournamentInviteCode, tournament.InviteCode);
        Assert.True(tournament.IsPoolFull());
        Assert.Equal(CurrencyType.SaltCrystals, tournament.GetEntryCurrencyType());
        Assert.Equal(16L, tournament.GetTotalPrizeAmount(CurrencyType.Cash, TextWriter.Null));
        Assert.Equal(TournamentSpeed.Fast, tournament.Speed);

        var winner = DocumentConverter.ConvertToObject<TournamentEntryTicket>(server.Ticket(tid, players[1].Ticket));
        // One win among eight players does not end the tournament, so the winner waits. The loser
        // is out at once.
        Assert.Equal(TournamentEntryStatus.WaitingForNextRound, winner.Status);
        var duel = Assert.Single(winner.History!);
        // Seats follow the order in which the two players started the round.
        Assert.Equal((players[0].Who.Uid, players[0].Ticket, players[1].Who.Uid, players[1].Ticket, first),
            (duel.Player1Id, duel.Player1TicketId, duel.Player2Id, duel.Player2TicketId, duel.MatchId));
        var loser = DocumentConverter.ConvertToObject<TournamentEntryTicket>(server.Ticket(tid, players[0].Ticket));
        Assert.Equal(TournamentEntryStatus.LostTournament, loser.Status);
        Assert.Equal([first], loser.MatchIds);

        var match = DocumentConverter.ConvertToObject<MatchData>(server.Document($"tournaments/{tid}/matches/{first}"));
        Assert.Equal(players[1].Who.Uid, match.WinningPlayerId);
        Assert.Equal(tid, match.TournamentId);

        var rows = server.Ledger(host).Select(e => DocumentConverter.ConvertToObject<UserTransaction>(e.Data)).ToList();
        // The host has two entries, the grant and the entry fee. Sorting by enum value makes the
        // comparison independent of the ledger's order.
        Assert.Equal([EvidenceType.CustomerService, EvidenceType.Tournament], rows.Select(r => r.EvidenceType).Order());
        Assert.Equal(-160L, rows.Single(r => r.EvidenceType == EvidenceType.Tournament).SaltCrystalDelta);
        // Seeding writes the open tournaments, and one of them is converted as well, so the
        // mapping is tested on documents that did not come from the hosting path.
        Assert.Equal(HttpStatusCode.OK, (await server.AdminAsync("seed", new { })).Status);
        Assert.Equal(4L, DocumentConverter.ConvertToObject<Tournament>(server.Document("tournaments/open-04-grand-gauntlet")).Rounds);
    }
}
