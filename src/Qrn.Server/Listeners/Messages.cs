/*
 * Writes each frame as one JSON object whose "op" names its kind; Encode runs such a writer
 * callback and returns the finished UTF-8 bytes.
 */
using System.Text.Json;

namespace Qrn.Server.Listeners;

/// <summary>The server-to-client frames of a listener socket.</summary>
internal static class Messages
{
    /// <summary>
    /// The bytes sit in a fresh array, not a rented one, so they must not go to GiveBack.
    /// </summary>
    public static ReadOnlyMemory<byte> Encode(Action<Utf8JsonWriter> write, int sizeHint = 256)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(sizeHint);
        // Disposing flushes the writer; read earlier, the buffer could lack the frame's end.
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        return buffer.WrittenMemory;
    }

    /// <summary>
    /// Listener ids are positive, so the session passes 0 for a device token error.
    /// </summary>
    public static void Error(Utf8JsonWriter w, long id, string status, string message)
    {
        w.WriteStartObject();
        w.WriteString("op", "error");
        w.WriteNumber("id", id);
        w.WriteString("status", status);
        w.WriteString("message", message);
        w.WriteEndObject();
    }

    public static void Push(Utf8JsonWriter w, PushMessage message)
    {
        w.WriteStartObject();
        w.WriteString("op", "push");
        w.WriteStartObject("message");
        w.WriteString("messageId", message.MessageId);
        w.WriteString("from", PushMessage.From);
        // Only a message lacking both texts gets null; a title alone gives an empty body.
        if (message.Title is null && message.Body is null)
        {
            w.WriteNull("notification");
        }
        else
        {
            w.WriteStartObject("notification");
            w.WriteString("title", message.Title ?? "");
            w.WriteString("body", message.Body ?? "");
            w.WriteEndObject();
        }
        w.WriteStartObject("data");
        // Ordinal sorting keeps the output independent of the dictionary's own order.
        foreach (var key in message.Data.Keys.Order(StringComparer.Ordinal)) w.WriteString(key, message.Data[key]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
