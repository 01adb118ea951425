/*
 * Exercises the player endpoints under /User, along with the server's ping: creating user
 * documents, name rules, first-time segments, avatars, device tokens and deletion requests. Tests
 * send requests through the shared fixture and then read the user's private or public document, or
 * the database, to see what was kept. ReadyAsync supplies a new account whose documents already
 * exist; tests that just ask about a name sign in anonymously. Times are compared with the
 * server's own test clock, which some tests move forward.
 */
using System.Net;
using Qrn.Server.Game.Users;
using Qrn.Server.Push;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Qrn.Server.Tests.Game.Users;

public sealed class UserPathTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Calls Ensure so that the user's documents exist; the tests read them straight away without
    /// checking for null.
    /// </summary>
    private async Task<Session> ReadyAsync()
    {
        var me = await server.NewAccountAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        return me;
    }

    [Fact]
    public async Task A_deleted_user_document_is_made_again_by_the_next_call()
    {
        var me = await ReadyAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        // Ensure has already succeeded twice for this user, so the document can come back only if
        // the call looks at what is stored and not at whether the account is known.
        await server.Server.DeleteDocumentAsync("userprivatedata/" + me.Uid);
        Assert.Null(server.Document("userprivatedata/" + me.Uid));

        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        Assert.NotNull(server.Document("userprivatedata/" + me.Uid));
    }

    [Fact]
    public async Task The_ping_answers_ok_without_a_token()
    {
        var get = await server.SendAsync(HttpMethod.Get, "/");
        Assert.Equal((HttpStatusCode.OK, "ok", "text/plain"), (get.Status, get.Text, get.ContentType));
        // A HEAD reply has no body, so the status is all there is to compare.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Head, "/")).Status);
    }

    /// <summary>
    /// Letter case doesn't hide a bad word, nor does being part of a longer name. A space is fine
    /// here, though UpdateUsername refuses it: this endpoint judges the wording and not the form of
    /// the name.
    /// </summary>
    [Theory]
    [InlineData("NaughtyKnight", "true")]
    [InlineData("xXfUcKXx", "true")]
    [InlineData("Knight", "false")]
    [InlineData("Ann%20Lee", "false")]
    public async Task CheckNaughty_answers_exactly_true_or_false(string raw, string expected)
    {
        var me = await server.SignInAnonymouslyAsync();
        var reply = await server.GetGameAsync("/User/CheckNaughty/" + raw, me);
        Assert.Equal((HttpStatusCode.OK, expected, "text/plain"), (reply.Status, reply.Text, reply.ContentType));
    }

    [Fact]
    public async Task CheckNaughty_without_a_name_is_400()
    {
        var me = await server.SignInAnonymouslyAsync();
        // The address ends at the slash, so the name is empty; that must give 400 and not "false".
        Assert.Equal(HttpStatusCode.BadRequest, (await server.GetGameAsync("/User/CheckNaughty/", me)).Status);
    }

    /// <summary>
    /// The rows mark out the rule: 3 to 25 letters or digits, with letters such as ë allowed, and
    /// no naughty words. A space or an underscore is refused.
    /// </summary>
    [Theory]
    [InlineData("Ann", true)]
    [InlineData("Zoë2000", true)]
    [InlineData("abcdefghijklmnopqrstuvwxy", true)]   // 25
    [InlineData("ab", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", false)] // 26
    [InlineData("Ann%20Lee", false)]
    [InlineData("Ann_1", false)]
    [InlineData("NaughtyKnight", false)]
    public async Task UpdateUsername_keeps_only_names_of_the_rule(string raw, bool accepted)
    {
        var me = await ReadyAsync();
        // Kept because a refused name must leave the earlier one in place, whatever the account
        // started with.
        var before = server.Document("userpublicdata/" + me.Uid)!["Username"];
        var reply = await server.PostGameAsync("/User/UpdateUsername/" + raw, me);
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, reply.Status);
        Assert.Equal(accepted ? Uri.UnescapeDataString(raw) : before, server.Document("userpublicdata/" + me.Uid)!["Username"]);
    }

    [Fact]
    public async Task First_time_segments_are_combined_and_bad_numbers_are_400()
    {
        var me = await ReadyAsync();
        // Zero, 4, negatives, fractions, plain text and an empty segment are all refused before
        // anything valid is sent, so the total at the end comes from the accepted calls alone.
        foreach (var bad in new[] { "0", "4", "-1", "x", "1.0", "" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.PostGameAsync("/User/setftuesegmentviewed/" + bad, me)).Status);
        }
        // Segments combine as bits: 1 | 2 = 3, and sending 1 again leaves 3, where adding would
        // give 4. The two spellings also show that the route ignores letter case.
        GameHttp.AssertOk(await server.PostGameAsync("/User/setftuesegmentviewed/1", me));
        GameHttp.AssertOk(await server.PostGameAsync("/User/SetFtueSegmentViewed/2", me));
        GameHttp.AssertOk(await server.PostGameAsync("/User/setftuesegmentviewed/1", me));
        Assert.Equal(3L, server.Document("userprivatedata/" + me.Uid)!["CompletedFTUESegments"]);
    }

    /// <summary>
    /// The body must be a JSON string of plain decimal digits, or the reply is 400. Digits outside
    /// 0 to 11 give 422, even when too long for a 64-bit number. An accepted index is stored in its
    /// shortest form, so "05" becomes "5"; a refused one leaves the initial "0".
    /// </summary>
    [Theory]
    [InlineData("\"5\"", HttpStatusCode.OK, "5")]
    [InlineData(" \"05\" ", HttpStatusCode.OK, "5")]
    [InlineData("\"11\"", HttpStatusCode.OK, "11")]
    [InlineData("\"12\"", HttpStatusCode.UnprocessableEntity, "0")] // the default count is 12
    [InlineData("\"99999999999999999999\"", HttpStatusCode.UnprocessableEntity, "0")]
    [InlineData("5", HttpStatusCode.BadRequest, "0")]
    [InlineData("\"-1\"", HttpStatusCode.BadRequest, "0")]
    [InlineData("\"\"", HttpStatusCode.BadRequest, "0")]
    [InlineData("\"５\"", HttpStatusCode.BadRequest, "0")] // a full-width digit is not decimal text
    [InlineData("[\"5\"]", HttpStatusCode.BadRequest, "0")]
    public async Task SetAvatarId_stores_the_index_as_text_and_GetAvatarId_answers_its_digits(
        string body, HttpStatusCode status, string after)
    {
        var me = await ReadyAsync();
        Assert.Equal(status, (await server.PostGameAsync("/User/SetAvatarId", me, body)).Status);
        Assert.Equal(after, server.Document("userpublicdata/" + me.Uid)!["AvatarId"]);
        // A different, anonymous player reads the avatar, so the answer doesn't depend on being
        // its owner.
        var other = await server.SignInAnonymouslyAsync();
        var reply = await server.GetGameAsync("/User/GetAvatarId/" + me.Uid, other);
        Assert.Equal((HttpStatusCode.OK, after, "text/plain"), (reply.Status, reply.Text, reply.ContentType));
    }

    /// <summary>
    /// 12 is one past the last index, and 7L is a number where text is expected. The parameter is
    /// an object so that both types can be stored.
    /// </summary>
    [Theory]
    [InlineData("-3")]
    [InlineData("12")]
    [InlineData("")]
    [InlineData(7L)]
    public async Task GetAvatarId_answers_0_for_a_stored_value_that_is_no_index(object stored)
    {
        var me = await ReadyAsync();
        // Written directly, because SetAvatarId would refuse such values. Copying the document
        // first keeps its other fields as they were.
        var data = new Dictionary<string, object?>(server.Document("userpublicdata/" + me.Uid)!) { ["AvatarId"] = stored };
        await server.WriteAsync("userpublicdata/" + me.Uid, data);
        Assert.Equal("0", (await server.GetGameAsync("/User/GetAvatarId/" + me.Uid, me)).Text);
    }

    [Fact]
    public async Task A_device_token_moves_to_the_user_who_registers_it_last()
    {
        // The token has to be issued by the server, since one made up by the client is refused.
        // The random id keeps it apart from other tests' devices.
        var token = await server.Server.Services.GetRequiredService<PushDevices>().IssueAsync("inst_" + Guid.NewGuid().ToString("N"));
        var first = await ReadyAsync();
        var second = await ReadyAsync();
        var body = "\"" + token + "\"";

        GameHttp.AssertOk(await server.PostGameAsync("/User/RegisterDeviceToken", first, body));
        // Moves the clock so that the time stored with the token can be told apart from that of
        // the first registration.
        server.Clock.Advance(TimeSpan.FromSeconds(3));
        GameHttp.AssertOk(await server.PostGameAsync("/User/RegisterDeviceToken", second, body));

        // A token belongs to one user at a time: registering it for the second must also take it
        // away from the first.
        Assert.Empty((IReadOnlyDictionary<string, object?>)server.Document("userprivatedata/" + first.Uid)!["DeviceTokens"]!);
        var tokens = (IReadOnlyDictionary<string, object?>)server.Document("userprivatedata/" + second.Uid)!["DeviceTokens"]!;
        Assert.Equal(server.Clock.NowMilliseconds, Assert.IsType<long>(Assert.Single(tokens, t => t.Key == token).Value));
    }

    /// <summary>
    /// A well-formed token that the server did not issue gives 422; a control character, an empty
    /// string, an object or text that is no JSON gives 400. The doubled backslash sends a JSON
    /// escape, so the control character appears only once the body is parsed.
    /// </summary>
    [Theory]
    [InlineData("\"qrnpush.made-up-by-the-client\"", HttpStatusCode.UnprocessableEntity)]
    [InlineData("\"qrnpush.a\\u0001b\"", HttpStatusCode.BadRequest)]
    [InlineData("\"\"", HttpStatusCode.BadRequest)]
    [InlineData("{\"token\":\"x\"}", HttpStatusCode.BadRequest)]
    [InlineData("qrnpush.not-json", HttpStatusCode.BadRequest)]
    public async Task Unknown_or_malformed_device_tokens_are_refused(string body, HttpStatusCode status)
    {
        var me = await ReadyAsync();
        Assert.Equal(status, (await server.PostGameAsync("/User/RegisterDeviceToken", me, body)).Status);
        Assert.Empty((IReadOnlyDictionary<string, object?>)server.Document("userprivatedata/" + me.Uid)!["DeviceTokens"]!);
    }

    /// <summary>
    /// What counts is that the body is a JSON string, not what it says: an empty one is accepted,
    /// while a bare address without quotes is not.
    /// </summary>
    [Theory]
    [InlineData("\"someone@example.com\"", HttpStatusCode.OK)]
    [InlineData("\"\"", HttpStatusCode.OK)]
    [InlineData("{\"email\":\"a@b.c\"}", HttpStatusCode.BadRequest)]
    [InlineData("a@b.c", HttpStatusCode.BadRequest)]
    public async Task A_deletion_request_takes_one_json_string(string body, HttpStatusCode status)
    {
        var me = await ReadyAsync();
        Assert.Equal(status, (await server.PostGameAsync("/User/AddDeleteAccountRequest", me, body)).Status);
        var db = server.Server.Services.GetRequiredService<Qrn.Server.Storage.Database>();
        // Looks for this user's record among all requests, because the database is shared with the
        // other tests.
        Assert.Equal(status == HttpStatusCode.OK, DeletionRequests.All(db).Any(r => r.Uid == me.Uid));
    }

    [Fact]
    public async Task A_repeated_deletion_request_keeps_one_record_with_the_latest_time_and_text()
    {
        var me = await ReadyAsync();
        var db = server.Server.Services.GetRequiredService<Qrn.Server.Storage.Database>();
        GameHttp.AssertOk(await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"a@example.com\""));
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        // 320 characters is the longest text accepted. The 321 sent next must be refused without
        // replacing this one.
        GameHttp.AssertOk(await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"" + new string('b', 320) + "\""));
        Assert.Equal(HttpStatusCode.BadRequest,
            (await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"" + new string('c', 321) + "\"")).Status);

        // Exactly one record shows that the second request replaced the first. The clock moved a
        // minute between them and has stood still since, so the time must be the second one's.
        var request = Assert.Single(DeletionRequests.All(db), r => r.Uid == me.Uid);
        Assert.Equal((new string('b', 320), server.Clock.NowMilliseconds), (request.PostedText, request.RequestedAt));
    }
}
