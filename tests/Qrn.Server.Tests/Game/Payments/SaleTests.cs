/*
 * Checks the sale endpoint: which amounts it takes, who may pay, and how the dollar balance and
 * the ledger move together. A positive amount adds funds and a negative one withdraws them.
 * WithCardAsync prepares an account with a saved card and, if asked, a balance; Body wraps the
 * amount in a request; Dollars and the ledger then show what was stored.
 */
using System.Net;
using Qrn.Server.Game.Payments;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Game.Tournaments;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Payments;

public sealed class SaleTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Saves the card straight into the documents, without an HTTP call. The card is checked
    /// against a fixed day in 2026, so its 2030 expiry passes whatever today's date is.
    /// </summary>
    private async Task<Session> WithCardAsync(decimal dollars = 0)
    {
        var me = await server.NewAccountAsync();
        await server.Server.Documents.WriteAsync(tx =>
            PaymentMethods.Save(tx, me.Uid, CardDetails.Check("Ann", "4111111111111111", "12", "2030", new DateOnly(2026, 1, 1)).Card!));
        if (dollars != 0) await server.GrantAsync(me, dollars: dollars);
        return me;
    }

    /// <summary>
    /// The cast unboxes, so a balance stored as a whole-number type would fail here.
    /// </summary>
    private double Dollars(Session who) => (double)server.Document("userprivatedata/" + who.Uid)!["Dollars"]!;

    /// <summary>
    /// The amount is pasted in as raw JSON, so a row can send a quoted string, null or an exponent
    /// exactly as written.
    /// </summary>
    private static string Body(string amount) => $$"""{"paymentMethodId":"VISA Ending in 1234","amount":{{amount}}}""";

    /// <summary>
    /// Text that is no number, zero, or has more than two decimal places gives 400; a well-formed
    /// amount beyond a limit gives 422; a withdrawal the balance can't cover gives 409. The amounts
    /// with 29 and 30 places would round to 0.1 and -5 in a decimal, so precision has to be judged
    /// before conversion.
    /// </summary>
    [Theory]
    [InlineData("\"25\"", HttpStatusCode.BadRequest)]
    [InlineData("null", HttpStatusCode.BadRequest)]
    [InlineData("0", HttpStatusCode.BadRequest)]
    [InlineData("0.0", HttpStatusCode.BadRequest)]
    [InlineData("1.001", HttpStatusCode.BadRequest)]
    [InlineData("0.10000000000000000000000000001", HttpStatusCode.BadRequest)]
    [InlineData("-5.000000000000000000000000000001", HttpStatusCode.BadRequest)]
    [InlineData("1E-3", HttpStatusCode.BadRequest)]
    [InlineData("1e-99999999999", HttpStatusCode.BadRequest)]
    [InlineData("1000000.01", HttpStatusCode.UnprocessableEntity)]
    [InlineData("-4.99", HttpStatusCode.UnprocessableEntity)]
    [InlineData("-100.01", HttpStatusCode.UnprocessableEntity)]
    [InlineData("-60", HttpStatusCode.Conflict)]  // more than the balance of 50
    public async Task Amounts_outside_the_limits_are_refused_and_change_nothing(string amount, HttpStatusCode expected)
    {
        var me = await WithCardAsync(dollars: 50);
        // Counted after the set-up, so entries made by the grant don't disturb the comparison.
        var entries = server.Ledger(me).Count;

        var reply = await server.PostGameAsync("/Worldpay/Sale", me, Body(amount));

        Assert.Equal(expected, reply.Status);
        Assert.Equal(50.0, Dollars(me));
        Assert.Equal(entries, server.Ledger(me).Count);
    }

    /// <summary>
    /// Trailing zeros don't count and an exponent shifts the point: 2550e-2 is 25.50, which has one
    /// place, and 1.5E1 is 15, which has none.
    /// </summary>
    [Theory]
    [InlineData("25", 0)]
    [InlineData("25.50", 1)]
    [InlineData("-10.05", 2)]
    [InlineData("2550e-2", 1)]
    [InlineData("1.5E1", 0)]
    [InlineData("0.001", 3)]
    [InlineData("0.10000000000000000000000000001", 29)]
    public void Decimal_places_are_counted_in_the_text_as_sent(string number, int places) =>
        Assert.Equal(places, Sales.DecimalPlaces(number));

    [Fact]
    public async Task Paying_needs_an_account_and_a_saved_card()
    {
        var anonymous = await server.SignInAnonymouslyAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await server.PostGameAsync("/Worldpay/Sale", anonymous, Body("25.0"))).Status);
        var noCard = await server.NewAccountAsync();
        Assert.Equal(HttpStatusCode.Conflict, (await server.PostGameAsync("/Worldpay/Sale", noCard, Body("25.0"))).Status);
        Assert.Equal(0.0, Dollars(noCard));
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostGameAsync("/Worldpay/Credit", noCard, Body("25.0"))).Status);
    }

    [Fact]
    public async Task Adding_then_withdrawing_moves_the_balance_with_one_full_ledger_entry_each()
    {
        var me = await WithCardAsync();

        var added = await server.PostGameAsync("/Worldpay/Sale", me, Body("25"));
        Assert.Equal(HttpStatusCode.OK, added.Status);
        // The reply is the sale's reference, which the ledger lookup below finds again as
        // EvidenceId. Its alphabet leaves out I, O, 0 and 1.
        Assert.Matches("^WP-[A-HJ-NP-Z2-9]{12}$", added.Text);
        // The amount was sent as 25 without a point, yet must be stored as a double.
        Assert.Equal(25.0, Assert.IsType<double>(server.Document("userprivatedata/" + me.Uid)!["Dollars"]));

        // Both limits of a withdrawal are inclusive.
        var withdrawn = await server.PostGameAsync("/Worldpay/Sale", me, Body("-5.00"));
        Assert.Equal(HttpStatusCode.OK, withdrawn.Status);
        Assert.Equal(20.0, Dollars(me));
        // 20.00 + 80.10 - 100 leaves 0.10, compared to ten places because the balance is a double.
        await server.GrantAsync(me, dollars: 80.10m);
        Assert.Equal(HttpStatusCode.OK, (await server.PostGameAsync("/Worldpay/Sale", me, Body("-100"))).Status);
        Assert.Equal(0.1, Dollars(me), 10);

        var sales = server.Ledger(me).Where(e => (long)e.Field("EvidenceType")! == 3).OrderBy(e => (double)e.Field("Dollars")!).ToList();
        var add = sales.Single(e => (string)e.Field("EvidenceId")! == added.Text);
        Assert.Equal("Add Funds", add.Field("Name"));
        // DollarDelta is the change and Dollars the balance after it: 25 and 25 here, then -5 and
        // 20 for the withdrawal.
        Assert.Equal(25.0, Assert.IsType<double>(add.Field("DollarDelta")));
        Assert.Equal(25.0, add.Field("Dollars"));
        Assert.Equal(server.Clock.NowMilliseconds, add.Field("CreatedAt"));
        Assert.Equal(0L, add.Field("SaltCrystalDelta"));
        Assert.Equal(20L, add.Field("SaltCrystals"));
        // Pins the number of fields, so adding or dropping one in a ledger entry fails here.
        Assert.Equal(15, add.Data!.Count);
        // The entry must not simply repeat the payment method text that the request sent.
        Assert.NotEqual("VISA Ending in 1234", add.Field("PaymentMethodId"));
        Assert.False(string.IsNullOrEmpty((string)add.Field("PaymentMethodId")!));
        var withdrawal = sales.Single(e => (string)e.Field("EvidenceId")! == withdrawn.Text);
        Assert.Equal("Withdraw Funds", withdrawal.Field("Name"));
        Assert.Equal(-5.0, withdrawal.Field("DollarDelta"));
        Assert.Equal(20.0, withdrawal.Field("Dollars"));
    }
}
