/*
 * Checks privately hosted tournaments from creation to final, by sending game requests and then
 * reading the stored documents, tickets and balances. The tests share one server through the class
 * fixture, so each one makes its own accounts and compares only what belongs to them. HostAsync
 * and CreateAsync prepare a host and send the create request, while the TournamentDriver
 * extensions supply grants, round starts and match decisions. A pool has to be created, then
 * filled through its invite code, and only then can its rounds start, each one decided before the
 * next. Balance checks rest on a new account already holding 20 crystals, to which a grant is
 * added.
 */
using System.Net;
using System.Text.Json;
using Qrn.Server.Game.Common;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class PrivateTournamentTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The account type is asserted here because a failed change would show up later as a puzzling
    /// Forbidden. The grant adds to the 20 crystals of a new account, so asking for 480 gives a
    /// balance of 500.
    /// </summary>
    private async Task<Session> HostAsync(long crystals)
    {
        var host = await server.NewAccountAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.AdminAsync("set-account-type", new { user = host.Uid, type = "influencer" })).Status);
        await server.GrantAsync(host, crystals: crystals);
        return host;
    }

    /// <summary>
    /// The body is passed as raw JSON text, so a test can send wrong types, such as a quoted
    /// PoolSize, that a typed object would not let through.
    /// </summary>
    private Task<GameReplyText> CreateAsync(Session host, string body) => server.PostGameAsync("/Tournament/CreatePrivateTournament", host, body);

    /// <summary>
    /// A value of the wrong type or an unknown Speed gives BadRequest, a well-formed value outside
    /// the rules gives UnprocessableEntity, and Conflict is left for a valid request the balance
    /// cannot cover. In the prize pool message, eight fees of 1 are worth $0.40, or 5 cents a
    /// crystal; at that rate a fee of 160 with eight players comes to exactly 64. A null reason
    /// means only the status is compared.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string?> CreateRefusals => new()
    {
        { """{"PoolSize":8,"Speed":2,"SaltCrystalFee":200}""", HttpStatusCode.BadRequest, null },
        { """{"PoolSize":"8","Speed":1,"SaltCrystalFee":200}""", HttpStatusCode.BadRequest, null },
        { """{"PoolSize":8,"Speed":1,"SaltCrystalFee":0}""", HttpStatusCode.UnprocessableEntity, null },
        { """{"PoolSize":8,"Speed":1,"SaltCrystalFee":1001}""", HttpStatusCode.UnprocessableEntity, null },
        // The record's own rules, its messages with money the en-US way, in its order.
        { """{"PoolSize":8,"Speed":1,"SaltCrystalFee":1}""", HttpStatusCode.UnprocessableEntity,
            "Cannot create tournament with an Entry Fee of 1 and Pool Size of 8. This is a total prize pool of $0.40 but must be at least 64" },
        { """{"PoolSize":4,"Speed":1,"SaltCrystalFee":1000}""", HttpStatusCode.UnprocessableEntity,
            "Cannot create tournament with a Pool size of 4. Must be from 8 to 2048" },
        { """{"PoolSize":12,"Speed":0,"SaltCrystalFee":200}""", HttpStatusCode.UnprocessableEntity,
            "Cannot create tournament with a Pool size of 12. Must be a power of two" },
        // Valid, but the host cannot pay the fee.
        { """{"PoolSize":8,"Speed":0,"SaltCrystalFee":900}""", HttpStatusCode.Conflict, null },
    };

    [Theory]
    [MemberData(nameof(CreateRefusals))]
    public async Task Creating_is_refused_with_the_right_status_and_changes_nothing(string body, HttpStatusCode expected, string? reason)
    {
        // 480 granted plus the initial 20 makes 500. That is too little for the fee of 900, and
        // also for the 1000 in the pool size 4 row, which must still answer with the size rule, so
        // the rules are checked before the balance.
        var host = await HostAsync(crystals: 480);
        var reply = await CreateAsync(host, body);
        Assert.Equal(expected, reply.Status);
        if (reason is not null) Assert.Equal(reason, reply.Text);
        Assert.Equal(500L, server.Crystals(host));
        // The ledger is searched for this entry name instead of being expected empty, so rows of
        // other kinds do not matter.
        Assert.DoesNotContain(server.Ledger(host), e => (string)e.Field("Name")! == "Tournament Entry");
    }

    /// <summary>
    /// The type is sent as a number here, while HostAsync sends it by name.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(6L)]  // Influencer together with Vetted is not Influencer.
    public async Task Only_an_account_that_is_exactly_influencer_may_host(long accountType)
    {
        var host = await server.NewAccountAsync();
        await server.AdminAsync("set-account-type", new { user = host.Uid, type = accountType });
        // With 1020 crystals against a fee of 200, the refusal cannot come from a lack of funds.
        await server.GrantAsync(host, crystals: 1000);
        Assert.Equal(HttpStatusCode.Forbidden, (await CreateAsync(host, """{"PoolSize":8,"Speed":1,"SaltCrystalFee":200}""")).Status);

        var anonymous = await server.SignInAnonymouslyAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await CreateAsync(anonymous, """{"PoolSize":8,"Speed":1,"SaltCrystalFee":200}""")).Status);
    }

    [Fact]
    public async Task A_hosted_pool_fills_by_code_then_refuses_more_and_its_final_closes_it()
    {
        var host = await HostAsync(crystals: 180);
        var created = await CreateAsync(host, """{"PoolSize":8,"Speed":1,"SaltCrystalFee":160}""");
        Assert.Equal(HttpStatusCode.OK, created.Status);
        Assert.Equal("application/json", created.ContentType);
        using var reply = JsonDocument.Parse(created.Text);
        var tid = reply.RootElement.GetProperty("TournamentId").GetString()!;
        var code = reply.RootElement.GetProperty("TournamentInviteCode").GetString()!;
        var hostTicket = reply.RootElement.GetProperty("EntryTicketId").GetString()!;

        // The reply carries only ids and the code, so the rest is read from the stored document.
        // Whole numbers come back as boxed long values, hence the L suffixes.
        var t = server.Document("tournaments/" + tid)!;
        Assert.Matches("^[" + GameIds.InviteAlphabet + "]{8}$", code);
        Assert.Equal(code, t["InviteCode"]);
        Assert.True((bool)t["InviteOnly"]!);
        Assert.False((bool)t["Filled"]!);
        // Eight players halve three times (8, 4, 2, 1), so there are three rounds, and
        // MapIdSequence below must hold one map for each.
        Assert.Equal(3L, t["Rounds"]);
        Assert.Equal(8L, t["PoolSize"]);
        Assert.Equal(1L, t["Speed"]);
        Assert.Equal(host.Uid, t["HostId"]);
        Assert.EndsWith("'s Tournament", (string)t["Nickname"]!);
        Assert.Equal(new List<object?> { host.Uid }, t["FixedPoolParticipants"]);
        Assert.Equal(new List<object?> { 10L, 4L, 1L }, t["CashPrizes"]);
        Assert.Equal(3, Assert.IsType<List<object?>>(t["MapIdSequence"]).Count);
        // 20 initial + 180 granted - 160 fee = 40: the host pays for a seat like everybody else.
        Assert.Equal(40L, server.Crystals(host));
        Assert.Equal(0L, server.Ticket(tid, hostTicket)["Status"]);

        // The pool is not full: nobody may start.
        Assert.Equal(HttpStatusCode.Conflict, (await server.StartRoundAsync(host, tid, hostTicket, 1)).Status);

        // Both lists are indexed by seat and must grow together. The host takes seat 0 with the
        // ticket returned by the create request.
        var players = new List<Session> { host };
        var tickets = new List<string> { hostTicket };
        for (var i = 1; i < 8; i++)
        {
            var player = await server.NewAccountAsync();
            // 140 plus the initial 20 is exactly the fee of 160, so a correct join leaves 0.
            await server.GrantAsync(player, crystals: 140);
            // The shown form "AB12-CD34" works as well as the bare code.
            var shown = code[..4] + "-" + code[4..];
            // Even seats send the dashed form and odd seats the lower-case one, so one loop covers
            // both ways of typing the code.
            var join = await server.PostGameAsync("/Tournament/JoinPrivateTournament/" + (i % 2 == 0 ? shown : code.ToLowerInvariant()), player);
            Assert.True(join.Status == HttpStatusCode.OK, join.Text);
            using var joined = JsonDocument.Parse(join.Text);
            Assert.Equal(tid, joined.RootElement.GetProperty("TournamentId").GetString());
            tickets.Add(joined.RootElement.GetProperty("EntryTicketId").GetString()!);
            Assert.Equal(0L, server.Crystals(player));
            // Filled must change with the eighth participant, not earlier: the host plus joins 1
            // to 7.
            Assert.Equal(i == 7, (bool)server.Document("tournaments/" + tid)!["Filled"]!);
            players.Add(player);
        }

        // A repeated join hands back the same ticket and charges nothing.
        var again = await server.PostGameAsync("/Tournament/JoinPrivateTournament/" + code, players[3]);
        Assert.Contains(tickets[3], again.Text);
        Assert.Equal(0L, server.Crystals(players[3]));

        // This account holds 520 crystals, enough for the fee, so Conflict can only mean the pool
        // is full. The unchanged balance and the count of 8 then show that neither refused join
        // left a trace.
        var late = await server.NewAccountAsync();
        await server.GrantAsync(late, crystals: 500);
        Assert.Equal(HttpStatusCode.Conflict, (await server.PostGameAsync("/Tournament/JoinPrivateTournament/" + code, late)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostGameAsync("/Tournament/JoinPrivateTournament/ZZZZZZZZ", late)).Status);
        Assert.Equal(520L, server.Crystals(late));
        Assert.Equal(8, ((IEnumerable<object?>)server.Document("tournaments/" + tid)!["FixedPoolParticipants"]!).Count());

        // Three rounds of eight: every duel decided for the lower seat; the final closes a fixed pool.
        var alive = Enumerable.Range(0, 8).ToList();
        for (var round = 1; round <= 3; round++)
        {
            // The reply to a round start is the match id, so two seats with the same text are
            // opponents. Grouping by it keeps the test independent of how the server pairs
            // entries.
            var byMatch = new Dictionary<string, List<int>>();
            foreach (var seat in alive)
            {
                var start = await server.StartRoundAsync(players[seat], tid, tickets[seat], round);
                Assert.True(start.Status == HttpStatusCode.OK, start.Text);
                if (!byMatch.TryGetValue(start.Text, out var seats)) byMatch[start.Text] = seats = [];
                seats.Add(seat);
            }
            Assert.All(byMatch.Values, seats => Assert.Equal(2, seats.Count));
            // All matches of a round are decided before the next begins, since a ticket cannot
            // start a round it has not reached. The lower seat wins each time, so 8 seats become
            // 4, 2 and 1, and seat 0, the host, ends as champion.
            foreach (var (match, seats) in byMatch) await server.DecideAsync(tid, match, players[seats.Min()]);
            alive = [.. byMatch.Values.Select(s => s.Min()).Order()];
        }

        var champion = server.Ticket(tid, tickets[alive.Single()]);
        Assert.Equal(3L, champion["Status"]);
        // Seven is the number of duels in an eight-seat bracket: 4 + 2 + 1.
        Assert.Equal(7, ((IEnumerable<object?>)champion["History"]!).Count());
        Assert.False((bool)server.Document("tournaments/" + tid)!["Active"]!);
        // The champion's dollars equal the first of the CashPrizes checked above.
        var cash = Assert.IsType<double>(server.Document("userprivatedata/" + players[alive.Single()].Uid)!["Dollars"]);
        Assert.Equal(10.0, cash);
        // Two beaten tickets with three history entries fit the two losers of round 2, as a
        // bracket of four seats has 2 + 1 duels.
        Assert.Equal(2, tickets.Count(ticket => server.Ticket(tid, ticket)["History"] is IEnumerable<object?> h && h.Count() == 3 &&
            (long)server.Ticket(tid, ticket)["Status"]! == 2));
    }

    [Fact]
    public async Task The_same_create_arriving_twice_makes_and_charges_one_tournament()
    {
        // The balance starts at 1020, so the repeat is not refused for lack of funds, and 720
        // afterwards proves a single fee of 300.
        var host = await HostAsync(crystals: 1000);
        const string body = """{"PoolSize":8,"Speed":0,"SaltCrystalFee":300}""";
        Assert.Equal(HttpStatusCode.OK, (await CreateAsync(host, body)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await CreateAsync(host, body)).Status);
        Assert.Equal(720L, server.Crystals(host));

        // Other settings, or the same ones a while later, are a new tournament.
        Assert.Equal(HttpStatusCode.OK, (await CreateAsync(host, """{"PoolSize":8,"Speed":1,"SaltCrystalFee":300}""")).Status);
        // The server's clock is moved instead of waiting. The first create is then 31 seconds old
        // and the same body counts as new, so two more fees take 720 down to 120.
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(HttpStatusCode.OK, (await CreateAsync(host, body)).Status);
        Assert.Equal(120L, server.Crystals(host));
    }
}
