/*
 * Tests Ledger.Apply, which changes a user's balances and records the change as one entry under
 * that user's usertransactions. Each test runs it inside a WriteAsync transaction on the server's
 * document store, then reads back the private document and the entries. A refusal surfaces as a
 * GameRefusal with a status code and must leave both untouched.
 */
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Records;

namespace Qrn.Server.Tests.Game.Common;

public sealed class LedgerTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Ensure runs first so that the private document exists with its full set of keys; the chosen
    /// balances then replace the defaults in a copy of it. XP is set to 40 so the entry can be
    /// checked against a value known in advance.
    /// </summary>
    private async Task<string> UserWithAsync(double dollars, long salt, long crystals)
    {
        var me = await server.SignInAnonymouslyAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        var data = new Dictionary<string, object?>(server.Document("userprivatedata/" + me.Uid)!)
        {
            ["Dollars"] = dollars, ["Salt"] = salt, ["SaltCrystals"] = crystals, ["XP"] = 40L,
        };
        await server.WriteAsync("userprivatedata/" + me.Uid, data);
        return me.Uid;
    }

    private IReadOnlyList<DocumentSnapshot> Entries(string uid) =>
        server.Server.Documents.Run(Query.Collection(DocumentPath.Collection($"userprivatedata/{uid}/usertransactions")));

    /// <summary>
    /// Added as doubles, 0.1 + 0.2 would give 0.30000000000000004, so the first row holds only with
    /// exact arithmetic. In the last row 12.345 is first rounded to 12.35, and adding 1.01 gives
    /// 13.36. The third row shows that salt, like dollars, may be spent down to exactly zero.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.2", 0L, 0L, 0.3, 1000L, 20L)]    // cents add exactly
    [InlineData(10.0, "-10", 0L, 0L, 0.0, 1000L, 20L)]   // down to zero is allowed
    [InlineData(0.0, "0", -1000L, 5L, 0.0, 0L, 25L)]
    [InlineData(12.345, "1.01", 0L, 0L, 13.36, 1000L, 20L)] // a stored balance is taken at cents first
    public async Task A_change_updates_the_balances_and_writes_one_entry_with_every_key(
        double dollars, string dollarDelta, long saltDelta, long crystalDelta, double expectDollars, long expectSalt, long expectCrystals)
    {
        var uid = await UserWithAsync(dollars, 1000, 20);
        // The delta comes as a string because attribute arguments cannot be decimals; the
        // invariant culture keeps the point a decimal separator on any machine.
        var delta = decimal.Parse(dollarDelta, System.Globalization.CultureInfo.InvariantCulture);
        var result = await server.Server.Documents.WriteAsync(tx => Ledger.Apply(tx, uid,
            new LedgerChange("Customer Service", EvidenceType.CustomerService)
            {
                DollarDelta = delta, SaltDelta = saltDelta, SaltCrystalDelta = crystalDelta, Notes = "n",
            }));

        var priv = server.Document("userprivatedata/" + uid)!;
        Assert.Equal(expectDollars, Assert.IsType<double>(priv["Dollars"]));
        Assert.Equal(expectSalt, priv["Salt"]);
        Assert.Equal(expectCrystals, priv["SaltCrystals"]);

        var entry = Assert.Single(Entries(uid));
        Assert.Equal(result.EntryId, entry.Id);
        // Comparing the whole dictionary makes a missing or additional key fail, not just a wrong
        // value. The balances in the entry are those after the change, and CreatedAt matches only
        // if the test clock has not moved since the write.
        Assert.Equal(new Dictionary<string, object?>
        {
            ["UserId"] = uid, ["Name"] = "Customer Service", ["CreatedAt"] = server.Clock.NowMilliseconds,
            ["EvidenceType"] = 0L, ["EvidenceId"] = "", ["PaymentMethodId"] = "", ["Notes"] = "n",
            ["DollarDelta"] = (double)delta, ["Dollars"] = expectDollars, ["SaltDelta"] = saltDelta, ["Salt"] = expectSalt,
            ["SaltCrystalDelta"] = crystalDelta, ["SaltCrystals"] = expectCrystals, ["XpDelta"] = 0L, ["XP"] = 40L,
        }, entry.Data!.ToDictionary());
        Assert.IsType<double>(entry.Data!["DollarDelta"]);
    }

    /// <summary>
    /// Starting from 5.00 dollars, 1000 salt and 20 crystals, each of the first three rows
    /// overdraws one balance by the smallest step, for example 5.00 - 5.01 = -0.01. In the last row
    /// the dollars would rise, yet the crystal shortfall must block that too.
    /// </summary>
    [Theory]
    [InlineData("-5.01", 0L, 0L)]
    [InlineData("0", -1001L, 0L)]
    [InlineData("0", 0L, -21L)]
    [InlineData("100", 0L, -21L)] // one balance going below zero refuses the whole change
    public async Task A_change_that_would_leave_a_balance_below_zero_is_409_and_changes_nothing(
        string dollarDelta, long saltDelta, long crystalDelta)
    {
        var uid = await UserWithAsync(5.0, 1000, 20);
        var before = server.Document("userprivatedata/" + uid);
        var refusal = await Assert.ThrowsAsync<GameRefusal>(() => server.Server.Documents.WriteAsync(tx => Ledger.Apply(tx, uid,
            new LedgerChange("Tournament Entry", EvidenceType.Tournament)
            {
                DollarDelta = decimal.Parse(dollarDelta, System.Globalization.CultureInfo.InvariantCulture),
                SaltDelta = saltDelta, SaltCrystalDelta = crystalDelta,
            })));
        Assert.Equal(409, refusal.StatusCode);
        // Compares the full document with the copy read before the attempt, so a partly applied
        // change would show up.
        Assert.True(DocumentValues.MapsEqual(before, server.Document("userprivatedata/" + uid)));
        Assert.Empty(Entries(uid));
    }

    [Fact]
    public async Task A_user_without_account_data_is_404()
    {
        // The delta is positive, so no balance could fall below zero and the refusal can only be
        // about the missing document.
        var refusal = await Assert.ThrowsAsync<GameRefusal>(() => server.Server.Documents.WriteAsync(tx =>
            Ledger.Apply(tx, "nobody", new LedgerChange("Customer Service", EvidenceType.CustomerService) { SaltDelta = 1 })));
        Assert.Equal(404, refusal.StatusCode);
    }
}
