/*
 * Builds the HTML of the checkout as strings, without touching the request or the database. Form
 * and the short messages each produce a body, which Page wraps into a whole document. Both forms
 * of the card page post the same field names to the same address, so one handler serves them.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Qrn.Server.Game.Payments;

/// <summary>The checkout pages: plain HTML without scripts; every value shown is encoded.</summary>
public static class CheckoutPages
{
    public const string ClosePath = "/Checkout/Close";

    public static string SignInExpired() => Message("Checkout", "Your sign-in has expired. Close this page and try again.", closeLink: true);

    public static string AccountNeeded() => Message("Checkout", "Create an account to add or withdraw money.", closeLink: true);

    public static string FormExpired() => Message("Checkout", "This form has expired or was already used. Close this page and try again.", closeLink: true);

    public static string Closing() => Message("Checkout", "You can close this page now.", closeLink: false);

    /// <summary>
    /// A null card means none is saved, and a null problem leaves out the error line. The nonce
    /// must already be issued to this user, since it is only embedded here.
    /// </summary>
    public static string Form(string email, StoredPaymentMethod? card, string nonce, int currentYear, string? problem)
    {
        var body = new StringBuilder();
        body.Append("<p>Signed in as ").Append(Encode(email)).Append("</p>\n");
        body.Append("<p>").Append(card is null ? "No card saved" : Encode($"{card.Type} ending in {card.LastFour}")).Append("</p>\n");
        if (problem is not null) body.Append("<p class=\"problem\">").Append(Encode(problem)).Append("</p>\n");

        body.Append("<form method=\"post\" action=\"/Checkout\">\n");
        Field(body, "Cardholder", "cardholder");
        Field(body, "Card number", "number");
        Field(body, "Expiry month", "expMonth");
        Field(body, "Expiry year", "expYear");
        Hidden(body, "nonce", nonce);
        body.Append("<button type=\"submit\">Save card</button>\n</form>\n");

        body.Append("<form method=\"post\" action=\"/Checkout\">\n");
        Hidden(body, "cardholder", "Test Card");
        // Passes the Luhn check with a sum of 30 and is stored as a VISA ending in 1111.
        Hidden(body, "number", "4111111111111111");
        Hidden(body, "expMonth", "12");
        // Three years ahead keeps the card unexpired and well inside the 20 years that CardDetails
        // allows.
        Hidden(body, "expYear", (currentYear + 3).ToString(CultureInfo.InvariantCulture));
        // Both forms share one nonce, so once either has saved a card the other can no longer be
        // submitted.
        Hidden(body, "nonce", nonce);
        body.Append("<button type=\"submit\">Use test card</button>\n</form>\n");

        body.Append("<p>");
        // Done is offered only when a card is saved; Cancel is there either way.
        if (card is not null) body.Append("<a href=\"").Append(ClosePath).Append("?result=done\">Done</a> ");
        body.Append("<a href=\"").Append(ClosePath).Append("?result=cancel\">Cancel</a></p>\n");
        return Page("Checkout", body.ToString());
    }

    private static string Message(string title, string text, bool closeLink) =>
        Page(title, "<p>" + Encode(text) + "</p>\n" + (closeLink ? $"<p><a href=\"{ClosePath}?result=cancel\">Close</a></p>\n" : ""));

    /// <summary>
    /// The title is encoded but the body is inserted as it stands, so callers must encode the
    /// values they put into it.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>" + Encode(title) +
        "</title><meta name=\"viewport\" content=\"width=device-width\"></head>\n<body>\n" + body + "</body></html>\n";

    /// <summary>
    /// Label and name go in unencoded and must be fixed text. No value is filled in, so after a
    /// refused card the user types everything again.
    /// </summary>
    private static void Field(StringBuilder html, string label, string name) =>
        html.Append("<p><label>").Append(label).Append(" <input type=\"text\" name=\"").Append(name)
            .Append("\" autocomplete=\"off\"></label></p>\n");

    private static void Hidden(StringBuilder html, string name, string value) =>
        html.Append("<input type=\"hidden\" name=\"").Append(name).Append("\" value=\"").Append(Encode(value)).Append("\">\n");

    /// <summary>
    /// Also escapes double quotes, which Hidden relies on to keep a value inside its attribute.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
