using System.Buffers;
using System.Text.Json;
using Qrn.Shared.Records;

namespace Qrn.Server.Documents;

/// <summary>
/// A document's data as stored: its tagged JSON in UTF-8, written through a writer and buffer the thread keeps, so an
/// encoding allocates only its result. The text is the one <see cref="TaggedJson.SerializeMap"/> gives.
/// </summary>
internal static class DocumentEncoding
{
    // A buffer grown past this by one large document is not kept.
    private const int KeptCapacity = 256 * 1024;

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    public static byte[] Encode(IReadOnlyDictionary<string, object?> data)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        // The tagged form is always well made, so the writer need not check every step of it.
        var writer = _writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        writer.Reset(buffer);
        try
        {
            TaggedJson.WriteMap(writer, data);
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            if (buffer.Capacity > KeptCapacity)
            {
                _buffer = null;
                _writer = null;
            }
        }
    }
}
