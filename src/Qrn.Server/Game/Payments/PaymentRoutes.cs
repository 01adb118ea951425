/*
 * Maps the card payment endpoint, the checkout pages and two admin commands that change balances.
 * Checkout comes first for a player: it saves the payment method without which Sales.Sell refuses
 * a sale. Handlers that change something read and check their input first, then do their document
 * work in one WriteAsync callback. The checkout form is tied to its user by a one-time value that
 * the GET issues and the POST uses up. Admin changes go through ApplyFor to the ledger, and sales
 * reach the same ledger through Sales.Sell.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Game.Admin;
using Qrn.Server.Game.Common;
using Qrn.Server.Http;
using Qrn.Server.Storage;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Payments;

/// <summary>The wallet's card payments, the checkout page that saves the card, and the balance commands.</summary>
public static class PaymentRoutes
{
    public const string TokenCookie = "token";

    public static void Map(RouteGroupBuilder game)
    {
        game.MapPost("/Worldpay/Sale", async (HttpContext context) =>
        {
            // The amount is read before the account is checked, so a malformed body is refused
            // first. Its sign picks the direction: 20 adds funds, while -20 is a withdrawal,
            // subject to the limits and the balance check in Sales.Sell.
            var amount = Sales.ReadAmount(await GameRequest.ReadObjectAsync(context));
            var caller = GameCaller.Of(context).RequireEmailAccount("The wallet needs an account with an e-mail address.");
            var evidenceId = await Store(context).WriteAsync(tx => Sales.Sell(tx, caller.Uid, amount));
            return GameReply.Id(evidenceId);
        });
    }

    /// <summary>The checkout page, outside the bearer check: the web view carries the ID token in the cookie "token".</summary>
    public static void MapPublic(IEndpointRouteBuilder app)
    {
        var database = app.ServiceProvider.GetRequiredService<Database>();
        // The tables are created while the routes are being mapped, before a checkout handler can
        // need them.
        PaymentMethods.CreateTable(database);
        CheckoutNonces.CreateTable(database);

        app.MapGet("/Checkout", async (HttpContext context) =>
        {
            // CookieUser sets a refusal exactly when it returns null, which is why the refusal can
            // be returned here without a null check.
            if (CookieUser(context, out var refusal) is not { } user) return refusal!;
            var email = Email(context, user);
            var year = Today(context).Year;
            // Showing the form needs a write, because Issue deletes expired one-time values and
            // stores the hash of a new one. Every view therefore gets its own value, usable for 30
            // minutes.
            var html = await Store(context).WriteAsync(tx =>
                CheckoutPages.Form(email, PaymentMethods.Find(tx, user.Uid), CheckoutNonces.Issue(tx, user.Uid), year, null));
            return Html(context, 200, html);
        });

        app.MapPost("/Checkout", async (HttpContext context) =>
        {
            if (CookieUser(context, out var refusal) is not { } user) return refusal!;
            // ReadFormAsync throws on a body that is not a form, so the content type is tested
            // first.
            if (!context.Request.HasFormContentType) return Html(context, 400, CheckoutPages.FormExpired());
            var form = await context.Request.ReadFormAsync();
            // A missing field becomes an empty string, which IsUsable refuses.
            var nonce = form["nonce"].ToString();
            var today = Today(context);
            // The card is checked before the transaction, but its outcome is used only once the
            // one-time value has proved usable. An expired form is thus reported as expired even
            // when the card is wrong as well.
            var (card, problem) = CardDetails.Check(form["cardholder"], form["number"], form["expMonth"], form["expYear"], today);
            var email = Email(context, user);
            // Checking the value, using it up and saving the card share one transaction, so a
            // second post of the same form finds the value used and gets the 400 page.
            var (status, html) = await Store(context).WriteAsync(tx =>
            {
                if (!CheckoutNonces.IsUsable(tx, nonce, user.Uid)) return (400, CheckoutPages.FormExpired());
                // A refused card uses nothing up: the form comes back with the same one-time value.
                if (card is null) return (400, CheckoutPages.Form(email, PaymentMethods.Find(tx, user.Uid), nonce, today.Year, problem));
                // Use matches on the hash alone and tests neither owner nor expiry, so it must
                // stay behind the IsUsable check.
                CheckoutNonces.Use(tx, nonce);
                PaymentMethods.Save(tx, user.Uid, card);
                return (303, "");
            });
            // Within this handler 303 only marks success and comes with empty HTML; the other
            // outcomes carry a page to show.
            if (status != 303) return Html(context, status, html);
            // 303: the web view follows with a GET, never posting the card form again.
            SecureHeaders(context);
            context.Response.Headers.Location = CheckoutPages.ClosePath + "?result=saved";
            return Results.StatusCode(StatusCodes.Status303SeeOther);
        });

        // The closing page is the same for everybody, so no cookie is checked.
        app.MapGet(CheckoutPages.ClosePath, (HttpContext context) => Html(context, 200, CheckoutPages.Closing()));
    }

    public static void MapAdmin(RouteGroupBuilder admin)
    {
        admin.MapPost("/grant", async (HttpContext context) =>
        {
            var args = await AdminArgs.ReadAsync(context);
            var uid = args.User(Auth(context));
            var dollars = Dollars(args);
            var change = new LedgerChange("Customer Service", EvidenceType.CustomerService)
            {
                DollarDelta = dollars,
                SaltCrystalDelta = args.OptionalWhole("crystals") ?? 0,
                SaltDelta = args.OptionalWhole("salt") ?? 0,
            };
            // Omitted amounts were set to 0 above, so leaving out all three and giving three zeros
            // are refused alike.
            if (change is { DollarDelta: 0, SaltCrystalDelta: 0, SaltDelta: 0 }) throw GameRefusal.BadRequest("Give --dollars, --crystals or --salt.");
            var after = await Store(context).WriteAsync(tx => ApplyFor(tx, uid, change));
            return GameReply.Text(Balances(after));
        });

        admin.MapPost("/offerwall-credit", async (HttpContext context) =>
        {
            var args = await AdminArgs.ReadAsync(context);
            var uid = args.User(Auth(context));
            // Unlike in a grant, a missing amount is an error here and does not count as 0; the
            // next check then refuses 0 and negative numbers.
            var crystals = args.OptionalWhole("crystals") ?? throw GameRefusal.BadRequest("\"crystals\" is required.");
            if (crystals < 1) throw GameRefusal.BadRequest("An offer credits at least 1 salt crystal.");
            var change = new LedgerChange("Offerwall Reward", EvidenceType.Offerwall) { EvidenceId = GameIds.NewDocumentId(), SaltCrystalDelta = crystals };
            var after = await Store(context).WriteAsync(tx => ApplyFor(tx, uid, change));
            return GameReply.Text(Balances(after));
        });
    }

    /// <summary>The optional signed dollar amount of a grant, in whole cents.</summary>
    private static decimal Dollars(JsonElement args)
    {
        // An absent member means no dollar change, whereas a member of another kind, such as the
        // string "5", is refused.
        if (!args.Member("dollars", out var value)) return 0m;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDecimal(out var dollars)) throw GameRefusal.BadRequest("\"dollars\" must be a number.");
        // Rounding must leave the value unchanged: 12.5 and 12.500 pass, while 12.505 rounds to
        // 12.50 and is refused.
        return dollars == decimal.Round(dollars, 2) ? dollars : throw GameRefusal.BadRequest("Dollars are given in whole cents.");
    }

    private static LedgerResult ApplyFor(DocumentTransaction tx, string uid, LedgerChange change)
    {
        // Ensure runs ahead of the ledger change and in the same transaction; keep that order.
        UserDocuments.Ensure(tx, uid);
        return Ledger.Apply(tx, uid, change);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the server's locale, so 5 dollars
    /// print as "5.00".
    /// </summary>
    private static string Balances(LedgerResult after) => string.Create(CultureInfo.InvariantCulture,
        $"Dollars {after.Dollars:0.00}, salt {after.Salt}, salt crystals {after.SaltCrystals}.\n");

    /// <summary>The signed-in user of the cookie, or the page that refuses the request.</summary>
    private static AuthenticatedUser? CookieUser(HttpContext context, out IResult? refusal)
    {
        var user = Auth(context).Verify(context.Request.Cookies[TokenCookie]);
        // A missing or unverifiable token gives 401, and a valid token of an anonymous account
        // gives 403.
        refusal = user is null ? Html(context, 401, CheckoutPages.SignInExpired())
            : user.IsAnonymous ? Html(context, 403, CheckoutPages.AccountNeeded())
            : null;
        return refusal is null ? user : null;
    }

    /// <summary>
    /// An account without a description or an address gives an empty string, so the form never
    /// receives null.
    /// </summary>
    private static string Email(HttpContext context, AuthenticatedUser user) => Auth(context).Describe(user.Uid)?.Email ?? "";

    /// <summary>
    /// The date is the UTC one, so near midnight it can differ from the player's local date. The
    /// POST handler takes it once and uses it for both the card check and the form's year.
    /// </summary>
    private static DateOnly Today(HttpContext context) =>
        DateOnly.FromDateTime(context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime);

    private static IResult Html(HttpContext context, int status, string html) => HtmlReply.Page(context, status, html);

    private static void SecureHeaders(HttpContext context) => HtmlReply.SecureHeaders(context);

    private static DocumentStore Store(HttpContext context) => context.RequestServices.GetRequiredService<DocumentStore>();

    private static AuthService Auth(HttpContext context) => context.RequestServices.GetRequiredService<AuthService>();
}
