/*
 * Runs JSON queries of the client's shapes through the parser and the store, and compares the
 * resulting document paths. Each test stores documents that fail a single condition next to ones
 * that match, so a loosened rule shows up as an extra path. Results are expected in path order
 * unless the query sorts, and ties in a sort fall back to path. The last tests need no stored
 * data: they check which queries the parser refuses and where its size limits lie.
 */
using System.Text.Json;
using Qrn.Server.Documents;

namespace Qrn.Server.Tests.Documents;

/// <summary>The queries the client runs, each against a small fixture.</summary>
public sealed class QueryTests : IDisposable
{
    private const string Me = "me";
    private const string Other = "other";
    private readonly StoreFixture _store = new();

    /// <summary>
    /// Malformed queries surface here as FormatException, before the store is involved.
    /// </summary>
    private static Query Parse(string json) => QueryJson.Read(JsonDocument.Parse(json).RootElement);

    private static readonly string Lobby = $$$"""
        {"collection":"matches","where":{"and":[
          {"or":[
            {"or":[{"field":"WinningPlayerId","equals":{"text":""}},{"field":"WinningPlayerId","equals":{"null":null}}]},
            {"or":[
              {"and":[{"field":"Player1Id","equals":{"text":"{{{Me}}}"}},{"field":"Player1ViewedOutcome","equals":{"bool":false}}]},
              {"and":[{"field":"Player2Id","equals":{"text":"{{{Me}}}"}},{"field":"Player2ViewedOutcome","equals":{"bool":false}}]}
            ]}
          ]},
          {"or":[{"field":"Player1Id","equals":{"text":"{{{Me}}}"}},{"field":"Player2Id","equals":{"text":"{{{Me}}}"}}]}
        ]}}
        """;

    /// <summary>
    /// Setting withWinner to false leaves the key out entirely, which is different from storing a
    /// null winner: an equals-null condition matches the latter only.
    /// </summary>
    private static (string, object?)[] Match(string p1, string p2, object? winner, bool p1Viewed = false, bool p2Viewed = false, bool withWinner = true)
    {
        var fields = new List<(string, object?)> { ("Player1Id", p1), ("Player2Id", p2), ("Player1ViewedOutcome", p1Viewed), ("Player2ViewedOutcome", p2Viewed) };
        if (withWinner) fields.Add(("WinningPlayerId", winner));
        return [.. fields];
    }

    [Fact]
    public async Task Lobby_query_returns_running_and_unviewed_matches_of_mine_only()
    {
        await _store.SetAsync("matches/a-running", Match(Me, Other, ""));
        // Viewed, so only the running-match branch could take it, and a missing key matches nothing.
        await _store.SetAsync("matches/b-no-winner-key", Match(Me, Other, null, p1Viewed: true, withWinner: false));
        await _store.SetAsync("matches/c-null-winner", Match(Other, Me, null));
        await _store.SetAsync("matches/d-finished-unviewed", Match(Me, Other, Other));
        // Differs from d only in the viewed flag of my own seat, which is what removes it.
        await _store.SetAsync("matches/e-finished-viewed", Match(Me, Other, Other, p1Viewed: true));
        await _store.SetAsync("matches/f-opponent-viewed", Match(Other, Me, Me, p1Viewed: true));
        // Passes the running-match branch through its empty winner, so only the ownership half of
        // the query keeps it out.
        await _store.SetAsync("matches/g-not-mine", Match(Other, "third", ""));
        // Would match on its fields, but a collection query covers the exact path "matches" and
        // not a nested collection with the same last segment.
        await _store.SetAsync("tournaments/T/matches/h-tournament", Match(Me, Other, ""));

        Assert.Equal(["matches/a-running", "matches/c-null-winner", "matches/d-finished-unviewed", "matches/f-opponent-viewed"],
            _store.Paths(Parse(Lobby)));
        // The opponent has viewed f, so it is gone from their lobby while it stays in mine.
        Assert.DoesNotContain("matches/f-opponent-viewed", _store.Paths(Parse(Lobby.Replace($"\"{Me}\"", $"\"{Other}\""))));
    }

    /// <summary>
    /// A collection group spans collections by their last segment, wherever they are nested. The
    /// documents are stored out of path order, so the expected order cannot come from insertion.
    /// </summary>
    [Fact]
    public async Task Ticket_group_query_finds_my_unviewed_tickets_in_every_tournament_in_path_order()
    {
        await _store.SetAsync("tournaments/T2/tournamententrytickets/k1", ("UserId", Me), ("HasViewedOutcome", false));
        await _store.SetAsync("tournaments/T1/tournamententrytickets/k9", ("UserId", Me), ("HasViewedOutcome", false));
        await _store.SetAsync("tournaments/T1/tournamententrytickets/k2", ("UserId", Other), ("HasViewedOutcome", false));
        await _store.SetAsync("tournaments/T3/tournamententrytickets/k3", ("UserId", Me), ("HasViewedOutcome", true));
        // A top-level collection belongs to the group too. It sorts first because "tournamente"
        // comes before "tournaments".
        await _store.SetAsync("tournamententrytickets/top", ("UserId", Me), ("HasViewedOutcome", false));
        var query = Parse($$$"""
            {"collectionGroup":"tournamententrytickets","where":{"and":[
              {"field":"UserId","equals":{"text":"{{{Me}}}"}},{"field":"HasViewedOutcome","equals":{"bool":false}}]}}
            """);
        Assert.Equal(["tournamententrytickets/top", "tournaments/T1/tournamententrytickets/k9", "tournaments/T2/tournamententrytickets/k1"],
            _store.Paths(query));
    }

    [Fact]
    public async Task Document_id_filter_picks_one_document_of_the_collection()
    {
        await _store.SetAsync("tournaments/T1", ("Nickname", "one"));
        await _store.SetAsync("tournaments/T2", ("Nickname", "two"));
        // Has the same document id in another collection, so a filter that ignored the collection
        // would return two paths.
        await _store.SetAsync("other/T1", ("Nickname", "elsewhere"));
        Assert.Equal(["tournaments/T1"], _store.Paths(Parse("""{"collection":"tournaments","where":{"documentId":"T1"}}""")));
        // An id that is not stored gives an empty result, not an error.
        Assert.Empty(_store.Paths(Parse("""{"collection":"tournaments","where":{"documentId":"T9"}}""")));
    }

    [Fact]
    public async Task Field_names_are_matched_with_their_exact_case()
    {
        await _store.SetAsync("tournaments/T/matches/m", ("WinningPlayerId", ""), ("Player1Id", Me), ("Player2Id", Other));
        // The winner condition matches the stored document, so the empty result comes from the
        // lower-case p in the player fields alone.
        var lowerCamel = Parse($$$"""
            {"collection":"tournaments/T/matches","where":{"and":[
              {"or":[{"field":"WinningPlayerId","equals":{"text":""}},{"field":"WinningPlayerId","equals":{"null":null}}]},
              {"or":[{"field":"player1Id","equals":{"text":"{{{Me}}}"}},{"field":"player2Id","equals":{"text":"{{{Me}}}"}}]}]}}
            """);
        Assert.Empty(_store.Paths(lowerCamel));
        // The control: the same document is found once the field name has its stored case.
        Assert.Single(_store.Paths(Parse("""{"collection":"tournaments/T/matches","where":{"field":"Player1Id","equals":{"text":"me"}}}""")));
    }

    [Fact]
    public async Task Open_tournaments_query_keeps_kinds_strict()
    {
        // inviteOnly is typed as object so that a row can hold a number where the others hold a
        // bool.
        static (string, object?)[] T(object? inviteOnly, bool filled, bool active) =>
            [("InviteOnly", inviteOnly), ("Filled", filled), ("Active", active)];
        await _store.SetAsync("tournaments/open-02", T(false, false, true));
        await _store.SetAsync("tournaments/open-01", T(false, false, true));
        // 0L is not false: equality needs the same kind, so this document stays out although its
        // other two fields match.
        await _store.SetAsync("tournaments/int-zero", T(0L, false, true));
        await _store.SetAsync("tournaments/private", T(true, false, true));
        await _store.SetAsync("tournaments/filled", T(false, true, true));
        await _store.SetAsync("tournaments/inactive", T(false, false, false));
        var query = Parse("""
            {"collection":"tournaments","where":{"and":[{"field":"InviteOnly","equals":{"bool":false}},
              {"field":"Filled","equals":{"bool":false}},{"field":"Active","equals":{"bool":true}}]}}
            """);
        Assert.Equal(["tournaments/open-01", "tournaments/open-02"], _store.Paths(query));
    }

    /// <summary>
    /// Two ways to be left out: d passes the filter but lacks the CreatedAt key it would be sorted
    /// by, while e and f fail the filter, f because 3.0 is not the integer 3. Both e and f have the
    /// largest times, so they would head the list if they slipped through.
    /// </summary>
    [Fact]
    public async Task Ledger_query_orders_newest_first_and_leaves_out_other_kinds_and_missing_keys()
    {
        const string ledger = "userprivatedata/me/usertransactions";
        await _store.SetAsync($"{ledger}/a", ("EvidenceType", 3L), ("CreatedAt", 3L));
        await _store.SetAsync($"{ledger}/b", ("EvidenceType", 3L), ("CreatedAt", 1L));
        await _store.SetAsync($"{ledger}/c", ("EvidenceType", 3L), ("CreatedAt", 2L));
        await _store.SetAsync($"{ledger}/d-no-time", ("EvidenceType", 3L));
        await _store.SetAsync($"{ledger}/e-tournament", ("EvidenceType", 2L), ("CreatedAt", 5L));
        await _store.SetAsync($"{ledger}/f-real", ("EvidenceType", 3.0), ("CreatedAt", 6L));
        var query = Parse($$$"""
            {"collection":"{{{ledger}}}","where":{"field":"EvidenceType","equals":{"int":3}},
             "orderBy":{"field":"CreatedAt","direction":"descending"}}
            """);
        Assert.Equal([$"{ledger}/a", $"{ledger}/c", $"{ledger}/b"], _store.Paths(query));
    }

    [Fact]
    public async Task Ties_in_the_order_go_by_path_and_ascending_is_the_default_direction()
    {
        // c/z is written before c/a with the same N, so only the tie-break by path can put c/a
        // first. The double 0.5 sorts below the long 1, since ordering compares numbers across
        // kinds.
        await _store.SetAsync("c/z", ("N", 1L));
        await _store.SetAsync("c/a", ("N", 1L));
        await _store.SetAsync("c/m", ("N", 0.5));
        Assert.Equal(["c/m", "c/a", "c/z"], _store.Paths(Parse("""{"collection":"c","orderBy":{"field":"N"}}""")));
    }

    /// <summary>
    /// The rows break one rule each: no source, two sources, a document path as collection, a slash
    /// in a group name, an empty condition list, a field without equals, an untagged value, an
    /// unknown operator, an unknown direction and too much nesting.
    /// </summary>
    [Theory]
    [InlineData("""{"where":{"documentId":"x"}}""")]
    [InlineData("""{"collection":"c","collectionGroup":"c"}""")]
    [InlineData("""{"collection":"c/d"}""")]
    [InlineData("""{"collectionGroup":"a/b"}""")]
    [InlineData("""{"collection":"c","where":{"and":[]}}""")]
    [InlineData("""{"collection":"c","where":{"field":"A"}}""")]
    [InlineData("""{"collection":"c","where":{"field":"A","equals":3}}""")]
    [InlineData("""{"collection":"c","where":{"field":"A","greaterThan":{"int":3}}}""")]
    [InlineData("""{"collection":"c","orderBy":{"field":"A","direction":"up"}}""")]
    [InlineData("""{"collection":"c","where":{"and":[{"and":[{"and":[{"and":[{"and":[{"and":[{"and":[{"and":[{"documentId":"x"}]}]}]}]}]}]}]}]}}""")]
    public void Malformed_queries_are_refused(string json) => Assert.Throws<FormatException>(() => Parse(json));

    [Fact]
    public void Eight_levels_and_thirty_conditions_are_the_limits()
    {
        // Seven nested ands plus the documentId leaf make eight levels. The last malformed query
        // above has eight ands, so its leaf sits on level nine and is refused.
        Assert.NotNull(Parse("""{"collection":"c","where":{"and":[{"and":[{"and":[{"and":[{"and":[{"and":[{"and":[{"documentId":"x"}]}]}]}]}]}]}]}}"""));
        // Builds n distinct leaves, d0 to d(n-1), joined by commas. Thirty under one or are
        // accepted and thirty-one refused, which fixes the limit from both sides.
        string Leaves(int n) => string.Join(",", Enumerable.Range(0, n).Select(i => $$$"""{"documentId":"d{{{i}}}"}"""));
        Assert.NotNull(Parse($$$"""{"collection":"c","where":{"or":[{{{Leaves(30)}}}]}}"""));
        Assert.Throws<FormatException>(() => Parse($$$"""{"collection":"c","where":{"or":[{{{Leaves(31)}}}]}}"""));
    }

    public void Dispose() => _store.Dispose();
}
