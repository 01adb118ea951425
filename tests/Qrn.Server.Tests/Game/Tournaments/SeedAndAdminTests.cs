/*
 * Tests the tournament pools that the server seeds and the admin commands that restore, create and
 * switch them. Several tests run the seed command on the shared fixture server and then read the
 * tournament documents. The two about start-up run their own LocalServer on a temporary folder,
 * because they must stop it and start again on the same data. Documents on the shared server
 * outlive a test, so the one that switches a pool off turns it on again at its end.
 */
using System.Net;
using Qrn.Server.Game.Tournaments;
using Qrn.Server.Hosting;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Records;

namespace Qrn.Server.Tests.Game.Tournaments;

public sealed class SeedAndAdminTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Listed in path order, because the query result is compared with this array element by
    /// element.
    /// </summary>
    private static readonly string[] SeedIds = ["open-01-desert-blitz", "open-02-forest-open", "open-03-lava-rush", "open-04-grand-gauntlet"];

    [Fact]
    public async Task The_seed_pools_are_found_by_the_browser_query_in_path_order_with_every_key()
    {
        Assert.Equal(HttpStatusCode.OK, (await server.AdminAsync("seed", new { })).Status);
        var me = await server.SignInAnonymouslyAsync();
        // The filter asks for pools that are open to all, not yet full and active; an anonymous
        // player's token is enough to run it.
        var (status, body) = await server.QueryAsync(
            """{"collection":"tournaments","where":{"and":[{"field":"InviteOnly","equals":{"bool":false}},{"field":"Filled","equals":{"bool":false}},{"field":"Active","equals":{"bool":true}}]}}""",
            me.IdToken);
        Assert.Equal(HttpStatusCode.OK, status);
        // Takes the last path segment as the id and drops pools that are not seeds. Filtering
        // keeps the order of the reply, so the comparison still tests the sorting.
        var ids = body!["documents"]!.AsArray().Select(d => d!["path"]!.GetValue<string>().Split('/')[^1]).Where(SeedIds.Contains).ToList();
        Assert.Equal(SeedIds, ids);

        var lava = server.Document("tournaments/open-03-lava-rush")!;
        Assert.Equal("Lava Rush", lava["Nickname"]);
        Assert.Equal(3L, lava["Rounds"]);
        Assert.Equal(-1L, lava["PoolSize"]);
        Assert.Equal(1L, lava["Speed"]);
        Assert.Equal(20L, lava["SaltCrystalFee"]);
        Assert.Equal(new List<object?> { 80L, 30L, 12L }, lava["SaltCrystalPrizes"]);
        Assert.Equal(new List<object?> { 2L, 1L, 2L }, lava["MapIdSequence"]);
        // A pool that pays in crystals still carries the other two prize lists, empty and not
        // missing.
        Assert.Equal(new List<object?>(), lava["CashPrizes"]);
        Assert.Equal(new List<object?>(), lava["SaltPrizes"]);
        Assert.Equal("", lava["InviteCode"]);
        Assert.Equal("", lava["HostId"]);
        Assert.Equal(0L, lava["EndDate"]);
        // With the total pinned, a field added to or lost from the seed fails here even if it
        // isn't checked by name above.
        Assert.Equal(20, lava.Count);
    }

    [Fact]
    public async Task The_seed_command_restores_missing_pools_and_leaves_changed_ones_alone()
    {
        // Makes sure the four pools exist first, whichever test ran before this one.
        await server.AdminAsync("seed", new { });
        await server.Server.DeleteDocumentAsync("tournaments/open-01-desert-blitz");
        // One pool is now missing and another merely changed, so the next seed has to tell the two
        // apart: it reports one created and leaves this one inactive.
        await server.AdminAsync("set-tournament-active", new { tournament = "open-02-forest-open", active = false });

        var reply = await server.AdminAsync("seed", new { });

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Contains("Created 1", reply.Text);
        Assert.Equal("Desert Blitz", server.Document("tournaments/open-01-desert-blitz")!["Nickname"]);
        Assert.False((bool)server.Document("tournaments/open-02-forest-open")!["Active"]!);
        // Put back for the browser query test, which expects all four seed pools to be active on
        // this same server.
        await server.AdminAsync("set-tournament-active", new { tournament = "open-02-forest-open", active = true });
    }

    [Fact]
    public async Task Seeding_happens_once_per_database_not_on_every_start()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system pick a free port. Both starts use these options, so the second
        // finds the first one's data.
        var options = new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path, Seed = true };
        // The block disposes the first server before the second opens the same folder.
        await using (var first = await LocalServer.StartAsync(options))
        {
            Assert.True(first.Documents.Get(TournamentPaths.Tournament("open-04-grand-gauntlet")).Exists);
            await first.DeleteDocumentAsync("tournaments/open-04-grand-gauntlet");
        }
        await using var second = await LocalServer.StartAsync(options);
        // The deleted pool must stay deleted although Seed is still true. The other pool's
        // presence shows that the data survived, so the absence is not just an empty database.
        Assert.False(second.Documents.Get(TournamentPaths.Tournament("open-04-grand-gauntlet")).Exists);
        Assert.True(second.Documents.Get(TournamentPaths.Tournament("open-01-desert-blitz")).Exists);
    }

    [Fact]
    public async Task Four_accounts_surrendering_to_each_other_in_desert_blitz_get_back_no_more_than_they_paid()
    {
        await server.AdminAsync("seed", new { });
        const string pool = "open-01-desert-blitz";
        var players = new List<Session>();
        for (var i = 0; i < 4; i++) players.Add(await server.NewAccountAsync());
        foreach (var player in players) GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", player));
        // Summed after Ensure, which sets up the user documents, and before the entry fees are
        // taken, so the final comparison covers fees and prizes alone.
        var before = players.Sum(server.Crystals);
        var tickets = new List<string>();
        foreach (var player in players) tickets.Add(await server.JoinOpenAsync(player, pool));

        var semis = new List<string>();
        // The test relies on players 0 and 1 meeting in one match and 2 and 3 in the other, so
        // semis[0] and semis[2] are the two semifinals.
        for (var i = 0; i < 4; i++) semis.Add((await server.StartRoundAsync(players[i], pool, tickets[i], 1)).Text);
        await server.DecideAsync(pool, semis[0], players[0]);
        await server.DecideAsync(pool, semis[2], players[2]);
        var final = (await server.StartRoundAsync(players[0], pool, tickets[0], 2)).Text;
        // The two winners must be handed the same match, or there would be no final to decide.
        Assert.Equal(final, (await server.StartRoundAsync(players[2], pool, tickets[2], 2)).Text);
        await server.DecideAsync(pool, final, players[0]);

        Assert.Equal((long)TournamentEntryStatus.WonTournament, server.Ticket(pool, tickets[0])["Status"]);
        // Compares the sum over all four accounts, so it doesn't matter who won what: the group as
        // a whole must not gain crystals by surrendering to itself.
        Assert.True(players.Sum(server.Crystals) <= before, "a full bracket paid out more than it took in");
    }

    [Fact]
    public void Every_seed_pool_pays_out_no_more_than_a_full_bracket_takes_in()
    {
        Assert.All(TournamentSeed.Pools, pool => Assert.True(
            TournamentSeed.FullBracketPayout(pool.CrystalPrizes) <= TournamentSeed.FullBracketIntake(pool.Rounds, pool.Fee), pool.Name));
        // 10 + 4 + 2 + 2 = 18: the third prize counts twice, once for each semifinal loser.
        Assert.Equal(18, TournamentSeed.FullBracketPayout([10, 4, 2]));
    }

    [Fact]
    public async Task A_database_seeded_with_the_old_prize_lists_gets_the_new_ones_at_start()
    {
        using var folder = new TempFolder();
        var options = new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path, Seed = true };
        await using (var first = await LocalServer.StartAsync(options))
        {
            // Puts the old list back into a stored pool, to stand for a database seeded earlier.
            // The second start must replace it, even though seeding does not bring back deleted
            // pools.
            await first.Documents.WriteAsync(tx => tx.Update(TournamentPaths.Tournament("open-01-desert-blitz"),
                new Dictionary<string, object?> { ["SaltCrystalPrizes"] = new List<object?> { 20L, 8L, 3L } }));
        }
        await using var second = await LocalServer.StartAsync(options);
        Assert.Equal(new List<object?> { 10L, 4L, 2L },
            second.Documents.Get(TournamentPaths.Tournament("open-01-desert-blitz")).Field("SaltCrystalPrizes"));
        Assert.Equal(new List<object?> { 400L, 150L, 60L },
            second.Documents.Get(TournamentPaths.Tournament("open-04-grand-gauntlet")).Field("SaltCrystalPrizes"));
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise similar request. A missing name or a value of the
    /// wrong JSON type gives 400; a readable value out of range gives 422, such as 0 or 12 rounds,
    /// a fee of 0, four prizes, a negative prize or map 3.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadPools => new()
    {
        { """{"rounds":2,"fee":5,"crystalPrizes":[3],"maps":[0]}""", HttpStatusCode.BadRequest },
        { """{"name":"X","rounds":0,"fee":5,"crystalPrizes":[3],"maps":[0]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":12,"fee":5,"crystalPrizes":[3],"maps":[0]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":2,"speed":2,"fee":5,"crystalPrizes":[3],"maps":[0]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":2,"fee":0,"crystalPrizes":[3],"maps":[0]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":2,"fee":5,"crystalPrizes":[3,2,1,1],"maps":[0]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":2,"fee":5,"crystalPrizes":[-1],"maps":[0]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":2,"fee":5,"crystalPrizes":[3],"maps":[3]}""", HttpStatusCode.UnprocessableEntity },
        { """{"name":"X","rounds":2,"fee":5,"crystalPrizes":"3","maps":[0]}""", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadPools))]
    public async Task Create_tournament_refuses_pools_the_screens_cannot_show(string args, HttpStatusCode expected)
    {
        // The collection is counted before and after, so a pool that was stored in spite of the
        // error reply would be noticed.
        var before = server.Server.Documents.Run(Qrn.Server.Documents.Query.Collection(Qrn.Server.Documents.DocumentPath.Collection("tournaments"))).Count;
        // Passed on as parsed JSON, so a wrong type, such as a string in place of the prize list,
        // reaches the command unchanged.
        var reply = await server.AdminAsync("create-tournament", System.Text.Json.JsonDocument.Parse(args).RootElement);
        Assert.Equal(expected, reply.Status);
        Assert.Equal(before, server.Server.Documents.Run(Qrn.Server.Documents.Query.Collection(Qrn.Server.Documents.DocumentPath.Collection("tournaments"))).Count);
    }

    /// <summary>
    /// An unknown id gives 404, while a flag that is no boolean or a missing tournament gives 400.
    /// </summary>
    [Theory]
    [InlineData("""{"tournament":"no-such","active":false}""", HttpStatusCode.NotFound)]
    [InlineData("""{"tournament":"open-04-grand-gauntlet","active":"maybe"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"active":true}""", HttpStatusCode.BadRequest)]
    public async Task Set_tournament_active_refuses_unknown_tournaments_and_bad_flags(string args, HttpStatusCode expected)
    {
        await server.AdminAsync("seed", new { });
        var reply = await server.AdminAsync("set-tournament-active", System.Text.Json.JsonDocument.Parse(args).RootElement);
        Assert.Equal(expected, reply.Status);
        // The second row names this pool with a bad flag, so it must still be active afterwards.
        Assert.True((bool)server.Document("tournaments/open-04-grand-gauntlet")!["Active"]!);
    }
}
