/*
 * Checks form encoding in both directions, so that each expected string must also decode to the
 * pairs it came from. Blanks become plus signs, which is why a real plus must be escaped, and
 * other characters are escaped as UTF-8 bytes.
 */
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.WebView;

public class FormEncodingTests
{
    [Theory]
    [InlineData("name", "Test Card", "name=Test+Card")]
    [InlineData("q", "a&b=c", "q=a%26b%3Dc")]
    [InlineData("city", "Zürich", "city=Z%C3%BCrich")]
    [InlineData("plus", "1+1", "plus=1%2B1")]
    [InlineData("empty", "", "empty=")]
    public void EncodesLikeABrowserAndDecodesBack(string key, string value, string encoded)
    {
        Assert.Equal(encoded, FormEncoding.Encode(new[] { KeyValuePair.Create(key, value) }));
        Assert.Equal(new[] { KeyValuePair.Create(key, value) }, FormEncoding.Decode(encoded));
    }

    [Fact]
    public void KeepsPairOrder()
    {
        // The key b appears twice on purpose: storing pairs in a dictionary would lose one of
        // them.
        var pairs = new[] { KeyValuePair.Create("b", "2"), KeyValuePair.Create("a", "1"), KeyValuePair.Create("b", "3") };

        Assert.Equal("b=2&a=1&b=3", FormEncoding.Encode(pairs));
        Assert.Equal(pairs, FormEncoding.Decode("b=2&a=1&b=3"));
    }
}
