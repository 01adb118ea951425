using System.Net.WebSockets;
using Qrn.Server.Documents;

namespace Qrn.Server.Listeners;

/// <summary>What a socket's worker does, one item after another.</summary>
internal abstract record SessionWork
{
    public sealed record ListenDocument(long Id, DocumentPath Path) : SessionWork;

    public sealed record ListenQuery(long Id, Query Query) : SessionWork;

    public sealed record Stop(long Id) : SessionWork;

    public sealed record RegisterDevice(string DeviceToken) : SessionWork;

    public sealed record Commit(IReadOnlyList<DocumentSnapshot> Changed) : SessionWork;

    public sealed record Push(PushMessage Message) : SessionWork;

    /// <summary>Refuses one listener request without closing the socket.</summary>
    public sealed record Refuse(long Id, string Status, string Message) : SessionWork;

    public sealed record Close(WebSocketCloseStatus Code, string Reason) : SessionWork;
}

/// <summary>A push message as it travels on the socket; data maps text to text.</summary>
public sealed record PushMessage(string MessageId, string? Title, string? Body, IReadOnlyDictionary<string, string> Data)
{
    public const string From = "qrn-local-server";
}
