/*
 * Writes each text twice, once with Utf8JsonWriter's own WriteString and once with
 * TaggedJson.Write, and demands identical output, so any shortcut in the latter must escape just
 * as the writer does.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Qrn.Shared.Records;

namespace Qrn.Shared.Tests.Records;

/// <summary>Texts are written byte for byte as the JSON writer writes them, whichever way they take.</summary>
public class TaggedJsonTextTests
{
    private static string Written(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer buffers its output and flushes it on disposal, so it must be disposed before
        // the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static TheoryData<string> Texts()
    {
        var texts = new TheoryData<string> { "", "et:", "sp:Scout:-4,-1", "mv:1>2", "Ann & Bob's <b>", "é", "日本", "\u0001\t", new string('a', 200), new string('b', 201) };
        // Puts each ASCII character between two plain letters, which covers control characters,
        // quotes and the backslash.
        for (var c = 0; c < 128; c++) texts.Add("x" + (char)c + "y");
        return texts;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_written_as_the_writer_escapes_it(string text)
    {
        var expected = Written(w =>
        {
            w.WriteStartArray();
            w.WriteStartObject();
            w.WriteString("text", text);
            w.WriteEndObject();
            w.WriteEndArray();
        });
        var actual = Written(w =>
        {
            w.WriteStartArray();
            TaggedJson.Write(w, text);
            w.WriteEndArray();
        });
        Assert.Equal(expected, actual);
    }
}
