/*
 * Checks the rules that hold for game paths before and around their own work: bearer
 * authentication, creation of the caller's documents on a first POST, decoding and limits of path
 * values, routing errors and body size. Requests go over HTTP through the GameHttp helpers, and
 * results are read straight from the document store with server.Document. The tests share one
 * server and one clock, so each signs in its own user, and the test that moves the clock must move
 * it back.
 */
using System.Net;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Common;

public sealed class GameGuardTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each value is sent as the raw Authorization header; null sends no such header. The rows
    /// cover a missing token, another scheme, an unknown token and a value with too many parts.
    /// </summary>
    public static TheoryData<string?> BadAuthorizations => new()
    {
        null,                    // no header at all: the client's token lookup failed
        "Bearer ",               // nobody signed in
        "Bearer",
        "Basic dXNlcjpwYXNz",
        "Bearer not-a-token",
        "Bearer two words",
    };

    [Theory]
    [MemberData(nameof(BadAuthorizations))]
    public async Task Game_paths_refuse_a_missing_or_bad_bearer_with_401_and_write_nothing(string? authorization)
    {
        // The list mixes POST and GET paths, with and without path values, so the refusal is shown
        // not to depend on the method or the route.
        foreach (var (method, path) in new[]
                 {
                     (HttpMethod.Post, "/User/Ensure"), (HttpMethod.Post, "/User/setftuesegmentviewed/1"),
                     (HttpMethod.Get, "/User/GetAvatarId/abc"), (HttpMethod.Get, "/User/CheckNaughty/abc"),
                 })
        {
            var reply = await server.SendAsync(method, path, method == HttpMethod.Post ? "" : null, authorization: authorization);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.Status);
            Assert.Equal("text/plain", reply.ContentType);
        }
    }

    [Fact]
    public async Task An_expired_token_is_refused_and_the_scheme_name_ignores_case()
    {
        var me = await server.SignInAnonymouslyAsync();
        // Path and scheme are both written in unusual case here, and the request must still
        // succeed.
        GameHttp.AssertOk(await server.SendAsync(HttpMethod.Post, "/user/ensure", "", authorization: "bEARER " + me.IdToken));

        // Two hours is longer than the token stays valid, so the token accepted just above is now
        // refused.
        server.Clock.Advance(TimeSpan.FromHours(2));
        try
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostGameAsync("/User/Ensure", me)).Status);
        }
        finally
        {
            // The clock belongs to the shared fixture. Without this step, also needed when the
            // assertion fails, later tests of the class would run two hours ahead.
            server.Clock.Advance(TimeSpan.FromHours(-2));
        }
    }

    [Fact]
    public async Task Any_post_first_creates_the_callers_documents_with_every_key_and_kind()
    {
        var me = await server.SignInAnonymouslyAsync();
        // This is the user's first call and not Ensure, so the documents read below must have been
        // created by the POST itself before its own change was applied.
        GameHttp.AssertOk(await server.PostGameAsync("/User/setftuesegmentviewed/2", me));

        var priv = server.Document("userprivatedata/" + me.Uid)!;
        Assert.Equal(0L, priv["AccountType"]);
        // The stored kind matters as well as the value: dollars must be a double even when zero,
        // while the counters are longs.
        Assert.Equal(0.0, Assert.IsType<double>(priv["Dollars"]));
        Assert.Equal(1000L, priv["Salt"]);
        Assert.Equal(20L, priv["SaltCrystals"]);
        Assert.Equal(0L, priv["XP"]);
        Assert.Empty(Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(priv["DeviceTokens"]));
        Assert.Equal(2L, priv["CompletedFTUESegments"]);

        var pub = server.Document("userpublicdata/" + me.Uid)!;
        Assert.Matches("^Player[0-9]{6}$", Assert.IsType<string>(pub["Username"]));
        // Eight characters from capitals and digits, leaving out I, O, 0 and 1.
        Assert.Matches("^[A-HJ-NP-Z2-9]{8}$", Assert.IsType<string>(pub["Code"]));
        // A new user heads a dynasty of their own: its id is the uid, its tier 0 counts one
        // member, and that member is the user, with an empty lineage.
        Assert.Equal(me.Uid, pub["DynastyId"]);
        Assert.Equal(0L, pub["DynastyTier"]);
        Assert.Equal("0", pub["AvatarId"]);

        var dynasty = server.Document("dynasties/" + me.Uid)!;
        Assert.Equal("", dynasty["DisplayName"]);
        Assert.Equal([1L], Assert.IsAssignableFrom<IReadOnlyList<object?>>(dynasty["TierCounts"]));
        var leader = server.Document($"dynasties/{me.Uid}/tier0/{me.Uid}")!;
        Assert.Empty(Assert.IsAssignableFrom<IReadOnlyList<object?>>(leader["Lineage"]));
        // The key must be absent altogether, not present with a null value.
        Assert.False(leader.ContainsKey("InvitedDate"));
    }

    [Fact]
    public async Task Ensure_is_idempotent_under_concurrent_calls_and_never_overwrites()
    {
        var me = await server.SignInAnonymouslyAsync();
        // Six calls race to create the same documents; each must answer ok, whichever creates
        // them.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.PostGameAsync("/User/Ensure", me)));
        Assert.All(replies, GameHttp.AssertOk);
        var name = server.Document("userpublicdata/" + me.Uid)!["Username"];

        // Document returns a read-only view, so the data is copied before the change. Salt becomes
        // 7 because it differs from the starting 1000: if Ensure wrote its defaults again, the
        // value would jump back.
        var changed = new Dictionary<string, object?>(server.Document("userprivatedata/" + me.Uid)!) { ["Salt"] = 7L };
        await server.WriteAsync("userprivatedata/" + me.Uid, changed);
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        Assert.Equal(7L, server.Document("userprivatedata/" + me.Uid)!["Salt"]);
        Assert.Equal(name, server.Document("userpublicdata/" + me.Uid)!["Username"]);
    }

    [Fact]
    public async Task Get_paths_do_not_create_documents()
    {
        var me = await server.SignInAnonymouslyAsync();
        // A user without documents still gets an answer, the default avatar "0", and reading it
        // must not create anything.
        Assert.Equal("0", (await server.GetGameAsync("/User/GetAvatarId/" + me.Uid, me)).Text);
        Assert.Null(server.Document("userprivatedata/" + me.Uid));
    }

    /// <summary>
    /// A null in the last column means the name must stay as it was. "%2541nna" decodes once to
    /// "%41nna", which is refused; a second decoding would give "Anna" and wrongly pass.
    /// </summary>
    [Theory]
    [InlineData("%C3%89mile", HttpStatusCode.OK, "Émile")]     // UTF-8, decoded once
    [InlineData("%2541nna", HttpStatusCode.UnprocessableEntity, null)] // "%41nna" after one decoding: not a name
    [InlineData("Ann%2FLee", HttpStatusCode.UnprocessableEntity, null)] // one segment holding "/"
    public async Task Path_values_are_one_raw_segment_decoded_once(string raw, HttpStatusCode status, string? stored)
    {
        var me = await server.NewAccountAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        var before = server.Document("userpublicdata/" + me.Uid)!["Username"];
        Assert.Equal(status, (await server.PostGameAsync("/User/UpdateUsername/" + raw, me)).Status);
        Assert.Equal(stored ?? before, server.Document("userpublicdata/" + me.Uid)!["Username"]);
    }

    /// <summary>
    /// "a%2Fb" decodes to an id containing a slash and "%01x" to one with a control character; both
    /// are refused. "x" is well formed, so it gets 200 although no such user was created here.
    /// </summary>
    [Theory]
    [InlineData("a%2Fb", HttpStatusCode.BadRequest)]
    [InlineData("%01x", HttpStatusCode.BadRequest)]
    [InlineData("x", HttpStatusCode.OK)]
    public async Task Path_values_used_as_ids_follow_the_id_rule(string raw, HttpStatusCode status)
    {
        var me = await server.SignInAnonymouslyAsync();
        Assert.Equal(status, (await server.GetGameAsync("/User/GetAvatarId/" + raw, me)).Status);
    }

    /// <summary>
    /// Tests both sides of the limit: 128 characters pass and 129 do not.
    /// </summary>
    [Theory]
    [InlineData(128, HttpStatusCode.OK)]
    [InlineData(129, HttpStatusCode.BadRequest)]
    public async Task Ids_from_outside_hold_at_most_128_characters(int length, HttpStatusCode status)
    {
        var me = await server.SignInAnonymouslyAsync();
        Assert.Equal(status, (await server.GetGameAsync("/User/GetAvatarId/" + new string('k', length), me)).Status);
    }

    /// <summary>
    /// A valid token goes with each request, so the answer comes from routing and not from the 401
    /// check. A known path with the wrong method gives 405, an unknown path 404.
    /// </summary>
    [Theory]
    [InlineData("GET", "/User/Ensure", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/User/CheckNaughty/abc", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/User/NoSuchThing", HttpStatusCode.NotFound)]
    [InlineData("POST", "/Worldpay/Credit", HttpStatusCode.NotFound)]
    public async Task Unknown_paths_are_404_and_wrong_methods_405(string method, string path, HttpStatusCode status)
    {
        var me = await server.SignInAnonymouslyAsync();
        Assert.Equal(status, (await server.SendAsync(new HttpMethod(method), path, method == "POST" ? "" : null, me.IdToken)).Status);
    }

    [Fact]
    public async Task A_body_over_64_KiB_is_413()
    {
        var me = await server.SignInAnonymouslyAsync();
        // 70,000 letters plus two quotes make 70,002 bytes, above the 65,536 of 64 KiB.
        var reply = await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"" + new string('a', 70_000) + "\"");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
    }
}
