/*
 * Runs the admin commands that change a player's balances against a real test server, then reads
 * back the stored private document and the ledger. Each test makes its own account, since the
 * server is shared by the class. A new account starts with 20 crystals, 1000 salt and no dollars,
 * and the expected sums build on that.
 */
using System.Net;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Game.Tournaments;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Payments;

public sealed class BalanceCommandTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Reads the stored document afresh on each call, so a value read after a command shows what
    /// was written. The account's document must exist.
    /// </summary>
    private IReadOnlyDictionary<string, object?> Private(Session who) => server.Document("userprivatedata/" + who.Uid)!;

    [Fact]
    public async Task Grant_adds_signed_amounts_to_every_balance_with_one_customer_service_entry()
    {
        var me = await server.NewAccountAsync();
        var reply = await server.AdminAsync("grant", new { user = me.Uid, dollars = 12.5m, crystals = -5, salt = 250 });

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // The type is checked as well as the value: dollars are stored as a double, the other two
        // balances as whole numbers.
        Assert.Equal(12.5, Assert.IsType<double>(Private(me)["Dollars"]));
        // 20 - 5 = 15, and below 1000 + 250 = 1250: the amounts are added to the balance and do
        // not replace it.
        Assert.Equal(15L, Private(me)["SaltCrystals"]);
        Assert.Equal(1250L, Private(me)["Salt"]);
        var entry = Assert.Single(server.Ledger(me));
        Assert.Equal("Customer Service", entry.Field("Name"));
        Assert.Equal(0L, entry.Field("EvidenceType"));
        Assert.Equal("", entry.Field("EvidenceId"));
        Assert.Equal(12.5, entry.Field("DollarDelta"));
        Assert.Equal(-5L, entry.Field("SaltCrystalDelta"));
        Assert.Equal(250L, entry.Field("SaltDelta"));
    }

    [Theory]
    [InlineData("""{"crystals":-21}""", HttpStatusCode.Conflict)]           // below zero
    [InlineData("""{"dollars":-0.01}""", HttpStatusCode.Conflict)]
    [InlineData("""{"salt":5,"crystals":-100}""", HttpStatusCode.Conflict)] // nothing of it happens
    [InlineData("""{"dollars":1.005}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"dollars":"ten"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"user":"nobody@example.com","crystals":1}""", HttpStatusCode.NotFound)]
    public async Task Grant_refuses_without_any_change(string args, HttpStatusCode expected)
    {
        var me = await server.NewAccountAsync();
        // Private needs the document to exist, and a refused grant is not relied on to create it.
        await server.PostGameAsync("/User/Ensure", me);
        var json = System.Text.Json.Nodes.JsonNode.Parse(args)!.AsObject();
        // TryAdd leaves a user named by the case alone, so the row with the unknown address keeps
        // it and the other rows aim at the new account.
        json.TryAdd("user", me.Uid);

        var reply = await server.AdminAsync("grant", json);

        Assert.Equal(expected, reply.Status);
        Assert.Equal(20L, Private(me)["SaltCrystals"]);
        Assert.Equal(1000L, Private(me)["Salt"]);
        Assert.Equal(0.0, Private(me)["Dollars"]);
        Assert.Empty(server.Ledger(me));
    }

    [Fact]
    public async Task Offerwall_credit_adds_crystals_by_uid_or_address_with_an_offerwall_entry()
    {
        // The random part keeps the address unique on the shared server.
        var email = $"offer{Guid.NewGuid():N}@example.com";
        var me = await server.SignUpAsync(email);
        Assert.Equal(HttpStatusCode.OK, (await server.AdminAsync("offerwall-credit", new { user = email, crystals = 7 })).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.AdminAsync("offerwall-credit", new { user = me.Uid, crystals = 3 })).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.AdminAsync("offerwall-credit", new { user = me.Uid, crystals = 0 })).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.AdminAsync("offerwall-credit", new { user = me.Uid, crystals = -4 })).Status);

        // 20 + 7 + 3 = 30. The refused amounts 0 and -4 leave neither crystals nor a ledger entry.
        Assert.Equal(30L, Private(me)["SaltCrystals"]);
        var entries = server.Ledger(me);
        Assert.Equal(2, entries.Count);
        Assert.All(entries, e =>
        {
            Assert.Equal("Offerwall Reward", e.Field("Name"));
            Assert.Equal(4L, e.Field("EvidenceType"));
            Assert.Matches("^[A-Za-z0-9]{20}$", (string)e.Field("EvidenceId")!);
        });
    }
}
