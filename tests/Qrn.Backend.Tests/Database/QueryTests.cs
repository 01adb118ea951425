/*
 * Runs the shared query cases against the in-memory store and the server, once as a single read
 * and once through a listener. Both tests open a harness, resolve the case for its user, write the
 * fixture and compare ids in order. Results are first narrowed to the fixture's own paths, so
 * other documents in a store do not disturb the comparison.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Database;

public class QueryTests
{
    public static IEnumerable<object[]> Cases => QueryCases.Names(Stores.InMemory, Stores.Server);

    public static IEnumerable<object[]> CasesWithResults => QueryCases.NamesWithResults(Stores.InMemory, Stores.Server);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_query_returns_exactly_the_expected_documents_in_order(string store, string caseName)
    {
        await using var harness = await Stores.OpenAsync(store);
        var c = QueryCases.All[caseName];
        var fixture = QueryCases.Resolve(c, harness.Me).ToList();
        foreach (var (path, data) in fixture)
        {
            await harness.WriteAsync(path, data);
        }

        var result = await harness.Database.QueryAsync(c.Query(harness.Me));

        // Stores may hold documents of their own (seed data); only the fixture's are judged.
        var fixturePaths = fixture.Select(f => f.Path.Text).ToHashSet();
        // Filtering goes by full path, as an id alone may occur in several collections; Where
        // keeps the order, so the query's own sorting is still judged.
        Assert.Equal(c.Expected, result.Documents.Where(d => fixturePaths.Contains(d.Path)).Select(d => d.Id));
    }

    [Theory]
    [MemberData(nameof(CasesWithResults))]
    public async Task A_query_listener_sees_the_result_grow_and_shrink(string store, string caseName)
    {
        await using var harness = await Stores.OpenAsync(store);
        var c = QueryCases.All[caseName];
        var fixture = QueryCases.Resolve(c, harness.Me).ToList();
        var fixturePaths = fixture.Select(f => f.Path.Text).ToHashSet();
        var seen = new Recorder<string[]>(harness.MainThread);
        using var registration = harness.Database.ListenQuery(
            c.Query(harness.Me),
            snapshot => seen.Add(snapshot.Documents.Where(d => fixturePaths.Contains(d.Path)).Select(d => d.Id).ToArray()));
        // The empty first result is awaited before any write, so the growth that follows is seen
        // by a listener already at work.
        await seen.WaitForAsync(ids => ids.Length == 0);

        foreach (var (path, data) in fixture)
        {
            await harness.WriteAsync(path, data);
        }

        // Documents are written one at a time, so partial results may arrive in between; only
        // reaching the full list counts.
        await seen.WaitForAsync(ids => ids.SequenceEqual(c.Expected));
        int filled = seen.Count;
        foreach (var (path, _) in fixture)
        {
            await harness.DeleteAsync(path);
        }

        // Skips everything recorded up to the filled result, because the empty list from the start
        // would otherwise satisfy this wait.
        await seen.WaitForAsync(ids => ids.Length == 0, after: filled);
        Assert.True(seen.AllOnMainThread);
    }
}
