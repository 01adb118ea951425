/*
 * Checks the in-memory database where timing and failures matter: stopping a listener, writes
 * without effect, a lost connection, and reads that are refused or cannot reach the store. Each
 * test drives the store directly through SetDocument, SetConnectionState, RefuseReads or
 * Unreachable, and collects what listeners hear in Recorders. Database and recorders share one
 * MainThread, so waiting on it or draining it settles what has been delivered.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Database;

/// <summary>The in-memory store stands in for the server in tests of the game, so it must behave like it.</summary>
public sealed class InMemoryDocumentDatabaseTests : IDisposable
{
    private static readonly DocumentPath Match = DocumentPath.Of("matches", "m1");
    /// <summary>
    /// Made anew for each test, since xUnit builds a new instance of the class per test, and
    /// released in Dispose.
    /// </summary>
    private readonly MainThread _mainThread = new();
    private readonly InMemoryDocumentDatabase _database;

    public InMemoryDocumentDatabaseTests()
    {
        _database = new InMemoryDocumentDatabase(_mainThread);
    }

    [Fact]
    public async Task A_snapshot_already_posted_when_the_listener_stops_is_dropped()
    {
        var seen = new Recorder<DocumentSnapshot>(_mainThread);
        IListenerRegistration? registration = null;
        await _mainThread.RunAsync(() => registration = _database.ListenDocument(Match, seen.Add));
        await seen.WaitForAsync(_ => true);

        // Write and stop happen inside one action on the main thread. The snapshot posted by the
        // write therefore cannot run until the listener has stopped, which is the very case under
        // test.
        await _mainThread.RunAsync(() =>
        {
            _database.SetDocument(Match, Turn(1));
            registration!.Dispose();
        });
        await _mainThread.DrainAsync();

        // The one value left is the first snapshot, taken before the document existed.
        Assert.Single(seen.Values);
    }

    [Fact]
    public async Task A_write_that_changes_nothing_announces_nothing()
    {
        var seen = new Recorder<DocumentSnapshot>(_mainThread);
        using var registration = _database.ListenDocument(Match, seen.Add);
        _database.SetDocument(Match, Turn(1));
        // Equal content again, so this must be silent: three writes give two announcements, and
        // with the initial missing snapshot the record reads false, true, true.
        _database.SetDocument(Match, Turn(1));
        _database.SetDocument(Match, Turn(2));

        await seen.WaitForAsync(s => s.Exists && (long)s.Data!["CurrentTurnNumber"]! == 2);

        Assert.Equal([false, true, true], seen.Values.Select(s => s.Exists));
    }

    [Fact]
    public async Task While_the_connection_is_lost_nothing_arrives_and_on_its_return_every_listener_gets_the_current_state()
    {
        var states = new Recorder<ConnectionState>(_mainThread);
        _database.ConnectionStateChanged += states.Add;
        var documents = new Recorder<DocumentSnapshot>(_mainThread);
        var queries = new Recorder<QuerySnapshot>(_mainThread);
        using var documentListener = _database.ListenDocument(Match, documents.Add);
        using var queryListener = _database.ListenQuery(Query.InCollection(Match.Parent), queries.Add);
        // Both first snapshots must be in before the connection drops, or the counts of one
        // checked below would not be settled.
        await documents.WaitForAsync(_ => true);
        await queries.WaitForAsync(_ => true);

        _database.SetConnectionState(ConnectionState.Lost);
        _database.SetDocument(Match, Turn(1));
        _database.SetDocument(Match, Turn(2));
        // Draining first gives a wrongly posted snapshot the chance to show up; checking at once
        // could pass too early.
        await _mainThread.DrainAsync();
        Assert.Single(documents.Values);
        Assert.Single(queries.Values);

        _database.SetConnectionState(ConnectionState.Connected);
        var fresh = await documents.WaitForAsync(s => s.Exists);
        var freshQuery = await queries.WaitForAsync(q => q.Documents.Count == 1);

        // Two writes were made while the connection was lost, and the listeners get the latest
        // state, turn 2.
        Assert.Equal(2L, fresh.Data!["CurrentTurnNumber"]);
        Assert.Equal(2L, freshQuery.Documents[0].Data!["CurrentTurnNumber"]);
        Assert.Equal([ConnectionState.Lost, ConnectionState.Connected], states.Values);
        Assert.True(states.AllOnMainThread && documents.AllOnMainThread && queries.AllOnMainThread);
    }

    [Fact]
    public async Task Refused_and_unreachable_reads_fail_with_their_kinds()
    {
        var refused = DocumentPath.Of("userprivatedata", "someone-else");
        _database.RefuseReads(refused);
        var errors = new Recorder<BackendException>(_mainThread);
        var seen = new Recorder<DocumentSnapshot>(_mainThread);

        // For a listener the refusal arrives through the error callback, whereas GetAsync throws
        // it; the snapshot callback must stay unused, as the last assertion checks.
        using var listener = _database.ListenDocument(refused, seen.Add, errors.Add);

        Assert.Equal(BackendErrorKind.PermissionDenied, (await errors.WaitForAsync(_ => true)).Kind);
        Assert.Equal(BackendErrorKind.PermissionDenied, (await Assert.ThrowsAsync<BackendException>(() => _database.GetAsync(refused))).Kind);
        // From here the reads use Match, which was not refused, so the failure can only come from
        // the store being unreachable.
        _database.Unreachable = true;
        Assert.Equal(BackendErrorKind.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => _database.GetAsync(Match))).Kind);
        Assert.Equal(BackendErrorKind.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => _database.QueryAsync(Query.InCollection(Match.Parent)))).Kind);
        Assert.Equal(0, seen.Count);
    }

    private static Dictionary<string, object?> Turn(long turn) => new() { ["CurrentTurnNumber"] = turn };

    public void Dispose() => _mainThread.Dispose();
}
