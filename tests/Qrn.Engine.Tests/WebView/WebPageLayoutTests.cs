/*
 * Checks where WebPageLayout places text, fields and buttons, and what ItemAt finds at a point.
 * Lay reads HTML into a page and lays it out with FixedMetrics, whose constant character width
 * lets the expected positions be worked out by hand. Words then reduces the layout to its words
 * and their top-left corners.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.WebView;

public class WebPageLayoutTests
{
    private static readonly Uri Address = new("http://127.0.0.1:5180/page");
    private static readonly FixedMetrics Metrics = new();

    // Width 240 leaves 200 units inside the padding: 20 characters a line.
    private static WebPageLayout Lay(string html, float width = 240f) =>
        WebPageLayout.Build(HtmlPageReader.Read(html, Address, 200), width, Metrics);

    /// <summary>
    /// Spaces are items of their own in the layout and are dropped here.
    /// </summary>
    private static List<(string Text, float X, float Y)> Words(WebPageLayout layout) =>
        layout.Items.OfType<WebTextItem>().Where(t => t.Text != " ").Select(t => (t.Text, t.Bounds.X, t.Bounds.Y)).ToList();

    /// <summary>
    /// At 10 units a character, dddd ends at 210 and eeee after a space would end at 260, past the
    /// right edge at 220, so it drops one line of 22.5 to y 42.5. A 45-character word splits into
    /// 20, 20 and 5. A second paragraph starts 10 below the first one's line: 20 + 22.5 + 10 =
    /// 52.5.
    /// </summary>
    [Theory]
    [InlineData("<p>aaaa bbbb cccc dddd eeee</p>", "aaaa@20,20 bbbb@70,20 cccc@120,20 dddd@170,20 eeee@20,42.5")]
    [InlineData("<p>aaaaaaaaaaaaaaaaaaaa b</p>", "aaaaaaaaaaaaaaaaaaaa@20,20 b@20,42.5")]
    [InlineData("<p>xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx</p>", "xxxxxxxxxxxxxxxxxxxx@20,20 xxxxxxxxxxxxxxxxxxxx@20,42.5 xxxxx@20,65")]
    [InlineData("<p>one</p><p>two</p>", "one@20,20 two@20,52.5")]
    public void TextWrapsAtWordsAndBreaksWordsLongerThanALine(string html, string expected)
    {
        var words = Words(Lay(html));

        Assert.Equal(expected, string.Join(" ", words.Select(w => FormattableString.Invariant($"{w.Text}@{w.X},{w.Y}"))));
        Assert.All(Lay(html).Items, i => Assert.True(i.Bounds.Right <= 220f, $"{i} overflows"));
    }

    [Fact]
    public void LinksFieldsAndButtonsAreFoundWherePlacedAndPlainTextIsNot()
    {
        var layout = Lay("""
            <p>Read the <a href="/terms">full terms</a> first</p>
            <form method="post" action="/go"><input name="who"><button>Send</button></form>
            """, width: 640f);
        var text = layout.Items.OfType<WebTextItem>().ToList();
        var field = layout.Items.OfType<WebFieldItem>().Single(f => f.Field.Name == "who");
        var button = layout.Items.OfType<WebFieldItem>().Single(f => f.Field.Kind == WebFieldKind.Submit);

        Assert.Equal(new[] { "full", "terms" }, text.Where(t => t.Link is not null && t.Text != " ").Select(t => t.Text));
        Assert.Equal(new Uri("http://127.0.0.1:5180/terms"), ((WebTextItem)layout.ItemAt(text.First(t => t.Text == "terms").Bounds.Center)!).Link!.Target);
        // A plain word gives null although it lies at that point, because ItemAt reports things
        // that can be pressed.
        Assert.Null(layout.ItemAt(text.First(t => t.Text == "Read").Bounds.Center));
        Assert.Same(field, layout.ItemAt(field.Bounds.Center));
        Assert.Same(button, layout.ItemAt(button.Bounds.Center));
        Assert.True(field.Bounds.Y >= text.Max(t => t.Bounds.Bottom), "the form sits under the paragraph");
        Assert.True(button.Bounds.Y >= field.Bounds.Bottom, "the button sits under the field");
        Assert.Equal(WebPageLayout.MaxFieldWidth, field.Bounds.Width);
        Assert.True(layout.ContentHeight >= button.Bounds.Bottom);
        Assert.Null(layout.ItemAt(new Vector2(-5, -5)));
    }

    [Fact]
    public void HeadingsUseTheBoldFaceAtTheirLevelsSize()
    {
        var layout = Lay("<h1>Big</h1><h3>Small</h3><p>body</p>");
        var text = layout.Items.OfType<WebTextItem>().ToList();

        // One word per element gives one text item each, in document order, with no space items to
        // filter out.
        Assert.Equal(
            new[] { ("Big", FontIds.Bold, 30f), ("Small", FontIds.Bold, 22f), ("body", FontIds.Regular, WebPageLayout.TextSize) },
            text.Select(t => (t.Text, t.FontId, t.Size)));
    }
}
