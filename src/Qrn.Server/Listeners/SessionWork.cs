using System.Net.WebSockets;

namespace Qrn.Server.Listeners;

/// <summary>What a socket's worker does, one item after another.</summary>
internal abstract record SessionWork
{
    public sealed record RegisterDevice(string DeviceToken) : SessionWork;

    /// <summary>
    /// A frame made by the hub: a listener's snapshot (replaced by a newer one while it waits) or an error
    /// (<see cref="ListenerId"/> null: never replaced).
    /// </summary>
    public sealed record Frame(long? ListenerId) : SessionWork
    {
        public long Seq { get; init; }

        public ReadOnlyMemory<byte> Bytes { get; set; }

        /// <summary>Whether <see cref="Bytes"/> was rented from the shared pool, to be given back once sent or replaced.</summary>
        public bool Pooled { get; init; }

        public static void GiveBack(ReadOnlyMemory<byte> bytes)
        {
            if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(bytes, out var rented) && rented.Array is { } array)
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(array);
            }
        }
    }

    public sealed record Push(PushMessage Message) : SessionWork;

    public sealed record Close(WebSocketCloseStatus Code, string Reason) : SessionWork;
}

/// <summary>A push message as it travels on the socket; data maps text to text.</summary>
public sealed record PushMessage(string MessageId, string? Title, string? Body, IReadOnlyDictionary<string, string> Data)
{
    public const string From = "qrn-local-server";
}
