/*
 * Checks invite codes for users and tournaments with the same tests, run once per collection name.
 * Codes maps the name to its InviteCodes instance, whose lookup must use an index and see only its
 * own collection.
 */
using Qrn.Server.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Common;

public sealed class InviteCodeTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    public static TheoryData<string> Kinds => new() { "userpublicdata", "tournaments" };

    /// <summary>
    /// Any name other than "tournaments" falls to the user codes.
    /// </summary>
    private static InviteCodes Codes(string collection) =>
        collection == "tournaments" ? InviteCodes.Tournaments : InviteCodes.Users;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_code_is_looked_up_through_its_index_not_by_reading_the_collection(string collection) =>
        QueryPlan.AssertReadsThrough(server.Server, Codes(collection).LookupSql,
            collection == "tournaments" ? "documents_tournament_codes" : "documents_user_codes", ("$code", "ABCDEFGH"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_code_is_taken_exactly_when_a_document_of_its_collection_holds_it(string collection)
    {
        var codes = Codes(collection);
        await server.WriteAsync($"{collection}/holder{collection}", new Dictionary<string, object?> { [codes.Key] = "TAKEN234" });
        // The same field in a foreign collection must not make a code count as taken.
        await server.WriteAsync($"elsewhere/{collection}", new Dictionary<string, object?> { [codes.Key] = "OTHER234" });
        await server.Server.Documents.WriteAsync(tx =>
        {
            Assert.True(codes.IsTaken(tx, "TAKEN234"));
            Assert.False(codes.IsTaken(tx, "OTHER234"));
            // Codes are compared case-sensitively.
            Assert.False(codes.IsTaken(tx, "taken234"));
            Assert.Equal($"{collection}/holder{collection}", Assert.Single(codes.Holders(tx, "TAKEN234")).Path.Text);
            // The generator gets the same transaction, so its result is checked against the very
            // state it was drawn from.
            var fresh = GameIds.NewUniqueInviteCode(tx, collection, codes.Key);
            Assert.False(codes.IsTaken(tx, fresh));
        });
    }
}
