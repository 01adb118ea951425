/*
 * Runs a minimal in-memory match server, and also holds the entry point of the load tool. Clients
 * join, post moves and listen over a WebSocket. A dictionary from match id to Match is the state
 * the endpoints share, and each Match guards its own commands, version and socket list with its
 * Gate. A move builds one frame under that lock and queues it, and a background task per socket
 * does the sending, so a slow client does not hold up the move. LoadCommand parses the arguments,
 * runs one of two load modes and writes the result.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qrn.Bench.Load;

/// <summary>
/// The floor of the load figures: the same HTTP and WebSocket exchange as the game server, with no storage, no checks
/// and no rules. Skirmishes pair up as they do on the game server (the first join opens one, the next joins it); a
/// move bumps its match's version, the snapshot is encoded once, and the same bytes are queued to every socket
/// listening to that match, each sent by a worker of its own.
/// </summary>
public static class TrivialServer
{
    /// <summary>
    /// First argument that selects this server: ServerProcess passes it to the child process and
    /// BenchMain matches on it, so both must keep using this constant.
    /// </summary>
    public const string Command = "trivial-server";

    private sealed class Socket(WebSocket webSocket)
    {
        public WebSocket WebSocket { get; } = webSocket;

        /// <summary>
        /// Unbounded, so TryWrite neither waits nor drops a frame while the channel is open, which
        /// lets it be called inside a lock. SingleReader holds because just one sending task per
        /// socket reads it.
        /// </summary>
        public Channel<ReadOnlyMemory<byte>> Queue { get; } = Channel.CreateUnbounded<ReadOnlyMemory<byte>>(new UnboundedChannelOptions { SingleReader = true });
    }

    private sealed class Match(string id)
    {
        public string Id { get; } = id;

        public List<Socket> Sockets { get; } = [];

        public List<string> Commands { get; } = [];

        /// <summary>
        /// Starts at 1, so a listener that attaches before any move sees version 1 and the first
        /// move publishes version 2.
        /// </summary>
        public long Version { get; set; } = 1;

        public Lock Gate { get; } = new();

        /// <summary>
        /// Encodes the match as it stands; both callers hold Gate, so the command list cannot
        /// change during the loop and the version matches the commands written. The whole list is
        /// written each time, so a frame grows with every move.
        /// </summary>
        public byte[] Snapshot()
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            // The writer must be disposed before the buffer is read, since disposing flushes its
            // last bytes into it.
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("op", "document");
                w.WriteNumber("id", 1);
                w.WriteNumber("seq", Version);
                w.WriteStartObject("snapshot");
                w.WriteString("path", "matches/" + Id);
                w.WriteString("id", Id);
                w.WriteBoolean("exists", true);
                w.WriteNumber("version", Version);
                w.WriteStartObject("data");
                w.WriteStartObject("Commands");
                w.WriteStartArray("list");
                foreach (var command in Commands)
                {
                    w.WriteStartObject();
                    w.WriteString("text", command);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
                // These fields carry constant values; only the id, the version and the command
                // list differ between snapshots.
                foreach (var key in new[] { "CurrentTurnNumber", "LastMoveAt", "MapId", "Player1Faction", "Player1General", "Player2Faction", "Player2General", "TournamentRound", "CreatedAt" })
                {
                    w.WriteStartObject(key);
                    w.WriteNumber("int", 1700000000000);
                    w.WriteEndObject();
                }
                foreach (var key in new[] { "Player1Id", "Player2Id", "TournamentId", "WinningPlayerId" })
                {
                    w.WriteStartObject(key);
                    w.WriteString("text", "0123456789abcdef0123");
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
            }
            // Copies the bytes into an array of their own, which is never changed afterwards and
            // can therefore sit in many queues at once.
            return buffer.WrittenSpan.ToArray();
        }
    }

    public static async Task RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var app = builder.Build();
        app.UseWebSockets();
        var matches = new System.Collections.Concurrent.ConcurrentDictionary<string, Match>(StringComparer.Ordinal);
        var joining = new Lock();
        long joins = 0;
        long tokens = 0;

        // The atomic increment gives concurrent sign-ins different tokens: t1, t2 and so on.
        app.MapPost("/backend/v1/auth/anonymous", () => Results.Json(new { idToken = "t" + Interlocked.Increment(ref tokens) }));
        app.MapPost("/Match/JoinSkirmish", () =>
        {
            string id;
            // Integer division pairs the joins: counts 0 and 1 both give m0, 2 and 3 give m1. The
            // lock keeps two requests from reading the same count.
            lock (joining) id = "m" + (joins++ / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Either join of a pair may get here first; GetOrAdd leaves one stored Match for both.
            matches.GetOrAdd(id, key => new Match(key));
            return Results.Text(id);
        });
        app.MapPost("/Match/MakeChoice", async (HttpContext context) =>
        {
            // The body is read before the lock is taken, because an await is not allowed inside a
            // lock.
            using var body = await JsonDocument.ParseAsync(context.Request.Body);
            if (!matches.TryGetValue(body.RootElement.GetProperty("MatchId").GetString()!, out var match)) return Results.NotFound();
            // Adding the command, raising the version and queueing happen under one lock, so every
            // socket's queue receives the frames in version order. The reply waits for the
            // queueing, not for delivery.
            lock (match.Gate)
            {
                match.Commands.Add(body.RootElement.GetProperty("ActionSerialized").GetString()!);
                match.Version++;
                ReadOnlyMemory<byte> frame = match.Snapshot();
                foreach (var socket in match.Sockets) socket.Queue.Writer.TryWrite(frame);
            }
            return Results.Text("ok");
        });
        app.MapGet("/backend/v1/listen", async (HttpContext context) =>
        {
            using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
            var socket = new Socket(webSocket);
            // The only sender on this socket, and it awaits each send before taking the next
            // frame, so sends never overlap. It ends when the queue is completed and drained, or
            // when a send fails.
            var sending = Task.Run(async () =>
            {
                await foreach (var frame in socket.Queue.Reader.ReadAllAsync())
                {
                    await webSocket.SendAsync(frame, WebSocketMessageType.Text, true, default);
                }
            });
            var buffer = new byte[4096];
            Match? listened = null;
            try
            {
                while (true)
                {
                    var part = await webSocket.ReceiveAsync(buffer, default);
                    if (part.MessageType == WebSocketMessageType.Close) break;
                    // The parsed document reads straight from the receive buffer, so it is
                    // disposed at the end of each pass, before the next receive overwrites those
                    // bytes.
                    using var message = JsonDocument.Parse(buffer.AsMemory(0, part.Count));
                    var path = message.RootElement.GetProperty("path").GetString() ?? "";
                    // A socket attaches to one match at most: after the first hit, later messages
                    // are ignored. An unknown id leaves listened null, so a later message can
                    // still attach.
                    if (listened is not null || !matches.TryGetValue(path["matches/".Length..], out listened)) continue;
                    // Registering and queueing the current snapshot under Gate leaves no gap: a
                    // move comes either before, and is in this snapshot, or after, and is queued
                    // behind it.
                    lock (listened.Gate)
                    {
                        listened.Sockets.Add(socket);
                        socket.Queue.Writer.TryWrite(listened.Snapshot());
                    }
                }
            }
            catch (WebSocketException)
            {
            }
            // Reached after a close message as well as a dropped connection. The socket leaves the
            // match first, so no move queues to it once its channel is completed.
            if (listened is not null)
            {
                lock (listened.Gate) listened.Sockets.Remove(socket);
            }
            socket.Queue.Writer.TryComplete();
            try
            {
                // Waits for the sender to finish before the WebSocket is disposed on return; a
                // failed send to a client that has gone is ignored.
                await sending;
            }
            catch (Exception)
            {
            }
        });
        await app.StartAsync();
        // Printed only once the server has started, because ServerProcess waits for "listening on
        // " in this output and parses the rest of the line as the address.
        Console.WriteLine("trivial server listening on http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await app.WaitForShutdownAsync();
    }
}

/// <summary>Runs the load tool: "load moves ..." or "load fanout ...", see <see cref="LoadSettings"/>.</summary>
public static class LoadCommand
{
    /// <summary>
    /// Returns 2 with the usage text when parsing throws an ArgumentException, and 0 after the
    /// figures are written; other exceptions reach the caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        LoadSettings settings;
        try
        {
            settings = LoadSettings.Parse(args);
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("load moves --matches N --rate MOVES_PER_SECOND --duration SECONDS --out FILE [--warmup S] [--port P] [--server Qrn:Key=Value] [--against qrn|trivial] [--timeline FILE.csv]");
            Console.Error.WriteLine("load fanout --sockets N --moves N --out FILE [--port P] [--server Qrn:Key=Value]");
            return 2;
        }
        // Any mode other than "fanout" runs the move load; both results go through the same
        // writer.
        var result = settings.Mode == "fanout" ? await FanOutLoad.RunAsync(settings) : await MoveLoad.RunAsync(settings);
        MoveLoad.Write(settings.Out, result);
        Console.WriteLine("figures written to " + settings.Out);
        return 0;
    }
}
