/*
 * Checks what listeners cost the server and where it refuses or drops them, with caps set low
 * enough for a test to reach. Query cost is measured as the difference of the hub's evaluation
 * counter around a step; this works because xUnit runs the tests of one class one after another on
 * the shared fixture. To show that nothing was sent, a test drains a socket up to a barrier, which
 * itself costs one evaluation and is counted in the expected number. Helpers open the sockets, and
 * the calling test disposes them.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Hosting;
using Qrn.Server.Listeners;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

/// <summary>What many listeners cost: shared reads, no reads for changes that cannot concern them, caps, slow sockets.</summary>
public sealed class ListenerLimitTests(ListenerLimitTests.Fixture server) : IClassFixture<ListenerLimitTests.Fixture>
{
    /// <summary>
    /// Together the two caps allow 16 listeners on each of a user's four sockets, which the cap
    /// test relies on when it deals them out evenly.
    /// </summary>
    public const int SocketsPerUser = 4;
    public const int ListenersPerUser = 64;

    public sealed class Fixture : ServerFixture
    {
        protected override LocalServerOptions Configure(LocalServerOptions options) => options with
        {
            MaxSocketsPerUser = SocketsPerUser,
            MaxListenersPerUser = ListenersPerUser,
            MaxPendingBytesPerSocket = 8 * 1024 * 1024,
        };
    }

    private const string Ledgers = """{"collectionGroup":"usertransactions"}""";

    /// <summary>
    /// The counter covers the whole server and is not reset, so tests compare it with a value taken
    /// just before the step they measure.
    /// </summary>
    private long Evaluations => server.Server.Services.GetRequiredService<ListenerHub>().Evaluations;

    private static Dictionary<string, object?> Entry(long n) => new() { ["EvidenceType"] = 3L, ["CreatedAt"] = n, ["Notes"] = "" };

    [Fact]
    public async Task Listeners_of_one_query_share_one_read_per_change_and_others_changes_cost_no_read()
    {
        var (me, sockets) = await AllSocketsOfOneUserAsync();
        try
        {
            var before = Evaluations;
            // Four sockets with ten listeners each make 40 listeners of the same query text.
            foreach (var socket in sockets)
            {
                for (var id = 1; id <= 10; id++) await socket.ListenQueryAsync(id, Ledgers);
            }
            // All 40 first results are awaited before the counter is compared, so no evaluation
            // can still be outstanding.
            foreach (var socket in sockets)
            {
                for (var id = 1; id <= 10; id++) Assert.Empty((await socket.ReceiveAsync())!["documents"]!.AsArray());
            }
            // The 40 listeners share a single evaluation; one per socket would give 4, one per
            // listener 40.
            Assert.Equal(before + 1, Evaluations);

            // Another user's sales: their ledger entries match the query but are unreadable to me.
            var other = await server.SignInAnonymouslyAsync();
            for (var n = 0; n < 20; n++)
            {
                // The ledger entry falls into the queried collection group under another user's
                // document, while the write after it changes a document outside that group.
                await server.WriteAsync($"userprivatedata/{other.Uid}/usertransactions/e{n}", Entry(n));
                await server.WriteAsync($"userprivatedata/{other.Uid}", new Dictionary<string, object?> { ["Dollars"] = (double)n });
            }
            var quiet = Evaluations;
            // Each socket gets its own barrier id, 900 to 903. An empty drain shows that none of
            // the 40 changes produced a message there.
            foreach (var (socket, i) in sockets.Select((s, i) => (s, i))) Assert.Empty(await socket.DrainUntilBarrierAsync(900 + i));
            Assert.Equal(quiet + SocketsPerUser, Evaluations); // the barriers' own reads, nothing for the sales

            var beforeMine = Evaluations;
            await server.WriteAsync($"userprivatedata/{me.Uid}/usertransactions/mine", Entry(1));
            foreach (var socket in sockets)
            {
                for (var id = 1; id <= 10; id++)
                {
                    var update = (await socket.ReceiveAsync())!;
                    // The seq of 1 directly after the first result's 0 also proves that the other
                    // user's entries used up no number.
                    Assert.Equal(($"userprivatedata/{me.Uid}/usertransactions/mine", 1L),
                        (update["documents"]![0]!["path"]!.GetValue<string>(), update["seq"]!.GetValue<long>()));
                }
            }
            // One evaluation served all 40 updates. The messages are read first, so the evaluation
            // has taken place by now.
            Assert.Equal(beforeMine + 1, Evaluations);
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task Users_listening_to_one_public_query_share_its_read_and_each_sees_only_what_they_may_read()
    {
        var (host, guest) = (await server.SignInAnonymouslyAsync(), await server.SignInAnonymouslyAsync());
        await using var hostSocket = await ListenerSocket.ConnectAsync(server.Server.Address, host.IdToken);
        await using var guestSocket = await ListenerSocket.ConnectAsync(server.Server.Address, guest.IdToken);
        const string tournaments = """{"collection":"tournaments","where":{"field":"Active","equals":{"bool":true}}}""";
        var before = Evaluations;
        await hostSocket.ListenQueryAsync(1, tournaments);
        await guestSocket.ListenQueryAsync(1, tournaments);
        // Both first results are taken so that the next message on either socket stems from the
        // writes below. Their contents are not checked, because the collection is public and could
        // already hold tournaments.
        await hostSocket.ReceiveAsync();
        await guestSocket.ReceiveAsync();
        // Two users with different rights still cost one evaluation, so what each may see is
        // decided apart from the shared read.
        Assert.Equal(before + 1, Evaluations);

        var tag = Guid.NewGuid().ToString("N");
        // The host is named both as HostId and as a participant; the guest appears nowhere, which
        // makes this invite-only tournament unreadable to them.
        await server.WriteAsync($"tournaments/private-{tag}", new Dictionary<string, object?>
        {
            ["Active"] = true, ["InviteOnly"] = true, ["HostId"] = host.Uid, ["FixedPoolParticipants"] = new List<object?> { host.Uid },
        });
        var seenByHost = Paths((await hostSocket.ReceiveAsync())!);
        Assert.Contains($"tournaments/private-{tag}", seenByHost);
        await server.WriteAsync($"tournaments/public-{tag}", new Dictionary<string, object?> { ["Active"] = true, ["InviteOnly"] = false });
        // This is the guest's next message after the first result. Had the private tournament
        // caused one, it would be read here instead and lack the public path.
        var seenByGuest = Paths((await guestSocket.ReceiveAsync())!);
        Assert.Contains($"tournaments/public-{tag}", seenByGuest);
        Assert.DoesNotContain($"tournaments/private-{tag}", seenByGuest);
        // The host gets a second update, since the public tournament changes their result as well.
        Assert.Contains($"tournaments/public-{tag}", Paths((await hostSocket.ReceiveAsync())!));
        var reads = Evaluations;
        Assert.Empty(await guestSocket.DrainUntilBarrierAsync(900)); // the private one never reached the guest
        Assert.Equal(reads + 1, Evaluations);                         // the barrier's own read
    }

    private static List<string> Paths(JsonNode message) =>
        message["documents"]!.AsArray().Select(d => d!["path"]!.GetValue<string>()).ToList();

    [Fact]
    public async Task Sockets_and_listeners_per_user_are_capped_with_a_clear_refusal()
    {
        var (me, sockets) = await AllSocketsOfOneUserAsync();
        try
        {
            // The four open sockets fill the user's cap, so the fifth must be turned down during
            // the HTTP upgrade, before a WebSocket exists.
            Assert.Equal(HttpStatusCode.TooManyRequests, await RefusedUpgradeAsync(me.IdToken));
            // Another user is not affected.
            await using (await ListenerSocket.ConnectAsync(server.Server.Address, (await server.SignInAnonymouslyAsync()).IdToken)) { }

            // The remainder deals ids 1 to 64 over the four sockets, 16 each: id 5 goes to socket
            // 1, id 64 to socket 0. The next loop reads with the same remainder, so each socket is
            // read as often as it was asked.
            for (var id = 1; id <= ListenersPerUser; id++) await sockets[id % SocketsPerUser].ListenDocumentAsync(id, "userpublicdata/" + me.Uid);
            for (var id = 1; id <= ListenersPerUser; id++) Assert.Equal("document", (await sockets[id % SocketsPerUser].ReceiveAsync())!["op"]!.GetValue<string>());
            // This is the user's 65th listener. Socket 0 holds only 16, so the refusal comes from
            // the count over all the user's sockets.
            await sockets[0].ListenDocumentAsync(500, "userpublicdata/" + me.Uid);
            var refused = (await sockets[0].ReceiveAsync())!;
            Assert.Equal(("error", 500L, "InvalidArgument"), (refused["op"]!.GetValue<string>(), refused["id"]!.GetValue<long>(), refused["status"]!.GetValue<string>()));
            Assert.Contains($"at most {ListenersPerUser} listeners", refused["message"]!.GetValue<string>());

            // Closing a socket gives back its slot and its listeners.
            await sockets[1].DisposeAsync();
            // Taken off the list so that the finally block does not dispose the closed socket
            // again. Socket 0 keeps its index.
            sockets.RemoveAt(1);
            // The server may notice the closed socket a little after the client has disposed it,
            // so the first attempts can still be refused.
            var again = await RetryConnectAsync(me.IdToken);
            sockets.Add(again);
            // The closed socket held 16 listeners, which leaves 48 in use; without their release
            // this request would be refused like id 500.
            await sockets[0].ListenDocumentAsync(501, "userpublicdata/" + me.Uid);
            Assert.Equal("document", (await sockets[0].ReceiveAsync())!["op"]!.GetValue<string>());
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_socket_that_does_not_read_falls_behind_by_one_snapshot_a_listener_and_holds_up_nobody()
    {
        // Queued in full, 20 listeners times 40 changes of 100 kB would be about 80 MB, far over
        // the 8 MiB limit. One pending snapshot a listener is about 2 MB, so the socket survives
        // only if newer snapshots replace unsent ones.
        var (slow, fast) = await SlowAndFastAsync(slowListeners: 20, writes: 40, size: 100_000);
        await using var _ = slow;
        await using var __ = fast;

        // The slow reader now reads: every listener ends on the latest state, most changes were never queued.
        var last = new Dictionary<long, string>();
        var received = 0;
        // Waits until all 20 ids have reported and each one's latest message carries P40, the last
        // write.
        while (last.Count < 20 || last.Values.Any(v => v != "P40"))
        {
            var message = (await slow.ReceiveAsync())!;
            received++;
            // The document does not exist when the listeners start, so a first snapshot can have
            // no data; it is recorded as an empty name.
            last[message["id"]!.GetValue<long>()] = message["snapshot"]!["data"]?["Username"]?["text"]?.GetValue<string>() ?? "";
        }
        // Without replacement there would be 20 × (1 + 40) = 820 messages, so 819 is the largest
        // count that still proves a skipped one. The lower bound is one message for each listener.
        Assert.InRange(received, 20, 20 * 41 - 1);
    }

    [Fact]
    public async Task A_socket_whose_unsent_snapshots_pass_the_limit_is_dropped_and_the_others_go_on()
    {
        // 60 listeners of 150 kB each are more than the 8 MiB a socket may have unsent.
        var (slow, fast) = await SlowAndFastAsync(slowListeners: 60, writes: 10, size: 150_000);
        await using var _ = slow;
        await using var __ = fast;

        var ended = false;
        try
        {
            // Snapshots sent before the drop may still arrive, so reading goes on until a null,
            // which means a close, or an exception. Both count as dropped; other exceptions fail
            // the test.
            while (await slow.ReceiveAsync() is not null) { }
            ended = true;
        }
        catch (WebSocketException)
        {
            ended = true;   // dropped without a close frame
        }
        Assert.True(ended);
    }

    /// <summary>
    /// Two sockets of one user on one document: the slow one with many listeners never reads; the fast one reads
    /// until it has the last of <paramref name="writes"/> large changes, which shows it was not held up.
    /// </summary>
    private async Task<(ListenerSocket Slow, ListenerSocket Fast)> SlowAndFastAsync(int slowListeners, int writes, int size)
    {
        var me = await server.SignInAnonymouslyAsync();
        var path = "userpublicdata/" + me.Uid;
        var slow = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
        var fast = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
        // The replies to these requests are left unread on purpose, so that this socket's backlog
        // grows.
        for (var id = 1; id <= slowListeners; id++) await slow.ListenDocumentAsync(id, path);
        await fast.ListenDocumentAsync(1, path);
        // Taking the first snapshot here, when the document is still missing, lets the loop below
        // rely on data being present.
        Assert.Equal("document", (await fast.ReceiveAsync())!["op"]!.GetValue<string>());

        var padding = new string('x', size);
        for (var n = 1; n <= writes; n++)
        {
            // The changing Username makes each write a real change and tells the reader which one
            // it sees; the padding only adds size.
            await server.WriteAsync(path, new Dictionary<string, object?> { ["Username"] = "P" + n, ["Pad"] = padding });
        }
        JsonNode? latest;
        do
        {
            // The fast socket may skip intermediate states too, so the loop looks for the last
            // name and does not count messages.
            latest = await fast.ReceiveAsync();
        }
        while (latest!["snapshot"]!["data"]!["Username"]!["text"]!.GetValue<string>() != "P" + writes);
        return (slow, fast);
    }

    /// <summary>
    /// Opens exactly as many sockets as the cap allows, so one more connection of this user must
    /// fail. The caller disposes them.
    /// </summary>
    private async Task<(Session Me, List<ListenerSocket> Sockets)> AllSocketsOfOneUserAsync()
    {
        var me = await server.SignInAnonymouslyAsync();
        var sockets = new List<ListenerSocket>();
        for (var i = 0; i < SocketsPerUser; i++) sockets.Add(await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken));
        return (me, sockets);
    }

    private async Task<HttpStatusCode> RefusedUpgradeAsync(string idToken)
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + idToken);
        // Without this option ClientWebSocket does not keep the status of a failed upgrade, and
        // HttpStatusCode would stay 0.
        socket.Options.CollectHttpResponseDetails = true;
        // Keeps the server's host and port, and replaces the scheme and path.
        var address = new UriBuilder(server.Server.Address) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri;
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(address, CancellationToken.None));
        return socket.HttpStatusCode;
    }

    private async Task<ListenerSocket> RetryConnectAsync(string idToken)
    {
        // Allows 50 failures with 100 ms between attempts, about five seconds of waiting; the 51st
        // failure is no longer caught and fails the test.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await ListenerSocket.ConnectAsync(server.Server.Address, idToken);
            }
            catch (WebSocketException) when (attempt < 50)
            {
                await Task.Delay(100);
            }
        }
    }
}
