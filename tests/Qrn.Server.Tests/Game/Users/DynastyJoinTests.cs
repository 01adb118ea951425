/*
 * Checks how joining by code places users in a dynasty, by posting to the join endpoint and
 * reading the stored documents directly. PlayerAsync supplies a user with the code that others
 * join by, while List, Dynasty and Snapshot turn the documents into values that can be compared. A
 * member's DynastyId names the leader at the top, and position n of TierCounts counts the members
 * at tier n, with the leader at position 0.
 */
using System.Net;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Users;

public sealed class DynastyJoinTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Ensure must succeed before the code is read, and the code comes from the stored public
    /// document, not from a reply.
    /// </summary>
    private async Task<(Session Who, string Code)> PlayerAsync()
    {
        var me = await server.NewAccountAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        return (me, (string)server.Document("userpublicdata/" + me.Uid)!["Code"]!);
    }

    /// <summary>
    /// The cast fails the test if the field holds something other than a list.
    /// </summary>
    private IReadOnlyList<object?> List(string path, string key) => (IReadOnlyList<object?>)server.Document(path)![key]!;

    [Fact]
    public async Task Members_join_one_generation_below_their_inviter_with_the_lineage_down_to_them()
    {
        var (leader, leaderCode) = await PlayerAsync();
        var (child, childCode) = await PlayerAsync();
        var (grandchild, _) = await PlayerAsync();

        // The code is sent in lower case, so its letter case must not matter to the lookup.
        GameHttp.AssertOk(await server.PostGameAsync("/Dynasty/Join/" + leaderCode.ToLowerInvariant(), child));
        // Ten seconds between the joins give them different times, so the InvitedDate checked
        // below can only come from the second one.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        GameHttp.AssertOk(await server.PostGameAsync("/Dynasty/Join/" + childCode, grandchild));

        Assert.Equal((leader.Uid, 1L), Dynasty(child.Uid));
        // The grandchild used the child's code, yet belongs to the leader's dynasty: the id is
        // inherited and the tier is the inviter's plus one, 1 + 1 = 2.
        Assert.Equal((leader.Uid, 2L), Dynasty(grandchild.Uid));
        Assert.Equal([leader.Uid], List($"dynasties/{leader.Uid}/tier1/{child.Uid}", "Lineage"));
        var member = server.Document($"dynasties/{leader.Uid}/tier2/{grandchild.Uid}")!;
        // The lineage runs from the leader down to the direct inviter and leaves out the member
        // itself.
        Assert.Equal([leader.Uid, child.Uid], (IReadOnlyList<object?>)member["Lineage"]!);
        Assert.Equal(server.Clock.NowMilliseconds, member["InvitedDate"]);
        Assert.Equal([1L, 1L, 1L], List("dynasties/" + leader.Uid, "TierCounts"));
        // The joiners' own dynasties stay as they were.
        Assert.Equal([1L], List("dynasties/" + child.Uid, "TierCounts"));
    }

    [Fact]
    public async Task Concurrent_joins_under_one_inviter_are_all_counted()
    {
        var (leader, code) = await PlayerAsync();
        var joiners = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => PlayerAsync()));
        // WhenAll starts the six requests before waiting for any reply, so they compete for the
        // same TierCounts. An update lost between them would leave the second count below 6.
        var replies = await Task.WhenAll(joiners.Select(j => server.PostGameAsync("/Dynasty/Join/" + code, j.Who)));
        Assert.All(replies, GameHttp.AssertOk);
        Assert.Equal([1L, 6L], List("dynasties/" + leader.Uid, "TierCounts"));
    }

    [Fact]
    public async Task Joins_that_cannot_apply_are_refused_and_change_nothing()
    {
        var (leader, leaderCode) = await PlayerAsync();
        var (member, memberCode) = await PlayerAsync();
        var (other, otherCode) = await PlayerAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/Dynasty/Join/" + leaderCode, member));
        // Taken after the one valid join, because the second and third rows below depend on the
        // member already being in the leader's dynasty.
        var before = Snapshot(leader, member, other);

        // Conflict means the code exists but the caller may not use it, NotFound that it leads to
        // nobody. The last row keeps seven characters of a valid code and ends in a dash, so a
        // matching prefix is not enough.
        foreach (var (who, code, status) in new[]
                 {
                     (leader, leaderCode, HttpStatusCode.Conflict),   // one's own code
                     (member, otherCode, HttpStatusCode.Conflict),    // already in a dynasty
                     (leader, memberCode, HttpStatusCode.Conflict),   // the inviter is in the caller's own dynasty
                     (other, "ZZZZZZZZ", HttpStatusCode.NotFound),    // nobody has it
                     (other, "ABC", HttpStatusCode.NotFound),         // too short to be a code
                     (other, leaderCode[..7] + "-", HttpStatusCode.NotFound),
                 })
        {
            Assert.Equal(status, (await server.PostGameAsync("/Dynasty/Join/" + code, who)).Status);
        }
        Assert.Equal(before, Snapshot(leader, member, other));
    }

    private (string, long) Dynasty(string uid)
    {
        var pub = server.Document("userpublicdata/" + uid)!;
        return ((string)pub["DynastyId"]!, (long)pub["DynastyTier"]!);
    }

    /// <summary>
    /// Gives one text per user from dynasty id, tier and tier counts, so a single comparison covers
    /// them all. After the member's join the leader's counts read "1,1" and the other two users'
    /// read "1".
    /// </summary>
    private string Snapshot(params Session[] users) => string.Join("|", users.Select(u =>
        $"{Dynasty(u.Uid)}:{string.Join(",", List("dynasties/" + u.Uid, "TierCounts"))}"));
}
