/*
 * Pins down the value and path rules the document store rests on: strict equality, one total order
 * over mixed kinds, tagged JSON that keeps each value's kind, and path parsing. The tests call the
 * static helpers directly, with no database involved. Long and double are different kinds for
 * equality, yet they are ordered together by numeric value. The Map helper at the end builds field
 * dictionaries here and also serves the store fixture's writes.
 */
using System.Text.Json;
using Qrn.Server.Documents;
using Qrn.Shared.Records;

namespace Qrn.Server.Tests.Documents;

public class DocumentValuesTests
{
    /// <summary>
    /// Each row holds two values and whether they count as equal. Lists compare in order and maps
    /// ignore key order. A key holding null differs from an absent key, so {a:1} is not {a:1,
    /// b:null}.
    /// </summary>
    public static TheoryData<object?, object?, bool> EqualityCases() => new()
    {
        { 3L, 3L, true },
        { 3L, 3.0, false },
        { 0.5, 0.5, true },
        { null, null, true },
        { null, "", false },
        { false, 0L, false },
        { "a", "A", false },
        { new List<object?> { 1L, "x" }, new List<object?> { 1L, "x" }, true },
        { new List<object?> { 1L, "x" }, new List<object?> { "x", 1L }, false },
        { new List<object?> { 1L }, new List<object?> { 1.0 }, false },
        { Map(("a", 1L), ("b", "c")), Map(("b", "c"), ("a", 1L)), true },
        { Map(("a", 1L)), Map(("a", 1L), ("b", null)), false },
        { new DocumentTimestamp(5), 5L, false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void Equality_needs_the_same_kind_and_value(object? a, object? b, bool equal)
    {
        Assert.Equal(equal, DocumentValues.AreEqual(a, b));
        // The swapped call checks symmetry, so a rule that looks at the left operand's kind alone
        // would be caught.
        Assert.Equal(equal, DocumentValues.AreEqual(b, a));
    }

    [Fact]
    public void Order_puts_kinds_first_then_values_and_compares_numbers_across_kinds()
    {
        // Covers null, bools, numbers and strings. The longs and doubles are interleaved so that
        // sorting by type first would fail: 2L must land between -1.0 and 2.5.
        object?[] shuffled = ["b", 2.5, true, null, 3L, false, "a", 2L, -1.0, 9007199254740993L];
        var sorted = shuffled.Order(Comparer<object?>.Create(DocumentValues.Compare)).ToArray();
        Assert.Equal(new object?[] { null, false, true, -1.0, 2L, 2.5, 3L, 9007199254740993L, "a", "b" }, sorted);
        // 2^53 + 1 is larger than the double 2^53, though the double nearest to it is 2^53.
        Assert.True(DocumentValues.Compare(9007199254740993L, 9007199254740992.0) > 0);
    }

    [Theory]
    [InlineData("""{"int":20}""", 20L)]
    [InlineData("""{"real":25}""", 25.0)]
    [InlineData("""{"real":0.5}""", 0.5)]
    [InlineData("""{"text":"25"}""", "25")]
    [InlineData("""{"bool":false}""", false)]
    [InlineData("""{"null":null}""", null)]
    public void Tagged_values_keep_their_kind(string json, object? expected)
    {
        var value = TaggedJson.Read(JsonDocument.Parse(json).RootElement);
        // Kinds are compared before values, so 25.0 read as a long would fail here. For the null
        // row both types are null, which holds only if the value read is null too.
        Assert.Equal(expected?.GetType(), value?.GetType());
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_stored_map_reads_back_with_every_kind_intact()
    {
        var map = Map(("Dollars", 25.0), ("Salt", 1000L), ("Name", "x"), ("Flags", new List<object?> { true, null }),
            ("Tokens", Map(("t", 7L))), ("At", new DocumentTimestamp(1700000000000)));
        var back = TaggedJson.DeserializeMap(TaggedJson.SerializeMap(map));
        Assert.True(DocumentValues.MapsEqual(map, back));
        // MapsEqual already tells kinds apart; these checks state the number kinds without relying
        // on it.
        Assert.IsType<double>(back["Dollars"]);
        Assert.IsType<long>(back["Salt"]);
    }

    [Theory]
    [InlineData("""{"int":2.5}""")]
    [InlineData("""{"int":"2"}""")]
    [InlineData("""{"real":"1"}""")]
    [InlineData("""{"text":1}""")]
    [InlineData("""{"int":1,"real":1}""")]
    [InlineData("""{}""")]
    [InlineData("""{"date":1}""")]
    [InlineData("""{"list":{}}""")]
    [InlineData("""3""")]
    [InlineData("""{"map":{"":{"int":1}}}""")]
    [InlineData("""{"int":99999999999999999999}""")]
    public void Malformed_tagged_values_are_refused(string json) =>
        Assert.Throws<FormatException>(() => TaggedJson.Read(JsonDocument.Parse(json).RootElement));

    [Theory]
    [InlineData("matches/M", true)]
    [InlineData("dynasties/D/tier2/U", true)]
    [InlineData("userprivatedata/U/usertransactions", false)]
    [InlineData("matches", false)]
    [InlineData("", null)]
    [InlineData("matches/", null)]
    [InlineData("/matches/M", null)]
    [InlineData("matches//M", null)]
    [InlineData("matches/..", null)]
    [InlineData("matches/.", null)]
    [InlineData("matches/a\nb", null)]
    public void Paths_are_documents_collections_or_malformed(string text, bool? isDocument)
    {
        // A null expectation means the text must not parse at all. The path is inspected only
        // after a successful parse, where two or four segments give a document and one or three a
        // collection.
        var parsed = DocumentPath.TryParse(text, out var path);
        Assert.Equal(isDocument is not null, parsed);
        if (parsed) Assert.Equal(isDocument, path.IsDocument);
    }

    [Fact]
    public void A_segment_may_have_128_characters_but_not_129()
    {
        // The limit applies to a segment, not to the whole path: the accepted text is 136
        // characters long, counting "matches/".
        Assert.True(DocumentPath.TryParseDocument("matches/" + new string('x', 128), out _));
        Assert.False(DocumentPath.TryParseDocument("matches/" + new string('x', 129), out _));
    }

    /// <summary>
    /// Keys must be distinct, because ToDictionary throws ArgumentException on a duplicate.
    /// </summary>
    internal static Dictionary<string, object?> Map(params (string Key, object? Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);
}
