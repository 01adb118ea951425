/*
 * Checks how HTML text is read into a page of headings, paragraphs, links and forms. Most tests
 * read the shared CardPage, which mixes normal content with things that must be left out, such as
 * scripts, hidden fields and controls outside a form. Others use short snippets for broken markup
 * and for the values a form submits. The page address passed to Read is the base for relative
 * links and form actions.
 */
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.WebView;

public class HtmlPageReaderTests
{
    private static readonly Uri Address = new("http://127.0.0.1:5180/Checkout");

    /// <summary>
    /// Several tests depend on the order and exact content of this markup, including the broken
    /// line inside the VISA paragraph and the blanks around the title, so a change here can affect
    /// more than one of them.
    /// </summary>
    private const string CardPage = """
        <!DOCTYPE html>
        <html><head><title> Checkout </title><style>p { color: red }</style><script>alert('x')</script></head>
        <body>
          <h1>Checkout</h1>
          <p>Signed in as <b>ann@example.com</b></p>
          <p>VISA   ending in
             1111</p>
          <form method="post" action="/Checkout">
            <label>Cardholder <input name="cardholder" placeholder="Name on card"></label>
            <input name="number" type="text" value="">
            <input type="hidden" name="nonce" value="n-123">
            <input type="checkbox" name="remember">
            <button type="submit">Save card</button>
          </form>
          <form method="post" action="/Checkout">
            <input type="hidden" name="cardholder" value="Test Card">
            <input type="submit" value="Use test card">
          </form>
          <p><a href="/Checkout/Close?result=done">Done</a> or <a href="Close?result=cancel">Cancel</a>
             <a href="javascript:alert(1)">Run</a></p>
          <input name="orphan">
        </body></html>
        """;

    [Fact]
    public void ReadsTitleHeadingsAndParagraphsWithCollapsedBlanks()
    {
        var page = HtmlPageReader.Read(CardPage, Address, 200);

        Assert.Equal("Checkout", page.Title);
        Assert.Equal(new WebHeading(1, "Checkout"), page.Blocks[0]);
        // A paragraph is split into runs where the style or a link changes, so the runs are joined
        // to compare the text as read.
        var texts = page.Blocks.OfType<WebParagraph>().Select(p => string.Concat(p.Runs.Select(r => r.Text))).ToList();
        Assert.Contains("Signed in as ann@example.com", texts);
        Assert.Contains("VISA ending in 1111", texts);
        // The contents of the style and script elements must not turn up as page text.
        Assert.DoesNotContain(texts, t => t.Contains("alert") || t.Contains("color"));
    }

    [Fact]
    public void ResolvesLinksAgainstThePageAndDropsScriptLinks()
    {
        var page = HtmlPageReader.Read(CardPage, Address, 200);

        // The page address has no trailing slash, so the relative "Close" replaces "Checkout" and
        // gives /Close, while the first link names its full path.
        Assert.Equal(
            new[] { ("Done", "http://127.0.0.1:5180/Checkout/Close?result=done"), ("Cancel", "http://127.0.0.1:5180/Close?result=cancel") },
            page.Links.Select(l => (l.Text, l.Target.AbsoluteUri)));
        var lastParagraph = page.Blocks.OfType<WebParagraph>().Last();
        // The script link loses its target but keeps its words, which become an ordinary text run.
        Assert.IsType<WebTextRun>(lastParagraph.Runs[^1]);
        Assert.Equal("Run", lastParagraph.Runs[^1].Text.Trim());
    }

    [Fact]
    public void ReadsFormsWithTheirFieldsInDocumentOrder()
    {
        var page = HtmlPageReader.Read(CardPage, Address, 200);
        var forms = page.Forms.ToList();

        Assert.Equal(2, forms.Count);
        var card = forms[0];
        Assert.Equal("POST", card.Method);
        Assert.Equal(new Uri("http://127.0.0.1:5180/Checkout"), card.Action);
        // The checkbox is missing from the list, so the submit button has index 3. The button has
        // no name in the markup and reads back as an empty one.
        Assert.Equal(
            new[] { (WebFieldKind.Text, "cardholder"), (WebFieldKind.Text, "number"), (WebFieldKind.Hidden, "nonce"), (WebFieldKind.Submit, "") },
            card.Fields.Select(f => (f.Kind, f.Name)));
        // An input's caption comes from its placeholder; for the submit input further down it
        // comes from the value.
        Assert.Equal("Name on card", card.Field("cardholder")!.Caption);
        // The lookup ignores case: the button's text is "Save card".
        Assert.Same(card.Fields[3], page.FindButton("save card"));
        Assert.Equal("Use test card", forms[1].Fields[1].Caption);

        // Hidden fields and controls outside a form are not shown; the label text is.
        var shown = page.Blocks.OfType<WebFieldBlock>().Select(b => b.Field.Name).ToList();
        // The two empty names are the submit buttons of the two forms. The nonce, the second
        // form's hidden cardholder and the orphan input are absent.
        Assert.Equal(new[] { "cardholder", "number", "", "" }, shown);
        Assert.Contains(page.Blocks, b => b is WebParagraph p && p.Runs[0].Text == "Cardholder");
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("<p>   </p>", "")]
    [InlineData("<html><body>plain text</body></html>", "plain text")]
    [InlineData("<p>unclosed <b>bold", "unclosed bold")]
    [InlineData("<div hidden>secret</div><p>seen</p>", "seen")]
    public void ToleratesThinOrBrokenMarkup(string html, string expectedText)
    {
        var page = HtmlPageReader.Read(html, Address, 200);

        // Paragraphs are joined with "|", so a stray empty paragraph next to real text would show
        // up as an extra bar and fail.
        Assert.Equal(expectedText, string.Join("|", page.Blocks.OfType<WebParagraph>().Select(p => string.Concat(p.Runs.Select(r => r.Text)))));
    }

    [Fact]
    public void SubmissionSendsNamedFieldsAndOnlyThePressedButton()
    {
        const string html = """
            <form method="post"><input name="a" value="1"><input type="hidden" name="h" value="x">
            <button name="go" value="save">Save</button><button name="go" value="delete">Delete</button></form>
            """;
        var form = HtmlPageReader.Read(html, Address, 200).Forms.Single();
        // A typed value must replace the one from the markup in what is submitted.
        form.Field("a")!.Value = "typed";

        Assert.Equal(
            new[] { KeyValuePair.Create("a", "typed"), KeyValuePair.Create("h", "x"), KeyValuePair.Create("go", "delete") },
            form.SubmissionValues(form.Fields[3]));
        // Submitting without a button sends just the two inputs, a and h.
        Assert.Equal(2, form.SubmissionValues(null).Count);
        // The form has no action attribute, so it submits to the address of the page itself.
        Assert.Equal(Address, form.Action);
    }
}
