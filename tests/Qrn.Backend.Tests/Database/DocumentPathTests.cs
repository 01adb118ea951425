/*
 * Pins down the rules for building and parsing paths: which segments are refused, how the number
 * of segments tells a document from a collection, and how the two path types lead to each other.
 * These are pure value checks with no store behind them.
 */
using Qrn.Backend.Database;

namespace Qrn.Backend.Tests.Database;

public class DocumentPathTests
{
    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("tab\there")]
    public void An_id_that_could_leave_its_collection_is_refused(string id)
    {
        // The same id is tried through both ways of making a document path, so neither can skip
        // the check.
        Assert.Throws<ArgumentException>(() => DocumentPath.Of("userpublicdata", id));
        Assert.Throws<ArgumentException>(() => CollectionPath.Of("matches").Document(id));
    }

    [Fact]
    public void A_segment_longer_than_128_characters_is_refused()
    {
        // 128 is the longest length accepted; this call passes simply by not throwing, and 129 is
        // the first length refused.
        DocumentPath.Of("matches", new string('x', 128));
        Assert.Throws<ArgumentException>(() => DocumentPath.Of("matches", new string('x', 129)));
    }

    [Theory]
    [InlineData("matches", false)]
    [InlineData("matches/M", true)]
    [InlineData("tournaments/T/matches", false)]
    [InlineData("dynasties/D/tier2/U", true)]
    public void Documents_have_an_even_and_collections_an_odd_number_of_segments(string text, bool isDocument)
    {
        // Each text must parse as one type and be refused by the other: "matches/M" has two
        // segments and is a document, "tournaments/T/matches" has three and is a collection.
        if (isDocument)
        {
            Assert.Equal(text, DocumentPath.Parse(text).Text);
            Assert.Throws<ArgumentException>(() => CollectionPath.Parse(text));
        }
        else
        {
            Assert.Equal(text, CollectionPath.Parse(text).Text);
            Assert.Throws<ArgumentException>(() => DocumentPath.Parse(text));
        }
    }

    [Fact]
    public void A_document_knows_its_id_and_collection()
    {
        var path = CollectionPath.Of("tournaments", "T", "tournamententrytickets").Document("K");

        Assert.Equal("K", path.Id);
        Assert.Equal("tournaments/T/tournamententrytickets", path.Parent.Text);
        // Paths compare by value, so one built step by step equals one parsed from text.
        Assert.Equal(DocumentPath.Parse("tournaments/T/tournamententrytickets/K"), path);
    }
}
