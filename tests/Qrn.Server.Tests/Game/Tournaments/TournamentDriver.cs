/*
 * Extends the server fixture with the steps the tournament tests share: operator commands,
 * joining, starting rounds, deciding matches and reading results. The usual path is OpenPoolAsync,
 * JoinOpenAsync for a ticket id, StartRoundAsync for a match id, then DecideAsync before the next
 * round. Helpers that only prepare a test assert success themselves, while AdminAsync and
 * StartRoundAsync return the reply unchecked so that tests can also examine refusals.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Qrn.Server.Documents;
using Qrn.Server.Game.Tournaments;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

/// <summary>Drives tournaments as players and the operator do: game paths, admin commands, and a decided match.</summary>
public static class TournamentDriver
{
    public static async Task<GameReplyText> AdminAsync(this ServerFixture server, string command, object args)
    {
        // The key is read from the server's own key file on each call and trimmed, because a
        // trailing line break would not be valid in a header value.
        var key = (await File.ReadAllTextAsync(server.Server.AdminKeyPath)).Trim();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/v1/" + command)
        {
            Content = new StringContent(JsonSerializer.Serialize(args), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Qrn-Admin-Key", key);
        using var response = await server.Http.SendAsync(request);
        return new GameReplyText(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Amounts are added to what the account holds: granting 480 to a new account with 20 crystals
    /// gives 500.
    /// </summary>
    public static async Task GrantAsync(this ServerFixture server, Session who, long crystals = 0, long salt = 0, decimal dollars = 0)
    {
        var reply = await server.AdminAsync("grant", new { user = who.Uid, crystals, salt, dollars });
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
    }

    /// <summary>A new open pool through the admin command; returns its id.</summary>
    public static async Task<string> OpenPoolAsync(this ServerFixture server, long rounds, long fee, long[] prizes, long[] maps, long speed = 0)
    {
        var reply = await server.AdminAsync("create-tournament", new { name = "Test Pool", rounds, speed, fee, crystalPrizes = prizes, maps });
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
        // The id is the last word of the reply, without its full stop: a reply ending in "pool
        // abc." gives "abc". The lookup below catches a changed wording at once, before a wrong id
        // reaches later steps.
        var id = reply.Text.Trim().Split(' ')[^1].TrimEnd('.');
        Assert.NotNull(server.Document("tournaments/" + id));
        return id;
    }

    /// <summary>
    /// The reply body is the bare ticket id, unlike a private join, which answers with JSON.
    /// </summary>
    public static async Task<string> JoinOpenAsync(this ServerFixture server, Session who, string tournamentId)
    {
        var reply = await server.PostGameAsync("/Tournament/JoinUnlimitedPoolTournament/" + tournamentId, who);
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
        return reply.Text;
    }

    /// <summary>
    /// On success the reply text is the match id, and two entries paired with each other receive
    /// the same one.
    /// </summary>
    public static Task<GameReplyText> StartRoundAsync(this ServerFixture server, Session who, string tournamentId, string ticketId, long round,
        long faction = 1, long general = 6) =>
        server.PostGameAsync("/Tournament/StartNextTournamentRound", who, JsonSerializer.Serialize(new
        {
            EntryTicketId = ticketId, Faction = faction, General = general, MapId = 0, PlayerUsername = "Ann",
            TournamentId = tournamentId, TournamentRound = round,
        }));

    /// <summary>Gives the match its winner and runs the tournament step in the same transaction, as the match path does.</summary>
    public static Task DecideAsync(this ServerFixture server, string tournamentId, string matchId, Session winner) =>
        server.Server.Documents.WriteAsync(tx =>
        {
            // Both steps share one transaction, so a match can never be stored as won while its
            // tickets have not advanced. The winner is written first, and the updated match data
            // is what OnMatchWon receives.
            var path = TournamentPaths.Match(tournamentId, matchId);
            var match = tx.Update(path, new Dictionary<string, object?> { ["WinningPlayerId"] = winner.Uid });
            TournamentProgress.OnMatchWon(tx, path, match.Data!, winner.Uid);
        });

    public static IReadOnlyDictionary<string, object?> Ticket(this ServerFixture server, string tournamentId, string ticketId) =>
        server.Document($"tournaments/{tournamentId}/tournamententrytickets/{ticketId}")!;

    /// <summary>
    /// The stored value is a boxed long and is unboxed as exactly that type; a number stored as a
    /// double would throw here.
    /// </summary>
    public static long Crystals(this ServerFixture server, Session who) => (long)server.Document("userprivatedata/" + who.Uid)!["SaltCrystals"]!;

    public static IReadOnlyList<DocumentSnapshot> Ledger(this ServerFixture server, Session who) =>
        server.Server.Documents.Run(Query.Collection(DocumentPath.Collection($"userprivatedata/{who.Uid}/usertransactions")));
}
