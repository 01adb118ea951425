using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.WebView;

/// <summary>A laid-out piece of a page, in content coordinates (origin at the content's top-left, y down).</summary>
public abstract record WebLayoutItem(RectF Bounds);

/// <summary>One line's worth of a run: plain text, or part of a link's text.</summary>
public sealed record WebTextItem(RectF Bounds, string Text, int FontId, float Size, WebLink? Link) : WebLayoutItem(Bounds);

/// <summary>A text field's box or a button.</summary>
public sealed record WebFieldItem(RectF Bounds, WebForm Form, WebFormField Field) : WebLayoutItem(Bounds);

/// <summary>
/// Lays a page out in a column of a given width: headings and paragraphs wrap at word boundaries (a word longer
/// than the line is broken), text fields and buttons stack under them.
/// </summary>
public sealed class WebPageLayout
{
    public const float Padding = 20f;
    public const float TextSize = 18f;
    public const float FieldHeight = 36f;
    public const float ButtonHeight = 40f;
    public const float MaxFieldWidth = 420f;

    private WebPageLayout(IReadOnlyList<WebLayoutItem> items, float contentHeight)
    {
        Items = items;
        ContentHeight = contentHeight;
    }

    public IReadOnlyList<WebLayoutItem> Items { get; }
    public float ContentHeight { get; }

    public static float HeadingSize(int level) => level switch { 1 => 30f, 2 => 25f, 3 => 22f, _ => 20f };

    public static WebPageLayout Build(WebPage page, float width, IFontMetrics fonts)
    {
        var items = new List<WebLayoutItem>();
        var inner = MathF.Max(40f, width - 2 * Padding);
        var y = Padding;
        foreach (var block in page.Blocks)
        {
            switch (block)
            {
                case WebHeading heading:
                    y = Flow(items, new WebRun[] { new WebTextRun(heading.Text) }, FontIds.Bold, HeadingSize(heading.Level), inner, y, fonts);
                    y += 12f;
                    break;
                case WebParagraph paragraph:
                    y = Flow(items, paragraph.Runs, FontIds.Regular, TextSize, inner, y, fonts);
                    y += 10f;
                    break;
                case WebFieldBlock { Field.Kind: WebFieldKind.Submit } button:
                    var captionWidth = fonts.MeasureText(button.Field.Caption, FontIds.Bold, TextSize).X;
                    items.Add(new WebFieldItem(new RectF(Padding, y, MathF.Min(inner, captionWidth + 40f), ButtonHeight), button.Form, button.Field));
                    y += ButtonHeight + 12f;
                    break;
                case WebFieldBlock field:
                    items.Add(new WebFieldItem(new RectF(Padding, y, MathF.Min(inner, MaxFieldWidth), FieldHeight), field.Form, field.Field));
                    y += FieldHeight + 10f;
                    break;
            }
        }
        return new WebPageLayout(items, y + Padding);
    }

    /// <summary>The link or field under a content point, or null.</summary>
    public WebLayoutItem? ItemAt(Vector2 contentPoint)
    {
        foreach (var item in Items)
        {
            if (item.Bounds.Contains(contentPoint) && item is WebFieldItem or WebTextItem { Link: not null })
                return item;
        }
        return null;
    }

    private static float Flow(List<WebLayoutItem> items, IReadOnlyList<WebRun> runs, int fontId, float size, float width,
        float top, IFontMetrics fonts)
    {
        var lineHeight = fonts.LineHeight(fontId, size);
        var x = 0f;
        var y = top;
        var any = false;
        foreach (var run in runs)
        {
            var link = (run as WebLinkRun)?.Link;
            foreach (var piece in Pieces(run.Text))
            {
                var isSpace = piece == " ";
                if (isSpace && x == 0f)
                    continue; // no blank at the start of a line
                var pieceWidth = fonts.MeasureText(piece, fontId, size).X;
                if (isSpace && x + pieceWidth > width)
                    continue; // the line is full: the next word wraps anyway
                if (!isSpace && x > 0f && x + pieceWidth > width)
                {
                    x = 0f;
                    y += lineHeight;
                }
                if (!isSpace && pieceWidth > width)
                {
                    // A word longer than the line: break it wherever it overflows.
                    foreach (var part in Break(piece, width, fontId, size, fonts))
                    {
                        var partWidth = fonts.MeasureText(part, fontId, size).X;
                        items.Add(new WebTextItem(new RectF(Padding, y, partWidth, size), part, fontId, size, link));
                        y += lineHeight;
                    }
                    y -= lineHeight;
                    x = fonts.MeasureText(items[^1] is WebTextItem last ? last.Text : "", fontId, size).X;
                    any = true;
                    continue;
                }
                items.Add(new WebTextItem(new RectF(Padding + x, y, pieceWidth, size), piece, fontId, size, link));
                x += pieceWidth;
                any = true;
            }
        }
        return any ? y + lineHeight : top;
    }

    // Words and the single blanks between them.
    private static IEnumerable<string> Pieces(string text)
    {
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ')
                continue;
            if (i > start)
                yield return text[start..i];
            if (i < text.Length)
                yield return " ";
            start = i + 1;
        }
    }

    private static IEnumerable<string> Break(string word, float width, int fontId, float size, IFontMetrics fonts)
    {
        var start = 0;
        var x = 0f;
        for (var i = 0; i < word.Length; i++)
        {
            var advance = fonts.GlyphAdvance(word[i], fontId, size);
            if (x + advance > width && i > start)
            {
                yield return word[start..i];
                start = i;
                x = 0f;
            }
            x += advance;
        }
        yield return word[start..];
    }
}
