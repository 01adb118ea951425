/*
 * Pins the text form, equality and arithmetic of Position without building a match. Serialize and
 * Deserialize are checked against the same literal texts, so both must agree on one spelling: two
 * decimal integers joined by a comma, independent of culture. Parsing is strict about the first
 * two parts and ignores what follows a second comma.
 */
using System.Globalization;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Board;

public class PositionTests
{
    [Theory]
    [InlineData(0, 0, "0,0")]
    [InlineData(-10, 3, "-10,3")]
    [InlineData(5, -4, "5,-4")]
    [InlineData(int.MinValue, int.MaxValue, "-2147483648,2147483647")]
    public void Serialize_writes_invariant_decimal_and_reads_back(int x, int y, string text)
    {
        Assert.Equal(text, new Position(x, y).Serialize());
        Assert.Equal(new Position(x, y), Position.Deserialize(text));
    }

    // Cultures whose minus sign is not '-' or whose digits differ must not leak into command texts.
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Text_form_ignores_the_current_culture(string cultureName)
    {
        // The culture is ambient state, so the finally block puts it back even when an assertion
        // throws.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(cultureName);
            Assert.Equal("-7,-12", new Position(-7, -12).Serialize());
            Assert.Equal(new Position(-7, -12), Position.Deserialize("-7,-12"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("3,4,9", 3, 4)]
    [InlineData("-1,-2,", -1, -2)]
    [InlineData("0,0,x,y", 0, 0)]
    public void Deserialize_ignores_parts_after_the_second(string text, int x, int y)
    {
        Assert.Equal(new Position(x, y), Position.Deserialize(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("5")]
    [InlineData("5,")]
    [InlineData(",5")]
    [InlineData("a,1")]
    [InlineData("1,b")]
    [InlineData(" 1,2")]
    [InlineData("1, 2")]
    [InlineData("+1,2")]
    [InlineData("1.5,2")]
    [InlineData("1\u2212,2")]
    [InlineData("\u22121,2")]
    [InlineData("99999999999,0")]
    [InlineData("1;2")]
    public void Deserialize_rejects_malformed_text(string text)
    {
        Assert.Throws<FormatException>(() => Position.Deserialize(text));
    }

    [Fact]
    public void Equal_positions_are_one_key_and_nullable_positions_compare_safely()
    {
        // Three values go in and two stay: the clone hashes and compares equal to the first, while
        // (-3, 2) proves that swapped coordinates differ.
        var set = new HashSet<Position> { new(2, -3), new Position(2, -3).Clone(), new(-3, 2) };
        Assert.Equal(2, set.Count);
        Assert.True(new Position(2, -3).Equals((object)new Position(2, -3)));
        Assert.False(new Position(2, -3).Equals((object)"2,-3"));
        Assert.True(new Position(1, 2) != new Position(2, 1));
        Assert.Equal(new Position(0, 0), Position.zero);

        Position? missing = null;
        Position? alsoMissing = null;
        Assert.True(missing == alsoMissing);
        Assert.True(missing != new Position(0, 0));
    }

    /// <summary>
    /// From (-1,-1) to (2,3) the differences are 3 and 4, so the square is 9 + 16 = 25 and the
    /// distance 5; Add gives (1,2) for the same pair.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 4, 5f, 25f)]
    [InlineData(-1, -1, 2, 3, 5f, 25f)]
    [InlineData(4, 4, 4, 4, 0f, 0f)]
    public void Distance_is_euclidean_on_raw_coordinates(int x1, int y1, int x2, int y2, float distance, float squared)
    {
        Assert.Equal(distance, Position.Distance(new Position(x1, y1), new Position(x2, y2)), 5);
        Assert.Equal(squared, Position.DistanceSqrd(new Position(x1, y1), new Position(x2, y2)), 5);
        Assert.Equal(new Position(x1 + x2, y1 + y2), Position.Add(new Position(x1, y1), new Position(x2, y2)));
    }
}
