/*
 * Drives the checkout page as a browser would: fetch the form with the token cookie, take the
 * one-time value out of the HTML, and post it back with the card fields. SendAsync makes each
 * request, Nonce and Card build the next form from the last page. The tests share one server and
 * its clock, so each makes its own accounts and a moved clock has to be put back.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Payments;

public sealed partial class CheckoutPageTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Keeps the response beside the text already read, so that tests can still look at its
    /// headers.
    /// </summary>
    private sealed record Page(HttpStatusCode Status, string Html, string? Location, HttpResponseMessage Response);

    private async Task<Page> SendAsync(HttpMethod method, string path, string? token, IEnumerable<KeyValuePair<string, string>>? form = null)
    {
        // Redirects are not followed, or the 303 after a save and its Location would be hidden by
        // the page it leads to. The cookie container is off because the token cookie is set by
        // hand for each request.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Server.Address };
        using var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Add("Cookie", "token=" + token);
        if (form is not null) request.Content = new FormUrlEncodedContent(form);
        var response = await client.SendAsync(request);
        // The body is read here, before the client is disposed on return.
        return new Page(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Location?.OriginalString, response);
    }

    /// <summary>
    /// Gives an empty string when the page has no such field, since a failed match has empty
    /// groups.
    /// </summary>
    private static string Nonce(string html) => NonceField().Match(html).Groups[1].Value;

    /// <summary>
    /// A complete form that passes unless a caller swaps in a bad number or one-time value.
    /// </summary>
    private static Dictionary<string, string> Card(string nonce, string number = "4111 1111 1111 1111", string year = "2029") => new()
    {
        ["cardholder"] = "Ann Lee", ["number"] = number, ["expMonth"] = "4", ["expYear"] = year, ["nonce"] = nonce,
    };

    [Fact]
    public async Task A_card_saved_through_the_page_is_shown_afterwards_and_its_number_is_never_stored()
    {
        var me = await server.NewAccountAsync();
        var first = await SendAsync(HttpMethod.Get, "/Checkout", me.IdToken);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Contains("No card saved", first.Html);
        // The link reporting "done" is expected only once a card is saved, as the second visit
        // below shows.
        Assert.DoesNotContain("result=done", first.Html);
        Assert.DoesNotContain("<script", first.Html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(me.IdToken, first.Html);
        Assert.Contains("Use test card", first.Html);
        Assert.Contains("value=\"2029\"", first.Html);  // the test card runs three years past the clock's 2026

        // This number passes Luhn (8 + 2 = 10) and differs from the one the other tests post, so a
        // hit in the database search below could only come from this save.
        var saved = await SendAsync(HttpMethod.Post, "/Checkout", me.IdToken, Card(Nonce(first.Html), number: "4000 0000 0000 0002"));
        Assert.Equal(HttpStatusCode.SeeOther, saved.Status);
        Assert.Equal("/Checkout/Close?result=saved", saved.Location);

        var again = await SendAsync(HttpMethod.Get, "/Checkout", me.IdToken);
        Assert.Contains("VISA ending in 0002", again.Html);
        Assert.Contains("/Checkout/Close?result=done", again.Html);
        // The sale goes through with an arbitrary paymentMethodId, so the saved card is what
        // counts.
        Assert.Equal(HttpStatusCode.OK, (await server.PostGameAsync("/Worldpay/Sale", me, """{"paymentMethodId":"x","amount":10.0}""")).Status);

        // Only the last four digits are kept: the database file holds neither the number nor its digits in a row.
        var file = Directory.GetFiles(server.DataFolder, "qrn.db*").Select(f =>
        {
            // The running server still holds the database open, so the file must be opened with
            // sharing for writing and deleting. The name pattern also takes in side files such as
            // a write-ahead log.
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Latin-1 maps every byte to one character, so a binary file can be read as text with
            // its ASCII digits intact.
            using var reader = new StreamReader(stream, Encoding.Latin1);
            return reader.ReadToEnd();
        });
        Assert.All(file, content => Assert.DoesNotContain("4000000000000002", content));
    }

    [Fact]
    public async Task The_one_time_form_value_is_refused_when_reused_foreign_or_expired()
    {
        var me = await server.NewAccountAsync();
        var other = await server.NewAccountAsync();
        var nonce = Nonce((await SendAsync(HttpMethod.Get, "/Checkout", me.IdToken)).Html);

        // The value belongs to the account whose page carried it. This attempt by another account
        // must not use it up either, because it is posted successfully further down.
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Post, "/Checkout", other.IdToken, Card(nonce))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Post, "/Checkout", me.IdToken, Card("made-up"))).Status);
        // A refused card uses nothing up: the page comes back with the reason and the same value.
        var refused = await SendAsync(HttpMethod.Post, "/Checkout", me.IdToken, Card(nonce, number: "4111111111111112"));
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("The card number is not valid.", refused.Html);
        Assert.Equal(nonce, Nonce(refused.Html));
        Assert.Contains("No card saved", refused.Html);

        // The first accepted post consumes the value, so the identical post after it is refused.
        Assert.Equal(HttpStatusCode.SeeOther, (await SendAsync(HttpMethod.Post, "/Checkout", me.IdToken, Card(nonce))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Post, "/Checkout", me.IdToken, Card(nonce))).Status);

        // This account has saved nothing so far, which lets the last line prove that the late post
        // stored no card.
        var late = Nonce((await SendAsync(HttpMethod.Get, "/Checkout", other.IdToken)).Html);
        // 31 minutes is just past the half hour for which the value lives.
        server.Clock.Advance(TimeSpan.FromMinutes(31));
        try
        {
            // The ID token outlives half an hour here, the form value does not.
            Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Post, "/Checkout", other.IdToken, Card(late))).Status);
        }
        finally
        {
            // The clock belongs to the shared server, so it is set back even when the assertion
            // fails; otherwise later tests in the class would run 31 minutes ahead.
            server.Clock.Advance(TimeSpan.FromMinutes(-31));
        }
        Assert.Contains("No card saved", (await SendAsync(HttpMethod.Get, "/Checkout", other.IdToken)).Html);
    }

    [Fact]
    public async Task The_page_answers_by_cookie_only_with_refusal_pages_and_safe_headers()
    {
        var anonymous = await server.SignInAnonymouslyAsync();
        var account = await server.NewAccountAsync();
        // Each row is one request with its expected status and a piece of its text; the headers
        // checked in the loop must be the same on refusals and on normal pages. The close page
        // needs no cookie, and its lower-case path shows that routing ignores case.
        var cases = new (HttpMethod Method, string Path, string? Token, HttpStatusCode Status, string Text)[]
        {
            (HttpMethod.Get, "/Checkout", null, HttpStatusCode.Unauthorized, "Your sign-in has expired."),
            (HttpMethod.Get, "/Checkout", "not-a-token", HttpStatusCode.Unauthorized, "Your sign-in has expired."),
            (HttpMethod.Post, "/Checkout", null, HttpStatusCode.Unauthorized, "Your sign-in has expired."),
            (HttpMethod.Get, "/Checkout", anonymous.IdToken, HttpStatusCode.Forbidden, "Create an account to add or withdraw money."),
            (HttpMethod.Get, "/checkout/close?result=cancel", null, HttpStatusCode.OK, "You can close this page now."),
            (HttpMethod.Get, "/Checkout", account.IdToken, HttpStatusCode.OK, "Signed in as "),
        };
        foreach (var (method, path, token, status, text) in cases)
        {
            // The made-up value "x" would earn a signed-in caller a 400, so the 401 expected here
            // shows that sign-in is checked before the form.
            var page = await SendAsync(method, path, token, method == HttpMethod.Post ? Card("x") : null);
            Assert.Equal(status, page.Status);
            Assert.Contains(text, page.Html);
            Assert.Equal("text/html", page.Response.Content.Headers.ContentType?.MediaType);
            Assert.Equal("no-store", page.Response.Headers.CacheControl?.ToString());
            Assert.Equal("no-referrer", string.Join("", page.Response.Headers.GetValues("Referrer-Policy")));
            Assert.Contains("frame-ancestors 'none'", string.Join("", page.Response.Headers.GetValues("Content-Security-Policy")));
        }

        // A bearer header is no way in.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/Checkout");
        // The same token opened the page as a cookie in the last row, so only the way it is sent
        // can explain the 401.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", account.IdToken);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// The pattern needs the name attribute directly before value, so reordering them in the page's
    /// markup makes Nonce return an empty string.
    /// </summary>
    [GeneratedRegex("name=\"nonce\" value=\"([^\"]+)\"")]
    private static partial Regex NonceField();
}
