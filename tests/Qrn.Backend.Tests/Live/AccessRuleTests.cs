/*
 * Checks which tournaments the signed-in user can find by id, given the server's access rules. A
 * document is written, then the same query is made as a single read and as a listener, and both
 * must agree.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Live;

/// <summary>What the server's access rules let the library see, as the game's screens query it.</summary>
public sealed class AccessRuleTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit calls InitializeAsync before each test case, so the field is set by the time a test
    /// reads it, and each case has its own harness.
    /// </summary>
    private ServerHarness _harness = null!;

    public async Task InitializeAsync() => _harness = await ServerHarness.StartAsync();

    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    [Theory]
    [InlineData("public", true)]
    [InlineData("private, hosted by me", true)]
    [InlineData("private, I am in the pool", true)]
    [InlineData("private, not mine", false)]
    public async Task A_tournament_by_id_is_found_only_when_readable(string kind, bool found)
    {
        string me = _harness.Me;
        var data = new Dictionary<string, object?>
        {
            ["InviteOnly"] = kind != "public",
            ["InviteCode"] = kind == "public" ? "" : "ABCDEFGH",
            ["HostId"] = kind == "private, hosted by me" ? me : "someone",
            ["FixedPoolParticipants"] = new List<object?> { kind == "private, I am in the pool" ? me : "someone" },
        };
        await _harness.Server.WriteAsync("tournaments/t1", data);
        var query = Query.InCollection(CollectionPath.Of("tournaments")).Filtered(Filter.DocumentIdIs("t1"));
        var seen = new Recorder<QuerySnapshot>(_harness.MainThread);

        var once = await _harness.Database.QueryAsync(query);
        using var listener = _harness.Database.ListenQuery(query, seen.Add);
        // A first snapshot is awaited even for the unreadable tournament: it must come as an empty
        // result, not as an error or silence.
        var live = await seen.WaitForAsync(_ => true);

        Assert.Equal(found ? ["t1"] : [], once.Documents.Select(d => d.Id));
        Assert.Equal(found ? ["t1"] : [], live.Documents.Select(d => d.Id));
    }
}
