/*
 * Builds the HTML of the local offerwall and the address that leads back to it. OfferwallRoutes
 * checks a request and turns it into an OfferwallVisit; Offers renders that visit and gives each
 * offer not yet completed a form that posts the visit's values to CompletePath, where they are
 * checked again. After a completion the route redirects to Address with the offer's id, so that
 * the next GET can confirm it. Nothing is kept here between requests: the values travel in the
 * query or in hidden fields.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Qrn.Server.Game.Offerwall;

/// <summary>What one offerwall page is shown for: the placement, the player it was opened for and their privacy flags.</summary>
public sealed record OfferwallVisit(string Placement, string UserId, bool Consent, string UsPrivacy)
{
    /// <summary>The page's address with these values, each encoded as one query value.</summary>
    public string Address(string? completedOffer = null)
    {
        // The keys must match the names the GET route reads. Consent is spelled out in lower case
        // because the route accepts only the exact text "true", while a bool appended directly
        // would give "True".
        var query = new StringBuilder(OfferwallPages.PagePath)
            .Append("?placement=").Append(Uri.EscapeDataString(Placement))
            .Append("&user=").Append(Uri.EscapeDataString(UserId))
            .Append("&consent=").Append(Consent ? "true" : "false")
            .Append("&usPrivacy=").Append(Uri.EscapeDataString(UsPrivacy));
        if (completedOffer is not null) query.Append("&completed=").Append(Uri.EscapeDataString(completedOffer));
        return query.ToString();
    }
}

/// <summary>The offerwall pages: plain HTML without scripts; every value shown is encoded.</summary>
public static class OfferwallPages
{
    public const string PagePath = "/Offerwall";
    public const string CompletePath = "/Offerwall/Complete";
    public const string Title = "Offerwall";

    public static string SignInExpired() => Message("Your sign-in has expired. Close this page and open the offerwall again.");

    public static string OtherPlayer() => Message("This offer page was opened for another player. Close it and open the offerwall again.");

    public static string UnknownPlacement() => Message("There are no offers here.");

    public static string UnknownOffer() => Message("This offer is no longer available.");

    public static string Offers(OfferwallVisit visit, IReadOnlySet<string> completed, string? justCompleted)
    {
        var body = new StringBuilder();
        body.Append("<h1>Earn salt crystals</h1>\n");
        // The id comes from the query, so it is only a hint: the confirmation appears when it
        // names a known offer that is also in the stored completions.
        if (OfferwallOffers.Find(justCompleted) is { } done && completed.Contains(done.Id))
        {
            body.Append("<p><b>").Append(Encode(string.Create(CultureInfo.InvariantCulture,
                $"Offer complete: {done.Crystals:N0} salt crystals were added to your balance."))).Append("</b></p>\n");
        }
        // Both signals must agree: consent with "1YNN" gives the first text, while consent with
        // "1YYN" or "1---" gives the second, since only N in the third place counts as not opted
        // out.
        body.Append("<p>").Append(visit.Consent && !OfferwallOffers.OptedOut(visit.UsPrivacy)
            ? "Offers are chosen for you."
            : "Offers are not personalised: you opted out of the sale of your data.").Append("</p>\n");

        foreach (var offer in OfferwallOffers.All)
        {
            body.Append("<h2>").Append(Encode(offer.Title)).Append(" \u2013 ")
                .Append(Encode(string.Create(CultureInfo.InvariantCulture, $"{offer.Crystals:N0} salt crystals"))).Append("</h2>\n");
            body.Append("<p>").Append(Encode(offer.Task)).Append("</p>\n");
            if (completed.Contains(offer.Id))
            {
                body.Append("<p>Completed</p>\n");
                continue;
            }
            body.Append("<form method=\"post\" action=\"").Append(CompletePath).Append("\">\n");
            // These names are what the POST route reads from the form, so a rename must be made on
            // both sides.
            Hidden(body, "offer", offer.Id);
            Hidden(body, "placement", visit.Placement);
            Hidden(body, "user", visit.UserId);
            Hidden(body, "consent", visit.Consent ? "true" : "false");
            Hidden(body, "usPrivacy", visit.UsPrivacy);
            body.Append("<button type=\"submit\">Complete offer</button>\n</form>\n");
        }
        return Page(body.ToString());
    }

    private static string Message(string text) => Page("<p>" + Encode(text) + "</p>\n");

    /// <summary>
    /// The body is inserted as markup, so callers must have encoded any text in it.
    /// </summary>
    private static string Page(string body) =>
        "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>" + Title +
        "</title><meta name=\"viewport\" content=\"width=device-width\"></head>\n<body>\n" + body + "</body></html>\n";

    private static void Hidden(StringBuilder html, string name, string value) =>
        html.Append("<input type=\"hidden\" name=\"").Append(name).Append("\" value=\"").Append(Encode(value)).Append("\">\n");

    /// <summary>
    /// Quotes are encoded too, which Hidden relies on to keep a value inside its attribute.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
