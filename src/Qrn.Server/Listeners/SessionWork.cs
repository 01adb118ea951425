using System.Net.WebSockets;

namespace Qrn.Server.Listeners;

/// <summary>What a socket's worker does, one item after another.</summary>
internal abstract record SessionWork
{
    public sealed record RegisterDevice(string DeviceToken) : SessionWork;

    /// <summary>A frame made by the hub: a snapshot or an error of one listener.</summary>
    public sealed record Frame(ReadOnlyMemory<byte> Bytes) : SessionWork;

    public sealed record Push(PushMessage Message) : SessionWork;

    public sealed record Close(WebSocketCloseStatus Code, string Reason) : SessionWork;
}

/// <summary>A push message as it travels on the socket; data maps text to text.</summary>
public sealed record PushMessage(string MessageId, string? Title, string? Body, IReadOnlyDictionary<string, string> Data)
{
    public const string From = "qrn-local-server";
}
