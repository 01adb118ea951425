/*
 * Checks how the server's listener hub spreads changes of one document over many sockets. Each
 * test signs in an anonymous user, writes N = 0, opens its sockets for that user and compares the
 * N of the snapshots that arrive with the order of the writes. The tests share the fixture's
 * server, so each builds its path from its user's id and a suffix of its own. Sockets are
 * collected in a list as they open, so the finally block also disposes them when a later
 * connection fails.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Hosting;
using Qrn.Server.Listeners;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

/// <summary>
/// A change reaching many sockets: the document feed takes the write's own snapshot (no read) and encodes it once for
/// every socket, and a listener that joins while writes go on never gets a snapshot older than one it already has.
/// </summary>
public sealed class ListenerFanOutTests(ListenerFanOutTests.Fixture server) : IClassFixture<ListenerFanOutTests.Fixture>
{
    public const int Sockets = 500;

    public sealed class Fixture : ServerFixture
    {
        /// <summary>
        /// The sockets of the first test belong to one user, so the per-user cap must admit all
        /// 500.
        /// </summary>
        protected override LocalServerOptions Configure(LocalServerOptions options) => options with { MaxSocketsPerUser = Sockets };
    }

    private ListenerHub Hub => server.Server.Services.GetRequiredService<ListenerHub>();

    /// <summary>
    /// Works only for a document that exists and holds N as an integer; anything else throws and
    /// fails the test.
    /// </summary>
    private static long N(JsonNode message) => message["snapshot"]!["data"]!["N"]!["int"]!.GetValue<long>();

    [Fact]
    public async Task A_change_is_encoded_once_for_500_sockets_and_costs_no_read()
    {
        var me = await server.SignInAnonymouslyAsync();
        var path = "userpublicdata/" + me.Uid + "-fan-out";
        await server.WriteAsync(path, new Dictionary<string, object?> { ["N"] = 0L });
        var sockets = new List<ListenerSocket>();
        try
        {
            for (var i = 0; i < Sockets; i++)
            {
                var socket = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
                sockets.Add(socket);
                await socket.ListenDocumentAsync(1, path);
            }
            // Taking the first snapshots before the counters are read keeps the cost of setting up
            // the listeners out of the measurement.
            foreach (var socket in sockets) Assert.Equal(0L, N((await socket.ReceiveAsync())!));

            var (reads, encodings) = (Hub.Reads, Hub.Encodings);
            for (var n = 1L; n <= 3; n++)
            {
                await server.WriteAsync(path, new Dictionary<string, object?> { ["N"] = n });
                foreach (var socket in sockets)
                {
                    var update = (await socket.ReceiveAsync())!;
                    // The first snapshot had seq 0, so write n must arrive as seq n with N = n; a
                    // skipped or doubled message would break the pair.
                    Assert.Equal((n, n), (N(update), update["seq"]!.GetValue<long>()));
                }
            }
            // Three writes make 1500 messages but may add only 3 encodings, and the read counter
            // must stand still.
            Assert.Equal((reads, encodings + 3), (Hub.Reads, Hub.Encodings));
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task Listeners_that_join_during_a_stream_of_writes_only_ever_see_newer_snapshots()
    {
        var me = await server.SignInAnonymouslyAsync();
        var path = "userpublicdata/" + me.Uid + "-stream";
        const long last = 300;
        await server.WriteAsync(path, new Dictionary<string, object?> { ["N"] = 0L });
        var writes = Task.Run(async () =>
        {
            for (var n = 1L; n <= last; n++) await server.WriteAsync(path, new Dictionary<string, object?> { ["N"] = n });
        });
        var sockets = new List<ListenerSocket>();
        try
        {
            for (var i = 0; i < 20; i++)
            {
                var socket = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
                sockets.Add(socket);
                await socket.ListenDocumentAsync(1, path);
                // The pauses spread the 20 joins over the running writes, so listeners start from
                // different states.
                await Task.Delay(5);
            }
            await writes;
            foreach (var socket in sockets)
            {
                // A listener may join late or miss intermediate states, so reading goes on until N
                // is 300 instead of counting messages.
                var seen = new List<long>();
                while (seen.Count == 0 || seen[^1] != last) seen.Add(N((await socket.ReceiveAsync())!));
                // Holds only for a strictly rising list: 4, 6, 5 would sort to 4, 5, 6, and 4, 4
                // would shrink to 4.
                Assert.Equal(seen.Order().Distinct(), seen);
            }
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }
}
