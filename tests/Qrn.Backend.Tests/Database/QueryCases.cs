/*
 * Supplies named query cases that tests run against several stores. All maps a case name to a
 * query, the documents to write and the ids expected back; Names and NamesWithResults pair those
 * names with stores to form test rows, and the second leaves out cases with an empty result. A
 * test looks its case up by name and passes it to Resolve with the reader's uid before writing
 * anything. Until then paths and values still contain the "{me}" marker. The private helpers build
 * the documents, with fields that each query examines.
 */
using Qrn.Backend.Database;

namespace Qrn.Backend.Tests.Database;

/// <summary>
/// The queries the game runs, each with a small fixture and the ids it must return, in order.
/// "{me}" in a path or value stands for the reading user's uid.
/// </summary>
public static class QueryCases
{
    /// <summary>
    /// Query is a function because the uid is known only once a store is open. Fixture order is the
    /// order of writing and is often deliberately different from Expected, which is the order the
    /// query must return. Resolve replaces the marker only in paths and top-level text values, so
    /// "{me}" inside a nested list or map would be left as it is.
    /// </summary>
    public sealed record Case(Func<string, Query> Query, (string Path, Dictionary<string, object?> Data)[] Fixture, string[] Expected);

    /// <summary>
    /// The opponent or stranger in the fixtures; it must differ from the reader's uid, or the cases
    /// about other people's documents would match.
    /// </summary>
    private const string Other = "other000000000000000000000000";

    /// <summary>
    /// Several skirmish cases turn on one detail. With no WinningPlayerId key, neither the empty
    /// nor the null comparison matches, and p1Viewed is true there so that the not-viewed branch
    /// cannot match instead. In "finished and viewed by me", Player2ViewedOutcome is false, but
    /// player 2 is someone else, so that flag must not count for the reader. The path order case
    /// writes m2 before m1 and expects m1 first.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Case> All = new Dictionary<string, Case>
    {
        ["skirmishes: running with an empty winner"] = new(Skirmishes, [("matches/m1", Match(winner: "", p1Viewed: false))], ["m1"]),
        ["skirmishes: a stored null winner counts as running"] = new(Skirmishes, [("matches/m1", Match(winner: null, p1Viewed: false))], ["m1"]),
        ["skirmishes: a missing winner key matches nothing"] = new(Skirmishes, [("matches/m1", Without(Match(winner: "", p1Viewed: true), "WinningPlayerId"))], []),
        ["skirmishes: finished and not viewed by me"] = new(Skirmishes, [("matches/m1", Match(winner: Other, p1Viewed: false, p2Viewed: true))], ["m1"]),
        ["skirmishes: finished and viewed by me"] = new(Skirmishes, [("matches/m1", Match(winner: Other, p1Viewed: true, p2Viewed: false))], []),
        ["skirmishes: tournament matches are another collection"] = new(Skirmishes, [("tournaments/T/matches/m1", Match(winner: "", p1Viewed: false))], []),
        ["skirmishes: path order"] = new(Skirmishes, [("matches/m2", Match(winner: "", p1Viewed: false)), ("matches/m1", Match(winner: "", p1Viewed: false))], ["m1", "m2"]),
        ["tickets: mine in every tournament, in path order"] = new(
            me => Query.InCollectionGroup("tournamententrytickets").Filtered(Filter.And(Filter.EqualTo("UserId", me), Filter.EqualTo("HasViewedOutcome", false))),
            [
                ("tournaments/T2/tournamententrytickets/k2", Ticket("{me}", viewed: false)),
                ("tournaments/T1/tournamententrytickets/k1", Ticket("{me}", viewed: false)),
                ("tournaments/T1/tournamententrytickets/k3", Ticket("{me}", viewed: true)),
                ("tournaments/T1/tournamententrytickets/k4", Ticket(Other, viewed: false)),
            ],
            ["k1", "k2"]),
        ["tournament by document id"] = new(
            _ => Query.InCollection(CollectionPath.Of("tournaments")).Filtered(Filter.DocumentIdIs("t2")),
            [("tournaments/t1", Tournament(false, false, true)), ("tournaments/t2", Tournament(false, false, true))],
            ["t2"]),
        ["open tournaments: kinds are strict and every flag counts"] = new(
            _ => Query.InCollection(CollectionPath.Of("tournaments")).Filtered(Filter.And(Filter.EqualTo("InviteOnly", false), Filter.EqualTo("Filled", false), Filter.EqualTo("Active", true))),
            [
                ("tournaments/t1", Tournament(false, false, true)),
                ("tournaments/t2", With(Tournament(false, false, true), "InviteOnly", 0L)),
                ("tournaments/t3", Tournament(false, true, true)),
                ("tournaments/t4", Tournament(false, false, false)),
                ("tournaments/t5", Tournament(false, false, true)),
            ],
            ["t1", "t5"]),
        ["card payments newest first, undated left out, kinds strict"] = new(
            me => Query.InCollection(CollectionPath.Of("userprivatedata", me, "usertransactions")).Filtered(Filter.EqualTo("EvidenceType", 3)).OrderBy("CreatedAt", SortDirection.Descending),
            [
                ("userprivatedata/{me}/usertransactions/a", Entry(3L, 3L)),
                ("userprivatedata/{me}/usertransactions/b", Entry(3L, 1L)),
                ("userprivatedata/{me}/usertransactions/c", Entry(3L, 2L)),
                ("userprivatedata/{me}/usertransactions/d", Without(Entry(3L, 4L), "CreatedAt")),
                ("userprivatedata/{me}/usertransactions/e", Entry(2L, 5L)),
                ("userprivatedata/{me}/usertransactions/f", Entry(3.0, 6L)),
            ],
            ["a", "c", "b"]),
    };

    /// <summary>
    /// Gives the full cross product, each row holding the store and then the case name, in the
    /// order of the test's parameters. Two stores and eleven cases give 22 rows.
    /// </summary>
    public static IEnumerable<object[]> Names(params string[] stores) =>
        from store in stores from name in All.Keys select new object[] { store, name };

    /// <summary>The cases whose result is not empty: a listener can watch those fill and empty again.</summary>
    public static IEnumerable<object[]> NamesWithResults(params string[] stores) =>
        from store in stores from pair in All where pair.Value.Expected.Length > 0 select new object[] { store, pair.Key };

    /// <summary>The lobby's skirmish query: mine while running, or finished and not yet viewed by me.</summary>
    private static Query Skirmishes(string me) =>
        Query.InCollection(CollectionPath.Of("matches")).Filtered(Filter.And(
            Filter.Or(
                Filter.Or(Filter.EqualTo("WinningPlayerId", ""), Filter.EqualTo("WinningPlayerId", null)),
                Filter.Or(
                    Filter.And(Filter.EqualTo("Player1Id", me), Filter.EqualTo("Player1ViewedOutcome", false)),
                    Filter.And(Filter.EqualTo("Player2Id", me), Filter.EqualTo("Player2ViewedOutcome", false)))),
            Filter.Or(Filter.EqualTo("Player1Id", me), Filter.EqualTo("Player2Id", me))));

    /// <summary>
    /// The reader is always player 1 here, so p1Viewed is the reader's own flag and p2Viewed the
    /// opponent's.
    /// </summary>
    private static Dictionary<string, object?> Match(string? winner, bool p1Viewed, bool p2Viewed = false) => new()
    {
        ["Player1Id"] = "{me}",
        ["Player2Id"] = Other,
        ["WinningPlayerId"] = winner,
        ["Player1ViewedOutcome"] = p1Viewed,
        ["Player2ViewedOutcome"] = p2Viewed,
        ["Commands"] = new List<object?>(),
        ["CurrentTurnNumber"] = 0L,
    };

    /// <summary>
    /// The ticket case spreads these over two tournaments and writes T2's first. k1 comes before k2
    /// because T1 sorts before T2 in the path; k3 drops out as viewed and k4 as another user's.
    /// </summary>
    private static Dictionary<string, object?> Ticket(string user, bool viewed) => new() { ["UserId"] = user, ["HasViewedOutcome"] = viewed, ["MatchIds"] = new List<object?>() };

    /// <summary>
    /// In the open tournaments case only t1 and t5 pass: t2 stores InviteOnly as 0L, which is not
    /// false, t3 is filled and t4 is not active.
    /// </summary>
    private static Dictionary<string, object?> Tournament(bool inviteOnly, bool filled, bool active) => new()
    {
        ["InviteOnly"] = inviteOnly,
        ["Filled"] = filled,
        ["Active"] = active,
        ["HostId"] = "",
        ["FixedPoolParticipants"] = new List<object?>(),
    };

    /// <summary>
    /// evidenceType is an object so that a case can store 3L or 3.0. Newest first gives a (3), c
    /// (2), b (1). The excluded entries have the later dates: d had 4 before its CreatedAt was
    /// removed, e has 5 but another type, and f has 6 but a real 3.0. Any of them slipping through
    /// would therefore show at the front.
    /// </summary>
    private static Dictionary<string, object?> Entry(object evidenceType, long createdAt) => new()
    {
        ["UserId"] = "{me}",
        ["EvidenceType"] = evidenceType,
        ["CreatedAt"] = createdAt,
        ["Dollars"] = 25.0,
    };

    private static Dictionary<string, object?> Without(Dictionary<string, object?> data, string key)
    {
        // Changes the dictionary it was given and returns the same one, which is fine only because
        // callers pass one freshly built by a helper above.
        data.Remove(key);
        return data;
    }

    private static Dictionary<string, object?> With(Dictionary<string, object?> data, string key, object? value)
    {
        // Also edits in place; an existing key is overwritten, as when InviteOnly false becomes
        // 0L.
        data[key] = value;
        return data;
    }

    /// <summary>The fixture with "{me}" replaced by the reading user's uid, in paths and in text values.</summary>
    public static IEnumerable<(DocumentPath Path, Dictionary<string, object?> Data)> Resolve(Case c, string me) =>
        c.Fixture.Select(f => (
            DocumentPath.Parse(f.Path.Replace("{me}", me, StringComparison.Ordinal)),
            f.Data.ToDictionary(p => p.Key, p => p.Value is string s ? (object?)s.Replace("{me}", me, StringComparison.Ordinal) : p.Value)));
}
