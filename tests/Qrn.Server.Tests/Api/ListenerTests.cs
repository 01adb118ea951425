/*
 * Checks the listener protocol as a client sees it: JSON requests go out over a WebSocket, and
 * snapshots, query results or errors come back under the listener's id. Messages of one listener
 * carry a seq that starts at 0 and rises by one with each message, which is how the tests notice
 * lost or surplus ones. Where nothing may arrive, a test drains the socket up to a barrier and
 * expects an empty list, which needs no guessed waiting time. The server is shared by the tests of
 * the class, so paths contain a fresh user's id or a GUID.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

public sealed class ListenerTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static string Op(JsonNode m) => m["op"]!.GetValue<string>();

    private static long Seq(JsonNode m) => m["seq"]!.GetValue<long>();

    /// <summary>
    /// Fits only document messages; query messages carry a documents list instead of a snapshot.
    /// </summary>
    private static bool Exists(JsonNode m) => m["snapshot"]!["exists"]!.GetValue<bool>();

    private static List<string> Paths(JsonNode m) => m["documents"]!.AsArray().Select(d => d!["path"]!.GetValue<string>()).ToList();

    /// <summary>
    /// Signs in a new user for each call, so tests do not meet each other's private documents or
    /// per-user counts. The caller disposes the socket.
    /// </summary>
    private async Task<(Session Me, ListenerSocket Socket)> ConnectAsync()
    {
        var me = await server.SignInAnonymouslyAsync();
        return (me, await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken));
    }

    [Fact]
    public async Task A_document_listener_gets_a_first_snapshot_at_once_then_one_per_change_until_stopped()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        var path = "userprivatedata/" + me.Uid;

        await socket.ListenDocumentAsync(1, path);
        var first = (await socket.ReceiveAsync())!;
        // A missing document is no error: the listener starts with seq 0, exists false and no
        // data.
        Assert.Equal(("document", 1L, 0L, false), (Op(first), first["id"]!.GetValue<long>(), Seq(first), Exists(first)));
        Assert.Null(first["snapshot"]!["data"]);

        await server.WriteAsync(path, new Dictionary<string, object?> { ["Salt"] = 1000L });
        var created = (await socket.ReceiveAsync())!;
        Assert.Equal((1L, true, 1000L), (Seq(created), Exists(created), created["snapshot"]!["data"]!["Salt"]!["int"]!.GetValue<long>()));

        // A listener that comes after the change has been delivered gets the same snapshot, encoded again.
        await socket.ListenDocumentAsync(3, path);
        var later = (await socket.ReceiveAsync())!;
        // Only the snapshots are compared as JSON text, because the id, and with it the rest of
        // the message, belongs to the later listener.
        Assert.Equal((3L, created["snapshot"]!.ToJsonString()), (later["id"]!.GetValue<long>(), later["snapshot"]!.ToJsonString()));
        // Listener 3 must be gone before the next steps, or its messages would mix with those of
        // listener 1.
        await socket.StopAsync(3);

        // Writes the value the document already has, which must not produce a message.
        await server.WriteAsync(path, new Dictionary<string, object?> { ["Salt"] = 1000L });
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));

        await server.Server.DeleteDocumentAsync(path);
        var deleted = (await socket.ReceiveAsync())!;
        // Creation was seq 1, so seq 2 here confirms that the identical write used up no number.
        Assert.Equal((2L, false), (Seq(deleted), Exists(deleted)));

        await socket.StopAsync(1);
        Assert.Empty(await socket.DrainUntilBarrierAsync(901)); // the stop has been taken
        // This write recreates the deleted document, a change that listener 1 would have reported
        // had it not been stopped.
        await server.WriteAsync(path, new Dictionary<string, object?> { ["Salt"] = 5L });
        Assert.Empty(await socket.DrainUntilBarrierAsync(902));
    }

    [Fact]
    public async Task A_query_listener_gets_the_whole_ordered_result_whenever_it_changes()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        // The user can match as either player, so the test can bring in one document through each
        // branch of the "or".
        var query = $$$"""
            {"collection":"matches","where":{"or":[{"field":"Player1Id","equals":{"text":"{{{me.Uid}}}"}},
              {"field":"Player2Id","equals":{"text":"{{{me.Uid}}}"}}]}}
            """;
        await socket.ListenQueryAsync(7, query);
        var first = (await socket.ReceiveAsync())!;
        Assert.Equal(("query", 0L), (Op(first), Seq(first)));
        Assert.Empty(Paths(first));

        // The document b is written before a, so a result of a, then b shows that the order
        // follows the path and not the time of writing.
        var b = $"matches/b-{me.Uid}";
        var a = $"matches/a-{me.Uid}";
        await server.WriteAsync(b, new Dictionary<string, object?> { ["Player1Id"] = me.Uid, ["Player2Id"] = "" });
        Assert.Equal([b], Paths((await socket.ReceiveAsync())!));
        await server.WriteAsync(a, new Dictionary<string, object?> { ["Player1Id"] = "x", ["Player2Id"] = me.Uid });
        var both = (await socket.ReceiveAsync())!;
        // Two result changes after the first message give seq 2.
        Assert.Equal(2L, Seq(both));
        Assert.Equal([a, b], Paths(both));

        // Matches of others and other collections do not change this result.
        await server.WriteAsync($"matches/c-{me.Uid}", new Dictionary<string, object?> { ["Player1Id"] = "x", ["Player2Id"] = "y" });
        await server.WriteAsync($"tournaments/t/matches/{me.Uid}", new Dictionary<string, object?> { ["Player1Id"] = me.Uid });
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));

        // Overwriting b so that it no longer matches must send the smaller result, just as a new
        // match sends a larger one.
        await server.WriteAsync(b, new Dictionary<string, object?> { ["Player1Id"] = "x", ["Player2Id"] = "y" });
        Assert.Equal([a], Paths((await socket.ReceiveAsync())!));
    }

    /// <summary>
    /// Follows one document through a document listener and a query listener at once, as both must
    /// keep to the commit order.
    /// </summary>
    [Fact]
    public async Task Snapshots_follow_commit_order_and_never_go_back()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        var path = "userprivatedata/" + me.Uid;
        await socket.ListenDocumentAsync(1, path);
        await socket.ListenQueryAsync(2, $$$"""{"collection":"userprivatedata","where":{"documentId":"{{{me.Uid}}}"}}""");
        // Both first messages must be taken here: the document does not exist yet, so the query's
        // list is empty and the loop below could not index it.
        await socket.ReceiveAsync();
        await socket.ReceiveAsync();

        const int writes = 60;
        // All writes finish before the socket is read again, so updates may pile up and some
        // states may be merged away.
        for (var i = 1; i <= writes; i++) await server.WriteAsync(path, new Dictionary<string, object?> { ["N"] = (long)i });

        var last = new Dictionary<long, (long Seq, long N)> { [1] = (0, 0), [2] = (0, 0) };
        // Ends once both listeners have shown N = 60; the number of messages needed for that is
        // left open.
        while (last[1].N < writes || last[2].N < writes)
        {
            var message = (await socket.ReceiveAsync())!;
            var id = message["id"]!.GetValue<long>();
            var data = Op(message) == "document" ? message["snapshot"]!["data"] : message["documents"]![0]!["data"];
            var n = data!["N"]!["int"]!.GetValue<long>();
            // Seq counts messages and not writes: if N jumps from 5 to 9, seq still goes up by
            // one.
            Assert.True(Seq(message) == last[id].Seq + 1, "seq skips or repeats");
            // Equal values fail as well, so a repeated snapshot is caught along with an older one.
            Assert.True(n > last[id].N, "a snapshot went back");
            last[id] = (Seq(message), n);
        }
    }

    [Fact]
    public async Task A_write_that_fails_is_never_seen_by_a_listener()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        // The write below goes straight to the document store with a transaction callback, which
        // takes a parsed path instead of text.
        var path = Qrn.Server.Documents.DocumentPath.Document("userprivatedata/" + me.Uid);
        await socket.ListenDocumentAsync(1, path.Text);
        await socket.ReceiveAsync();
        // The callback throws after Set, so the change has been made inside the transaction but is
        // never committed.
        var failing = server.Server.Documents.WriteAsync(tx =>
        {
            tx.Set(path, new Dictionary<string, object?> { ["Salt"] = 1L });
            throw new InvalidOperationException("refused after the write");
        });
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        // The document was missing before and must still look so to the listener; a message here
        // would have leaked an uncommitted state.
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));
    }

    [Fact]
    public async Task A_socket_holds_at_most_256_listeners()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        // The same document is used under 257 different ids, which shows that the limit counts
        // listeners and not distinct paths.
        for (var id = 1; id <= 257; id++) await socket.ListenDocumentAsync(id, "userpublicdata/" + me.Uid);
        var replies = new List<JsonNode>();
        for (var i = 0; i < 257; i++) replies.Add((await socket.ReceiveAsync())!);
        // Replies are expected in the order of the requests, so the refusal of id 257 is the last
        // one, at index 256.
        Assert.All(replies.Take(256), r => Assert.Equal("document", Op(r)));
        Assert.Equal(("error", 257L), (Op(replies[256]), replies[256]["id"]!.GetValue<long>()));
        // Stopping one listener must free its place. Id 258 is new, so its success does not depend
        // on reusing an id.
        await socket.StopAsync(1);
        await socket.ListenDocumentAsync(258, "userpublicdata/" + me.Uid);
        var freed = (await socket.ReceiveAsync())!;
        Assert.Equal(("document", 258L), (Op(freed), freed["id"]!.GetValue<long>()));
    }

    [Fact]
    public async Task Listeners_registered_while_writes_run_end_on_the_last_committed_state()
    {
        var me = await server.SignInAnonymouslyAsync();
        // Four documents under 8 sockets give 32 listeners that register while the writes run.
        var paths = Enumerable.Range(0, 4).Select(i => $"dynasties/converge-{me.Uid}-{i}").ToList();
        var sockets = new List<ListenerSocket>();
        for (var i = 0; i < 8; i++) sockets.Add(await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken));
        try
        {
            const int writesPerDocument = 40;
            // Each document has a single writer that awaits its writes in turn, so its last state
            // is certain to be N = 40. ToList starts the four writers at once.
            var writers = paths.Select(path => Task.Run(async () =>
            {
                for (var n = 1; n <= writesPerDocument; n++) await server.WriteAsync(path, new Dictionary<string, object?> { ["N"] = (long)n });
            })).ToList();
            // This sequence is lazy: the requests are first sent when WhenAll enumerates it, after
            // the writers have been started.
            var listening = sockets.Select(async socket =>
            {
                for (var i = 0; i < paths.Count; i++) await socket.ListenDocumentAsync(i + 1, paths[i]);
            });
            await Task.WhenAll(writers.Concat(listening));

            foreach (var socket in sockets)
            {
                var last = new Dictionary<long, long>();
                // The drain starts after all writes have ended, so what precedes the barrier must
                // already include the final state of each document.
                foreach (var message in await socket.DrainUntilBarrierAsync(900))
                {
                    var data = message["snapshot"]!["data"];
                    // Later messages overwrite earlier ones, which leaves the last state for each
                    // id. A snapshot from before the document's first write has no data and counts
                    // as 0.
                    last[message["id"]!.GetValue<long>()] = data is null ? 0 : data["N"]!["int"]!.GetValue<long>();
                }
                // Expects 40 for ids 1 to 4. An id without a message throws here, so a silent
                // listener fails the test as well.
                Assert.Equal(Enumerable.Repeat((long)writesPerDocument, paths.Count), Enumerable.Range(1, paths.Count).Select(id => last[id]));
            }
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task Numbers_keep_their_kind_on_the_socket()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        var path = "userprivatedata/" + me.Uid;
        // Holds both kinds of number at the top level and integers inside a list and a map,
        // because nested values must keep their kind too. 25.0 is a whole number that could easily
        // turn into an integer.
        await server.WriteAsync(path, new Dictionary<string, object?>
        {
            ["Dollars"] = 25.0, ["SaltCrystals"] = 20L, ["Prizes"] = new List<object?> { 20L, 8L }, ["DeviceTokens"] = new Dictionary<string, object?> { ["d"] = 1L },
        });
        await socket.ListenDocumentAsync(1, path);
        var data = (await socket.ReceiveAsync())!["snapshot"]!["data"]!;
        Assert.Equal(25.0, data["Dollars"]!["real"]!.GetValue<double>());
        Assert.Equal(20L, data["SaltCrystals"]!["int"]!.GetValue<long>());
        Assert.Equal(8L, data["Prizes"]!["list"]![1]!["int"]!.GetValue<long>());
        Assert.Equal(1L, data["DeviceTokens"]!["map"]!["d"]!["int"]!.GetValue<long>());
        // The value must appear under "real" alone; a second entry under "int" would blur its
        // kind.
        Assert.Null(data["Dollars"]!["int"]);
    }

    [Fact]
    public async Task Unreadable_documents_and_queries_get_an_error_and_no_data()
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        var stranger = await server.SignInAnonymouslyAsync();
        // The document must exist, so that the refusal below is clearly about rights and not about
        // a missing document.
        await server.WriteAsync("userprivatedata/" + stranger.Uid, new Dictionary<string, object?> { ["Salt"] = 1L });

        await socket.ListenDocumentAsync(1, "userprivatedata/" + stranger.Uid);
        var refused = (await socket.ReceiveAsync())!;
        Assert.Equal(("error", 1L, "PermissionDenied"), (Op(refused), refused["id"]!.GetValue<long>(), refused["status"]!.GetValue<string>()));

        // Queries are checked as well: this collection lies below the stranger's private document.
        await socket.ListenQueryAsync(2, $$$"""{"collection":"userprivatedata/{{{stranger.Uid}}}/usertransactions"}""");
        Assert.Equal("PermissionDenied", (await socket.ReceiveAsync())!["status"]!.GetValue<string>());

        // A missing match may be watched; once it exists without me, the listener ends.
        var match = "matches/" + Guid.NewGuid().ToString("N");
        await socket.ListenDocumentAsync(3, match);
        Assert.False(Exists((await socket.ReceiveAsync())!));
        // The match now belongs to the stranger, so the snapshot the listener would get next is
        // one this user may not read.
        await server.WriteAsync(match, new Dictionary<string, object?> { ["Player1Id"] = stranger.Uid, ["Player2Id"] = "" });
        var ended = (await socket.ReceiveAsync())!;
        Assert.Equal(("error", 3L), (Op(ended), ended["id"]!.GetValue<long>()));
        // Another change after the error must stay silent, which shows that the listener has ended
        // and does not repeat its error.
        await server.WriteAsync(match, new Dictionary<string, object?> { ["Player1Id"] = stranger.Uid, ["Player2Id"] = "z" });
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));
    }

    /// <summary>
    /// The frames name a collection where a document belongs, a path with an empty segment, an "or"
    /// without conditions, and a document where a collection belongs. All have a known op and a
    /// usable id, so the error can be sent to that id.
    /// </summary>
    [Theory]
    [InlineData("""{"op":"listenDocument","id":1,"path":"matches"}""")]
    [InlineData("""{"op":"listenDocument","id":1,"path":"matches//x"}""")]
    [InlineData("""{"op":"listenQuery","id":1,"query":{"collection":"matches","where":{"or":[]}}}""")]
    [InlineData("""{"op":"listenQuery","id":1,"query":{"collection":"matches/x"}}""")]
    public async Task A_malformed_listener_request_is_refused_and_the_socket_stays_open(string frame)
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        await socket.SendAsync(frame);
        var refused = (await socket.ReceiveAsync())!;
        Assert.Equal(("error", 1L, "InvalidArgument"), (Op(refused), refused["id"]!.GetValue<long>(), refused["status"]!.GetValue<string>()));
        // A valid request on the same socket shows that the refusal ended neither the connection
        // nor its reading of frames.
        await socket.ListenDocumentAsync(2, "userprivatedata/" + me.Uid);
        Assert.Equal("document", Op((await socket.ReceiveAsync())!));
    }

    /// <summary>
    /// The first frame is a sound request that reuses an id in use; the second has a path of five
    /// segments, which names no document. Both are answered with an error under id 1, and the
    /// client must be able to take that as the end of whatever ran under it.
    /// </summary>
    [Theory]
    [InlineData("""{"op":"listenDocument","id":1,"path":"userprivatedata/{me}"}""")]
    [InlineData("""{"op":"listenDocument","id":1,"path":"not/a/document/path/x"}""")]
    public async Task An_error_for_a_live_listener_id_ends_that_listener_too(string second)
    {
        var (me, socket) = await ConnectAsync();
        await using var _ = socket;
        var path = "userpublicdata/" + me.Uid;
        await socket.ListenDocumentAsync(1, path);
        await socket.ReceiveAsync();
        // Attribute arguments must be constants, so the user's id is filled in at run time. The
        // second frame has no placeholder and stays as it is.
        await socket.SendAsync(second.Replace("{me}", me.Uid));
        var refused = (await socket.ReceiveAsync())!;
        Assert.Equal(("error", 1L, "InvalidArgument"), (Op(refused), refused["id"]!.GetValue<long>(), refused["status"]!.GetValue<string>()));
        // Changes the document of the first listener; silence after it proves that this listener
        // has ended, not just the second request.
        await server.WriteAsync(path, new Dictionary<string, object?> { ["Username"] = "Player000001" });
        Assert.Empty(await socket.DrainUntilBarrierAsync(900));
    }

    /// <summary>
    /// These frames close the connection instead of drawing an error reply: broken JSON, an unknown
    /// op, an array instead of an object, and ids that are zero, text or missing. The last one
    /// names an op but gives nothing else.
    /// </summary>
    public static TheoryData<string> MalformedFrames() =>
    [
        "not json",
        """{"op":"dance"}""",
        """["listenDocument"]""",
        """{"op":"listenDocument","id":0,"path":"matches/m"}""",
        """{"op":"listenDocument","id":"1","path":"matches/m"}""",
        """{"op":"listenDocument","path":"matches/m"}""",
        """{"op":"stop"}""",
        """{"op":"registerDevice"}""",
    ];

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public async Task A_malformed_frame_closes_the_socket_with_4400(string frame)
    {
        var (_, socket) = await ConnectAsync();
        await using var __ = socket;
        await socket.SendAsync(frame);
        // A null means that the server closed the socket. No error message may come before it, and
        // only then is CloseStatus set.
        Assert.Null(await socket.ReceiveAsync());
        Assert.Equal(4400, (int)socket.CloseStatus!);
    }

    [Fact]
    public async Task Binary_and_oversized_frames_close_the_socket_with_4400()
    {
        var (_, binary) = await ConnectAsync();
        // Each case needs a connection of its own, because the first frame already closes the
        // socket.
        await using (binary)
        {
            await binary.SendRawAsync("{}"u8.ToArray(), WebSocketMessageType.Binary);
            Assert.Null(await binary.ReceiveAsync());
            Assert.Equal(4400, (int)binary.CloseStatus!);
        }
        var (_, big) = await ConnectAsync();
        await using (big)
        {
            // The op and id are those of a stop request, but the padding alone is 1 MiB, so the
            // whole frame is slightly larger than that.
            await big.SendRawAsync(Encoding.UTF8.GetBytes("{\"op\":\"stop\",\"id\":1,\"pad\":\"" + new string('x', 1024 * 1024) + "\"}"));
            Assert.Null(await big.ReceiveAsync());
            Assert.Equal(4400, (int)big.CloseStatus!);
        }
    }
}
