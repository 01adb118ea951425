/*
 * Checks when a tournament entry may start a round and whom it may meet there. One test turns each
 * named situation into a single departure from a valid request, then compares the ticket before
 * and after and expects no match to exist. The other plays two accounts through a two-round pool
 * to show that pairing stays within a round. Every case opens its own pool through
 * TournamentDriver, so the server shared by the class does not mix their matches.
 */
using System.Net;
using System.Text.Json;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class RoundStartTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The first value is a label that the test's switches compare as text, so a label and its
    /// switch arm must be changed together. An unmatched label would fall through to the valid
    /// request.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "faction 0", HttpStatusCode.BadRequest },
        { "general 5", HttpStatusCode.BadRequest },
        { "round 0", HttpStatusCode.BadRequest },
        { "ticket id with slash", HttpStatusCode.BadRequest },
        { "anonymous", HttpStatusCode.Forbidden },
        { "unknown tournament", HttpStatusCode.NotFound },
        { "unknown ticket", HttpStatusCode.NotFound },
        { "someone else's ticket", HttpStatusCode.Forbidden },
        { "skipping a round", HttpStatusCode.Conflict },
        { "past the last round", HttpStatusCode.Conflict },
        { "inactive tournament", HttpStatusCode.Conflict },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Starting_a_round_is_refused_without_any_change(string situation, HttpStatusCode expected)
    {
        // With a single round, "skipping a round" and "past the last round" both ask for round 2.
        // They differ in the ticket: the first has won nothing yet, the second is given a finished
        // round 1 below.
        var pool = await server.OpenPoolAsync(rounds: 1, fee: 1, prizes: [2], maps: [0]);
        var owner = await server.NewAccountAsync();
        var ticket = await server.JoinOpenAsync(owner, pool);
        var caller = situation switch
        {
            "anonymous" => await server.SignInAnonymouslyAsync(),
            "someone else's ticket" => await server.NewAccountAsync(),
            _ => owner,
        };
        // The pool is closed only after the owner has joined, so that a ticket exists and the
        // round start is what gets refused.
        if (situation == "inactive tournament") await server.AdminAsync("set-tournament-active", new { tournament = pool, active = false });
        // Faction 1 with general 6 is the accepted pair that the driver also uses by default, so
        // changing either one alone is enough for a BadRequest.
        var body = new Dictionary<string, object>
        {
            ["EntryTicketId"] = situation switch { "unknown ticket" => "nope", "ticket id with slash" => "a/b", _ => ticket },
            ["TournamentId"] = situation == "unknown tournament" ? "nope" : pool,
            ["Faction"] = situation == "faction 0" ? 0 : 1,
            ["General"] = situation == "general 5" ? 5 : 6,
            ["TournamentRound"] = situation switch { "round 0" => 0, "skipping a round" => 2, "past the last round" => 2, _ => 1 },
        };
        if (situation == "past the last round")
        {
            // A round-1 win in a one-round pool ends the entry.
            var data = server.Ticket(pool, ticket).ToDictionary();
            data["CurrentRound"] = 1L;
            await server.WriteAsync($"tournaments/{pool}/tournamententrytickets/{ticket}", data);
        }
        // Taken after the arrangements above, so that their edits belong to the starting state and
        // only the request itself could cause a difference.
        var before = server.Ticket(pool, ticket).ToDictionary();

        var reply = await server.PostGameAsync("/Tournament/StartNextTournamentRound", caller, JsonSerializer.Serialize(body));

        Assert.Equal(expected, reply.Status);
        Assert.Equal(before, server.Ticket(pool, ticket).ToDictionary());
        // The pool is new for every row, so a match found here could only come from the refused
        // request.
        Assert.Empty(server.Server.Documents.Run(Qrn.Server.Documents.Query.Collection(
            Qrn.Server.Documents.DocumentPath.Collection($"tournaments/{pool}/matches"))));
    }

    [Fact]
    public async Task Entries_of_different_rounds_are_never_paired_and_a_waiting_match_keeps_its_round_map()
    {
        // Round 1 is played on map 0 and round 2 on map 2. The maps differ so that the check at
        // the end can tell the rounds apart.
        var pool = await server.OpenPoolAsync(rounds: 2, fee: 1, prizes: [2, 1], maps: [0, 2]);
        var ann = await server.NewAccountAsync();
        var bob = await server.NewAccountAsync();
        var annTicket = await server.JoinOpenAsync(ann, pool);
        var bobTicket = await server.JoinOpenAsync(bob, pool);
        var first = (await server.StartRoundAsync(ann, pool, annTicket, 1)).Text;
        var bobMatch = (await server.StartRoundAsync(bob, pool, bobTicket, 1)).Text;
        Assert.Equal(first, bobMatch);
        await server.DecideAsync(pool, first, ann);

        // Ann waits in round 2; a new round-1 entry must not meet her.
        var secondEntry = await server.JoinOpenAsync(bob, pool);
        // Ann must start first: only when her match is already waiting could Bob's start wrongly
        // pick it up.
        var round2 = (await server.StartRoundAsync(ann, pool, annTicket, 2)).Text;
        var bobRound1 = (await server.StartRoundAsync(bob, pool, secondEntry, 1)).Text;
        Assert.NotEqual(round2, bobRound1);
        var waiting = server.Document($"tournaments/{pool}/matches/{round2}")!;
        Assert.Equal("", waiting["Player2Id"]);
        // The driver sends MapId 0 with each start, so a 2 here shows that the map comes from the
        // pool's sequence for round 2 and not from the request.
        Assert.Equal(2L, waiting["MapId"]);
        Assert.Equal(2L, waiting["TournamentRound"]);
    }
}
