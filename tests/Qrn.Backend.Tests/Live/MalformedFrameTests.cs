/*
 * Runs a listener against a fake peer that sends several unusable frames and then one good one.
 * The peer waits for the client's first message, sends the frames in order and keeps the socket
 * open. The test builds the connection, database and push service by hand on that address, then
 * checks that only the good snapshot gets through and that the log mentions the bad frames.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qrn.Backend.Connection;
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Live;

/// <summary>A peer that sends frames the library cannot use: they are skipped, and the listener goes on.</summary>
public sealed class MalformedFrameTests : IAsyncLifetime
{
    /// <summary>
    /// In order: plain text, a document frame without seq or snapshot, an integer that is not a
    /// number, an id the test never asked for, a push whose message is text, and finally the good
    /// snapshot. The order matters, since the good frame proves the listener outlived the others.
    /// </summary>
    private static readonly string[] Frames =
    [
        "not json",
        """{"op":"document","id":1}""",
        """{"op":"document","id":1,"seq":0,"snapshot":{"path":"matches/m1","exists":true,"data":{"Bad":{"int":"x"}}}}""",
        """{"op":"document","id":99,"seq":0,"snapshot":{"path":"matches/m9","exists":false,"data":null}}""",
        """{"op":"push","message":"not an object"}""",
        """{"op":"document","id":1,"seq":1,"snapshot":{"path":"matches/m1","exists":true,"version":2,"data":{"Turn":{"int":2}}}}""",
    ];

    private readonly MainThread _mainThread = new();
    private readonly TempFolder _profile = new();
    private readonly List<string> _log = [];
    private FakePeer _peer = null!;
    private Uri _address = null!;

    public async Task InitializeAsync()
    {
        _peer = await FakePeer.StartAsync(app => app.Map("/backend/v1/listen", async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            // Sending waits for the client's first message, so the frames do not go out before the
            // client has spoken.
            await socket.ReceiveAsync(buffer, CancellationToken.None);
            foreach (string frame in Frames)
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, CancellationToken.None);
            }

            // Holds the handler open until the client sends again or closes; returning would
            // dispose the socket straight after the last frame.
            await socket.ReceiveAsync(buffer, CancellationToken.None);
        }));
        _address = _peer.Address;
    }

    [Fact]
    public async Task Unreadable_frames_are_logged_and_skipped_and_the_next_good_snapshot_arrives()
    {
        var options = TestClient.Options(_address, _profile.Path, _mainThread, log: _log);
        using var http = new Qrn.Backend.Wire.BackendHttp(_address, options.CallTimeout);
        await using var connection = new ListenerConnection(_address, (_, _) => Task.FromResult<string?>("token"), options);
        var database = new BackendDocumentDatabase(http, connection, _ => Task.FromResult<string?>("token"), new CallbackDispatcher(_mainThread));
        // Nothing calls this object, but it shares the connection, and the log is expected to hold
        // a line about the push frame.
        _ = new Qrn.Backend.Push.BackendPushMessaging(http, connection, options);
        var seen = new Recorder<DocumentSnapshot>(_mainThread);

        using var listener = database.ListenDocument(DocumentPath.Of("matches", "m1"), seen.Add);

        // Accepts whatever snapshot comes first, so one made from a bad frame would be caught by
        // the Turn check.
        var snapshot = await seen.WaitForAsync(_ => true);
        Assert.Equal(2L, snapshot.Data!["Turn"]);
        Assert.Single(seen.Values);
        // List<T> does not allow reading while another thread adds, and the connection is still
        // open here, so the log is read under a lock.
        lock (_log)
        {
            Assert.Single(_log, line => line.Contains("not JSON", StringComparison.Ordinal));
            Assert.Equal(2, _log.Count(line => line.Contains("could not read", StringComparison.Ordinal)));
            Assert.Single(_log, line => line.Contains("push message", StringComparison.Ordinal));
        }
    }

    public async Task DisposeAsync()
    {
        // The peer goes first, while the main thread and profile folder still exist; the test's
        // own connection was already closed when its method ended.
        await _peer.DisposeAsync();
        _mainThread.Dispose();
        _profile.Dispose();
    }
}
