/*
 * Checks who may read which document, over HTTP and with real sign-ins. The fixture signs in two
 * users and seeds documents that belong to or name the first; the tests then ask for them as
 * owner, as the other user and without a valid token. Single reads are answered or refused
 * outright, whereas queries mostly drop the documents the caller may not see. Expected results
 * depend on the exact set of seeded documents, so a new seed can change the query counts.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

/// <summary>Two signed-in users and one document per collection, owned (or named) by the first.</summary>
public sealed class AccessFixture : ServerFixture
{
    public Session Owner { get; private set; } = null!;

    public Session Other { get; private set; } = null!;

    /// <summary>
    /// Test data in attributes must be constant, but user ids exist only after sign-in, so paths
    /// carry placeholders that are filled in here.
    /// </summary>
    public string Expand(string template) => template.Replace("{owner}", Owner.Uid).Replace("{other}", Other.Uid);

    public override async Task InitializeAsync()
    {
        // Comes first because the sign-ins and writes below need the running server.
        await base.InitializeAsync();
        Owner = await SignInAnonymouslyAsync();
        Other = await SignInAnonymouslyAsync();
        var o = Owner.Uid;
        // The tournaments differ in what opens them: one is public, one is private with the owner
        // as entrant, one is private with the owner as host, and one has the integer 0 as
        // InviteOnly, which does not count as public.
        var docs = new Dictionary<string, Dictionary<string, object?>>
        {
            ["userprivatedata/{owner}"] = new() { ["Salt"] = 1000L },
            ["userprivatedata/{owner}/usertransactions/t1"] = new() { ["EvidenceType"] = 3L, ["CreatedAt"] = 1L },
            ["userpublicdata/{owner}"] = new() { ["Username"] = "Player123456" },
            ["matches/m1"] = new() { ["Player1Id"] = o, ["Player2Id"] = "" },
            ["tournaments/public"] = new() { ["InviteOnly"] = false, ["HostId"] = "" },
            ["tournaments/private-entrant"] = new() { ["InviteOnly"] = true, ["HostId"] = "h", ["FixedPoolParticipants"] = new List<object?> { o }, ["InviteCode"] = "ABCDEFGH" },
            ["tournaments/private-host"] = new() { ["InviteOnly"] = true, ["HostId"] = o, ["FixedPoolParticipants"] = new List<object?>() },
            ["tournaments/int-flag"] = new() { ["InviteOnly"] = 0L, ["HostId"] = o },
            ["tournaments/public/matches/m2"] = new() { ["Player1Id"] = "x", ["Player2Id"] = o },
            ["tournaments/public/tournamententrytickets/k1"] = new() { ["UserId"] = o, ["HasViewedOutcome"] = false },
            ["dynasties/{owner}"] = new() { ["DisplayName"] = "" },
            ["dynasties/{owner}/tier0/{owner}"] = new() { ["Lineage"] = new List<object?>() },
            ["secrets/s1"] = new() { ["Value"] = "x" },
        };
        // These writes carry no user token, so even secrets/s1, which neither user may read, can
        // be seeded.
        foreach (var (path, data) in docs) await WriteAsync(Expand(path), data);
    }
}

/// <summary>
/// The tests only read, so they can share one seeded fixture.
/// </summary>
public sealed class AccessRuleTests(AccessFixture server) : IClassFixture<AccessFixture>
{
    /// <summary>
    /// A missing document is judged by its path: any signed-in user may ask for matches/missing,
    /// only the owner for a missing transaction, and nobody for secrets/missing. In m1 the owner is
    /// the first player and in m2 the second, so both player fields are covered.
    /// </summary>
    [Theory]
    [InlineData("userprivatedata/{owner}", true, false)]
    [InlineData("userprivatedata/{owner}/usertransactions/t1", true, false)]
    [InlineData("userprivatedata/{owner}/usertransactions/missing", true, false)]
    [InlineData("userprivatedata/{owner}/other/t1", false, false)]
    [InlineData("userpublicdata/{owner}", true, true)]
    [InlineData("matches/m1", true, false)]
    [InlineData("matches/missing", true, true)]
    [InlineData("tournaments/public", true, true)]
    [InlineData("tournaments/private-entrant", true, false)]
    [InlineData("tournaments/private-host", true, false)]
    [InlineData("tournaments/int-flag", true, false)]
    [InlineData("tournaments/public/matches/m2", true, false)]
    [InlineData("tournaments/public/tournamententrytickets/k1", true, false)]
    [InlineData("dynasties/{owner}", true, true)]
    [InlineData("dynasties/{owner}/tier0/{owner}", true, false)]
    [InlineData("dynasties/{owner}/members/{owner}", false, false)]
    [InlineData("secrets/s1", false, false)]
    [InlineData("secrets/missing", false, false)]
    public async Task Every_read_is_checked_against_the_verified_user(string template, bool ownerMay, bool otherMay)
    {
        var path = server.Expand(template);
        foreach (var (token, may) in new[] { (server.Owner.IdToken, ownerMay), (server.Other.IdToken, otherMay) })
        {
            var (status, body) = await server.GetDocumentAsync(path, token);
            Assert.Equal(may ? HttpStatusCode.OK : HttpStatusCode.Forbidden, status);
            // An allowed read answers 200 with the path even when the document does not exist.
            if (may) Assert.Equal(path, body!["path"]!.GetValue<string>());
            else Assert.Equal("PermissionDenied", body!["error"]!["status"]!.GetValue<string>());
        }
        // The refresh token was really issued to the owner but is no ID token, so it is refused
        // like garbage. The answer is 401 for every path, even those that both users may read.
        foreach (var token in new string?[] { null, "", "garbage", server.Owner.RefreshToken })
        {
            var (status, body) = await server.GetDocumentAsync(path, token);
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            Assert.Equal("Unauthenticated", body!["error"]!["status"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task Queries_leave_out_what_the_caller_may_not_read_and_refuse_another_users_ledger()
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        var ledger = $$"""{"collection":"userprivatedata/{{server.Owner.Uid}}/usertransactions"}""";
        Assert.Single(Documents((await server.QueryAsync(ledger, server.Owner.IdToken)).Body));
        // Another user's ledger is refused as a whole; an empty result would hide that the caller
        // has no right to it.
        var refused = await server.QueryAsync(ledger, server.Other.IdToken);
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.QueryAsync(ledger, null)).Status);

        const string privateById = """{"collection":"tournaments","where":{"documentId":"private-entrant"}}""";
        Assert.Empty(Documents((await server.QueryAsync(privateById, server.Other.IdToken)).Body));
        Assert.Single(Documents((await server.QueryAsync(privateById, server.Owner.IdToken)).Body));
        Assert.Equal(["tournaments/public"], Documents((await server.QueryAsync("""{"collection":"tournaments"}""", server.Other.IdToken)).Body));
        // The owner sees all four tournaments: the public one, one as entrant and two as host.
        Assert.Equal(4, Documents((await server.QueryAsync("""{"collection":"tournaments"}""", server.Owner.IdToken)).Body).Count);
        // The next three queries are answered with an empty list and not with 403, because
        // documents are filtered one by one.
        Assert.Empty(Documents((await server.QueryAsync("""{"collectionGroup":"usertransactions"}""", server.Other.IdToken)).Body));
        Assert.Empty(Documents((await server.QueryAsync("""{"collection":"userprivatedata"}""", server.Other.IdToken)).Body));
        Assert.Empty(Documents((await server.QueryAsync("""{"collection":"secrets"}""", server.Owner.IdToken)).Body));
    }

    private static List<string> Documents(JsonNode? body) =>
        body!["documents"]!.AsArray().Select(d => d!["path"]!.GetValue<string>()).ToList();
}
