/*
 * Parses HTML with AngleSharp and flattens the body's tree into one ordered list of blocks. A
 * Walker recurses through the nodes, gathering raw text in _text and finished text and link runs
 * in _runs. Block elements, headings, forms and visible controls flush both buffers into a
 * paragraph first, so blocks keep document order. The enclosing form element is passed down the
 * recursion, and _forms maps it to the form that receives its controls.
 */
using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Qrn.Engine.WebView;

/// <summary>
/// Turns script-free HTML into a <see cref="WebPage"/>: headings, paragraphs of text and links, and forms with
/// text fields, hidden fields and submit buttons. Scripts, styles and controls the panel cannot show are left out.
/// </summary>
public static class HtmlPageReader
{
    /// <summary>
    /// An element named here is dropped with its whole subtree, so its text never reaches a
    /// paragraph.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
    {
        "head", "script", "style", "template", "noscript", "iframe", "object", "embed", "svg", "canvas", "select",
    };

    /// <summary>
    /// These end the current paragraph before and after their content; inline elements such as span
    /// or b let text run on. The empty br and hr thus act as plain paragraph breaks.
    /// </summary>
    private static readonly HashSet<string> BlockElements = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "section", "article", "main", "header", "footer", "nav", "aside", "ul", "ol", "li", "dl", "dt",
        "dd", "table", "tr", "td", "th", "tbody", "thead", "blockquote", "pre", "hr", "br", "fieldset", "legend",
        "form", "body", "address", "figure", "figcaption",
    };

    /// <summary>
    /// The empty entry covers an input without a type attribute, which HTML treats as a text field.
    /// </summary>
    private static readonly HashSet<string> TextInputTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        "", "text", "email", "number", "tel", "search", "url",
    };

    public static WebPage Read(string html, Uri address, int statusCode)
    {
        var document = new HtmlParser().ParseDocument(html);
        var title = Collapse(document.Title ?? "").Trim();
        var walker = new Walker(address);
        if (document.Body is { } body)
            walker.Visit(body, form: null);
        // The body is visited directly, not through VisitElement, so nothing else flushes text
        // that trails its last block element.
        walker.FlushParagraph();
        return new WebPage(address, statusCode, title, walker.Blocks);
    }

    private sealed class Walker(Uri address)
    {
        public readonly List<WebBlock> Blocks = new();
        private readonly List<WebRun> _runs = new();
        private readonly StringBuilder _text = new();
        /// <summary>
        /// The form holds the same list instance as Fields, so controls added later in the walk
        /// also show up in a WebForm that earlier blocks already refer to.
        /// </summary>
        private readonly Dictionary<IElement, (WebForm Form, List<WebFormField> Fields)> _forms = new();

        public void Visit(INode node, IElement? form)
        {
            foreach (var child in node.ChildNodes)
            {
                switch (child)
                {
                    case IText text:
                        _text.Append(text.Data);
                        break;
                    case IElement element:
                        VisitElement(element, form);
                        break;
                }
            }
        }

        private void VisitElement(IElement element, IElement? form)
        {
            var name = element.LocalName;
            if (Skipped.Contains(name) || element.HasAttribute("hidden"))
                return;

            switch (name)
            {
                case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                    FlushParagraph();
                    // A heading is taken as flat text and its children are not visited, so links
                    // inside it become plain words.
                    var heading = Collapse(element.TextContent).Trim();
                    if (heading.Length > 0)
                        Blocks.Add(new WebHeading(name[1] - '0', heading));
                    return;
                // A link whose target does not resolve to http or https, such as mailto, fails
                // this guard and falls through to the code after the switch, where its text joins
                // the paragraph as ordinary words.
                case "a" when element.GetAttribute("href") is { } href && Resolve(href) is { } target:
                    // Text before the link must become a run first, or it would end up after the
                    // link.
                    FlushText();
                    _runs.Add(new WebLinkRun(new WebLink(Collapse(element.TextContent).Trim(), target)));
                    return;
                case "form":
                    FlushParagraph();
                    // A missing or empty action resolves to the page's own address, and an action
                    // with another scheme falls back to it too.
                    var action = Resolve(element.GetAttribute("action") ?? "") ?? address;
                    var method = string.Equals(element.GetAttribute("method"), "post", StringComparison.OrdinalIgnoreCase) ? "POST" : "GET";
                    var fields = new List<WebFormField>();
                    // Registered before the children are visited, because AddField looks the form
                    // up by this element.
                    _forms[element] = (new WebForm(action, method, fields), fields);
                    Visit(element, element);
                    FlushParagraph();
                    return;
                case "input":
                    AddInput(element, form);
                    return;
                case "textarea":
                    AddField(form, new WebFormField(WebFieldKind.Text, element.GetAttribute("name") ?? "",
                        element.TextContent, element.GetAttribute("placeholder") ?? ""));
                    return;
                case "button":
                    var type = element.GetAttribute("type") ?? "submit";
                    if (string.Equals(type, "submit", StringComparison.OrdinalIgnoreCase))
                        AddField(form, new WebFormField(WebFieldKind.Submit, element.GetAttribute("name") ?? "",
                            element.GetAttribute("value") ?? "", Collapse(element.TextContent).Trim()));
                    return;
            }

            var isBlock = BlockElements.Contains(name);
            if (isBlock)
                FlushParagraph();
            Visit(element, form);
            if (isBlock)
                FlushParagraph();
        }

        private void AddInput(IElement element, IElement? form)
        {
            var type = (element.GetAttribute("type") ?? "").Trim();
            var fieldName = element.GetAttribute("name") ?? "";
            var value = element.GetAttribute("value") ?? "";
            // Types not matched here, such as checkbox or file, yield null and are left out of the
            // form altogether, so they are not submitted either.
            WebFormField? field = type.ToLowerInvariant() switch
            {
                "hidden" => new WebFormField(WebFieldKind.Hidden, fieldName, value, ""),
                "password" => new WebFormField(WebFieldKind.Password, fieldName, value, element.GetAttribute("placeholder") ?? ""),
                "submit" => new WebFormField(WebFieldKind.Submit, fieldName, value, value.Length > 0 ? value : "Submit"),
                _ when TextInputTypes.Contains(type) =>
                    new WebFormField(WebFieldKind.Text, fieldName, value, element.GetAttribute("placeholder") ?? ""),
                _ => null,
            };
            if (field is not null)
                AddField(form, field);
        }

        private void AddField(IElement? formElement, WebFormField field)
        {
            // A control outside any form has nowhere to post to; the panel does not show it.
            if (formElement is null || !_forms.TryGetValue(formElement, out var form))
                return;
            form.Fields.Add(field);
            // A hidden field belongs to the form's submission but has no block, and returning
            // before the flush keeps it from splitting the surrounding paragraph.
            if (field.Kind == WebFieldKind.Hidden)
                return;
            FlushParagraph();
            Blocks.Add(new WebFieldBlock(form.Form, field));
        }

        private Uri? Resolve(string href)
        {
            if (!Uri.TryCreate(address, href.Trim(), out var target))
                return null;
            return target.Scheme == Uri.UriSchemeHttp || target.Scheme == Uri.UriSchemeHttps ? target : null;
        }

        private void FlushText()
        {
            if (_text.Length == 0)
                return;
            // Collapsing waits until the whole text is gathered, so blanks that meet across
            // neighbouring text nodes also shrink to one.
            var collapsed = Collapse(_text.ToString());
            _text.Clear();
            if (collapsed.Length > 0)
                _runs.Add(new WebTextRun(collapsed));
        }

        public void FlushParagraph()
        {
            FlushText();
            // TrimEnds returns a new list, which the paragraph keeps; _runs itself is cleared and
            // reused for the next one.
            var runs = TrimEnds(_runs);
            _runs.Clear();
            if (runs.Count > 0)
                Blocks.Add(new WebParagraph(runs));
        }

        /// <summary>
        /// Only the outer edges are trimmed, since a blank beside a link separates words: " See ",
        /// link, " now " becomes "See ", link, " now". Text runs left empty are removed, so white
        /// space between block elements produces no paragraph.
        /// </summary>
        private static List<WebRun> TrimEnds(List<WebRun> runs)
        {
            var trimmed = new List<WebRun>(runs);
            if (trimmed.Count > 0 && trimmed[0] is WebTextRun first)
                trimmed[0] = new WebTextRun(first.Text.TrimStart());
            if (trimmed.Count > 0 && trimmed[^1] is WebTextRun last)
                trimmed[^1] = new WebTextRun(last.Text.TrimEnd());
            trimmed.RemoveAll(r => r is WebTextRun { Text.Length: 0 });
            return trimmed;
        }
    }

    /// <summary>Collapses every run of white space to one blank, as HTML shows it.</summary>
    private static string Collapse(string text)
    {
        var builder = new StringBuilder(text.Length);
        // Remembers whether the last character was white space, so "a \n b" becomes "a b". Leading
        // and trailing white space still leaves one blank, which callers trim where needed.
        var inSpace = false;
        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch))
            {
                if (!inSpace)
                    builder.Append(' ');
                inSpace = true;
            }
            else
            {
                builder.Append(ch);
                inSpace = false;
            }
        }
        return builder.ToString();
    }
}
