/*
 * Pins the wire form of a document value: an object with one tag, such as int or real, whose
 * content has the form that tag demands. The cases read single values, expect a BackendException
 * for malformed ones, then send a nested value through Write and Read and compare the two.
 */
using System.Text.Json;
using Qrn.Backend.Wire;
using Qrn.Shared.Records;

namespace Qrn.Backend.Tests.Wire;

public class WireValuesTests
{
    [Theory]
    [InlineData("""{"int":20}""", typeof(long))]
    [InlineData("""{"real":20}""", typeof(double))]
    [InlineData("""{"real":0.5}""", typeof(double))]
    [InlineData("""{"text":"20"}""", typeof(string))]
    [InlineData("""{"bool":false}""", typeof(bool))]
    [InlineData("""{"time":1700000000000}""", typeof(DocumentTimestamp))]
    public void The_tag_decides_the_kind(string json, Type kind)
    {
        Assert.IsType(kind, WireValues.Read(JsonDocument.Parse(json).RootElement));
    }

    /// <summary>
    /// The cases cover a bare number, no tag, two tags, content of the wrong JSON type, an unknown
    /// tag, and an int above the largest long, 9223372036854775807.
    /// </summary>
    [Theory]
    [InlineData("""20""")]
    [InlineData("""{}""")]
    [InlineData("""{"int":1,"real":1.0}""")]
    [InlineData("""{"int":1.5}""")]
    [InlineData("""{"int":"1"}""")]
    [InlineData("""{"bool":1}""")]
    [InlineData("""{"list":{}}""")]
    [InlineData("""{"map":[]}""")]
    [InlineData("""{"float":1}""")]
    [InlineData("""{"int":99999999999999999999}""")]
    public void Anything_but_one_known_tag_of_the_right_form_is_malformed(string json)
    {
        var e = Assert.Throws<BackendException>(() => WireValues.Read(JsonDocument.Parse(json).RootElement));
        Assert.Equal(BackendErrorKind.Internal, e.Kind);
    }

    [Fact]
    public void Values_round_trip_with_their_kinds()
    {
        var value = new Dictionary<string, object?>
        {
            ["whole"] = 25L,
            ["real"] = 25.0,
            ["list"] = new List<object?> { 1L, 2.0, null, "x", new DocumentTimestamp(7) },
            ["map"] = new Dictionary<string, object?> { ["flag"] = true },
        };
        var buffer = new MemoryStream();
        // Disposing the writer flushes it, so the buffer is complete before it is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WireValues.Write(writer, value);
        }

        var back = WireValues.Read(JsonDocument.Parse(buffer.ToArray()).RootElement);

        Assert.True(DocumentValues.AreEqual(value, back));
        // 25.0 is written as the number 25, so the real tag is what keeps it from coming back as a
        // long.
        Assert.Contains("\"real\":25", System.Text.Encoding.UTF8.GetString(buffer.ToArray()), StringComparison.Ordinal);
    }
}
