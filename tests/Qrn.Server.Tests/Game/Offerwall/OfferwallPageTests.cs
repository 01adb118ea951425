/*
 * Drives the offer wall's page and its completion form over plain HTTP against a running test
 * server, then checks the stored crystals and ledger rows. Each test signs in fresh anonymous
 * users, builds its requests by hand or with PagePath and Completion, and sends them through
 * SendAsync, which carries the ID token in a cookie. Crystals and LedgerRows read the server's
 * documents directly, so a credit is judged by what was stored as well as by what the page says.
 */
using System.Net;
using Qrn.Server.Documents;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Offerwall;

public sealed class OfferwallPageTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private sealed record Page(HttpStatusCode Status, string Html, string? Location);

    private async Task<Page> SendAsync(HttpMethod method, string path, string? token, IEnumerable<KeyValuePair<string, string>>? form = null)
    {
        // Redirects stay unfollowed so that a test can assert the 303 and its Location. With the
        // cookie container off, the token cookie set below is the one that goes out.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Server.Address };
        using var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Add("Cookie", "token=" + token);
        if (form is not null) request.Content = new FormUrlEncodedContent(form);
        var response = await client.SendAsync(request);
        // OriginalString keeps the address as the server wrote it, so a relative one can be
        // compared by prefix and requested again as a path.
        return new Page(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Location?.OriginalString);
    }

    /// <summary>
    /// Consent follows the privacy string: any value but the default also sends consent=false. The
    /// theory below writes its own address to keep consent=true while the string varies.
    /// </summary>
    private static string PagePath(string uid, string privacy = "1YNN") =>
        $"/Offerwall?placement=TestPlacement&user={uid}&consent={(privacy == "1YNN" ? "true" : "false")}&usPrivacy={privacy}";

    private static Dictionary<string, string> Completion(string uid, string offer) => new()
    {
        ["offer"] = offer, ["placement"] = "TestPlacement", ["user"] = uid, ["consent"] = "true", ["usPrivacy"] = "1YNN",
    };

    /// <summary>
    /// The user's document must exist by now; a missing one fails the test with an exception
    /// instead of reading as zero.
    /// </summary>
    private long Crystals(string uid) => (long)server.Document("userprivatedata/" + uid)!["SaltCrystals"]!;


    private int LedgerRows(string uid) =>
        server.Server.Documents.Run(Query.Collection(DocumentPath.Collection($"userprivatedata/{uid}/usertransactions")))
            .Count(e => (long)e.Field("EvidenceType")! == 4);

    [Fact]
    public async Task A_completed_offer_credits_its_crystals_once_even_when_the_form_is_sent_twice()
    {
        // Anonymous players earn crystals too.
        var me = await server.SignInAnonymouslyAsync();
        var first = await SendAsync(HttpMethod.Get, PagePath(me.Uid), me.IdToken);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Contains("Answer a survey", first.Html);
        Assert.Contains("Offers are chosen for you.", first.Html);
        Assert.DoesNotContain(me.IdToken, first.Html);
        Assert.DoesNotContain("<script", first.Html, StringComparison.OrdinalIgnoreCase);

        var sent = await SendAsync(HttpMethod.Post, "/Offerwall/Complete", me.IdToken, Completion(me.Uid, "survey"));
        Assert.Equal(HttpStatusCode.SeeOther, sent.Status);
        Assert.StartsWith("/Offerwall?placement=TestPlacement&user=" + me.Uid, sent.Location);
        // Read between the two posts, so equality shows that the second added nothing. The
        // absolute check pins the first credit: 20 to start with plus 10 for the survey.
        var before = Crystals(me.Uid);
        var again = await SendAsync(HttpMethod.Post, "/Offerwall/Complete", me.IdToken, Completion(me.Uid, "survey"));
        Assert.Equal(HttpStatusCode.SeeOther, again.Status);
        Assert.Equal(before, Crystals(me.Uid));
        Assert.Equal(20 + 10, before);
        Assert.Equal(1, LedgerRows(me.Uid));

        // Follows the redirect by hand, to prove that the address sent back leads to the
        // confirmation.
        var after = await SendAsync(HttpMethod.Get, sent.Location!, me.IdToken);
        Assert.Contains("Offer complete: 10 salt crystals were added to your balance.", after.Html);
        Assert.Contains("<p>Completed</p>", after.Html);
    }

    /// <summary>
    /// An unreadable string such as "bogus" must fall on the side of no personalisation, although
    /// consent=true is sent in each row.
    /// </summary>
    [Theory]
    [InlineData("1YYN", "Offers are not personalised")]
    [InlineData("bogus", "Offers are not personalised")]
    [InlineData("1YNN", "Offers are chosen for you.")]
    public async Task The_privacy_string_decides_whether_offers_are_personalised(string privacy, string shown)
    {
        var me = await server.SignInAnonymouslyAsync();
        var page = await SendAsync(HttpMethod.Get, $"/Offerwall?placement=TestPlacement&user={me.Uid}&consent=true&usPrivacy={privacy}", me.IdToken);
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Contains(shown, page.Html);
    }

    [Fact]
    public async Task Pages_for_another_player_a_missing_sign_in_or_an_unknown_placement_or_offer_credit_nothing()
    {
        var me = await server.SignInAnonymouslyAsync();
        var other = await server.SignInAnonymouslyAsync();
        // Ensure creates both user documents, so the balances can be read at the end even though
        // the requests in between are refused.
        await server.PostGameAsync("/User/Ensure", me);
        await server.PostGameAsync("/User/Ensure", other);

        // A page bound to the previous user (a stale binding after a change of account) is refused.
        Assert.Equal(HttpStatusCode.Forbidden, (await SendAsync(HttpMethod.Get, PagePath(other.Uid), me.IdToken)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await SendAsync(HttpMethod.Post, "/Offerwall/Complete", me.IdToken, Completion(other.Uid, "trailer"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(HttpMethod.Post, "/Offerwall/Complete", null, Completion(me.Uid, "trailer"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(HttpMethod.Get, PagePath(me.Uid), "not-a-token")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await SendAsync(HttpMethod.Get, $"/Offerwall?placement=Other&user={me.Uid}", me.IdToken)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await SendAsync(HttpMethod.Post, "/Offerwall/Complete", me.IdToken, Completion(me.Uid, "made-up"))).Status);

        // Both balances matter, because one refused post named the other player.
        Assert.Equal(20L, Crystals(me.Uid));
        Assert.Equal(20L, Crystals(other.Uid));
    }
}
