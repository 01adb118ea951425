using Qrn.Shared.Records;

namespace Qrn.Shared.Tests.Records;

/// <summary>A list that grows by sharing its buffer: every list made keeps exactly the values it had.</summary>
public class DocumentListTests
{
    private static List<object?> Items(DocumentList list) => [.. list];

    [Fact]
    public void Growing_any_list_leaves_it_and_every_other_list_as_they_were()
    {
        var one = DocumentList.Of(["a"]);
        var two = one.Append("b");
        var three = two.Append("c");
        // Grown from a list that is not the longest of its buffer: its own values, and the longer list keeps its own.
        var branch = two.Append("x");
        var again = one.Append(7);

        Assert.Equal(["a"], Items(one));
        Assert.Equal(["a", "b"], Items(two));
        Assert.Equal(["a", "b", "c"], Items(three));
        Assert.Equal(["a", "b", "x"], Items(branch));
        Assert.Equal(["a", 7L], Items(again));
        Assert.Equal("c", three[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => two[2]);
    }

    [Fact]
    public void It_is_a_document_list_like_any_other()
    {
        var grown = DocumentList.Empty.Append(1).Append(new List<object?> { 2.5f });
        var plain = new List<object?> { 1L, new List<object?> { 2.5 } };

        Assert.Same(grown, DocumentValues.Normalize(grown));
        Assert.True(DocumentValues.AreEqual(plain, grown));
        Assert.Equal(TaggedJson.SerializeMap(new Dictionary<string, object?> { ["L"] = plain }),
            TaggedJson.SerializeMap(new Dictionary<string, object?> { ["L"] = grown }));
        Assert.Throws<ArgumentException>(() => DocumentList.Empty.Append(new object()));
    }
}
