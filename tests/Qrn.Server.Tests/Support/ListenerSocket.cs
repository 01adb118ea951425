/*
 * Drives the server's listen endpoint over a real WebSocket, so tests see the messages as a client
 * would. ConnectAsync is the only way to get an instance, and it returns one only after the
 * handshake has succeeded. The send helpers all end in SendRawAsync, and ReceiveAsync joins frames
 * into one JSON message. DrainUntilBarrierAsync combines both to collect what earlier requests
 * caused.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Qrn.Server.Tests.Support;

/// <summary>A raw client of the listener socket that reads one JSON message at a time.</summary>
public sealed class ListenerSocket : IAsyncDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket _socket;

    private ListenerSocket(ClientWebSocket socket) => _socket = socket;

    public WebSocketState State => _socket.State;

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public static async Task<ListenerSocket> ConnectAsync(Uri server, string idToken)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + idToken);
        // Only the scheme and path are replaced; host and port stay those of the running server.
        var address = new UriBuilder(server) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri;
        using var timeout = new CancellationTokenSource(Wait);
        await socket.ConnectAsync(address, timeout.Token);
        return new ListenerSocket(socket);
    }

    public Task SendAsync(string json) => SendRawAsync(Encoding.UTF8.GetBytes(json));

    public async Task SendRawAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        using var timeout = new CancellationTokenSource(Wait);
        await _socket.SendAsync(bytes, type, true, timeout.Token);
    }

    public Task ListenDocumentAsync(long id, string path) =>
        SendAsync($$"""{"op":"listenDocument","id":{{id}},"path":"{{path}}"}""");

    /// <summary>
    /// The query is inserted as raw JSON without quotes, so it must already be a complete JSON
    /// value.
    /// </summary>
    public Task ListenQueryAsync(long id, string queryJson) =>
        SendAsync($$"""{"op":"listenQuery","id":{{id}},"query":{{queryJson}}}""");

    public Task StopAsync(long id) => SendAsync($$"""{"op":"stop","id":{{id}}}""");

    /// <summary>The next message, or null when the server closed the socket.</summary>
    public async Task<JsonNode?> ReceiveAsync(TimeSpan? wait = null)
    {
        using var timeout = new CancellationTokenSource(wait ?? Wait);
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            // When the wait runs out this throws instead of returning null, and cancelling a
            // pending receive aborts the socket, so the instance can't be used for another read.
            var part = await _socket.ReceiveAsync(buffer, timeout.Token);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                // CloseReceived means the server closed first and still expects an answer; if this
                // side began the close, no second close frame is due.
                if (_socket.State == WebSocketState.CloseReceived)
                {
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                }
                return null;
            }
            message.Write(buffer, 0, part.Count);
            // A message may span several frames or exceed the 64 KB buffer, so it is parsed only
            // once its last part has been appended.
            if (part.EndOfMessage) return JsonNode.Parse(message.ToArray());
        }
    }

    /// <summary>
    /// Asks for a listener the server must refuse and returns every message that arrives before the refusal:
    /// messages on one socket keep their order, so this shows what earlier work produced.
    /// </summary>
    public async Task<List<JsonNode>> DrainUntilBarrierAsync(long barrierId)
    {
        await SendAsync($$"""{"op":"listenDocument","id":{{barrierId}},"path":"nobody/{{barrierId}}"}""");
        var before = new List<JsonNode>();
        while (true)
        {
            var message = await ReceiveAsync() ?? throw new InvalidOperationException("The socket closed.");
            // Only an error with the barrier's own id ends the loop, and errors for other ids are
            // returned as ordinary messages. The id must therefore not belong to a listener whose
            // own error could arrive first.
            if (message["op"]!.GetValue<string>() == "error" && message["id"]!.GetValue<long>() == barrierId) return before;
            before.Add(message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // A polite close is tried only on an open socket and for two seconds at most; a failed
            // or timed-out handshake must not fail a test that has already finished.
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
        }
        _socket.Dispose();
    }
}
