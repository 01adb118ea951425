using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

/// <summary>Headless metrics: a glyph advances half its size, a line is 1.2 sizes tall.</summary>
public class LabelTests
{
    private static Label Make(UiFixture ui, string text, Vector2 size, float fontSize = 20f, TextAlignment alignment = TextAlignment.TopLeft)
    {
        var rect = ui.Rect("Label", new Vector2(640, 360), size);
        var label = rect.Add<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Rebuilds the visible lines from glyph positions, joined with "|". A glyph lower than the one
    /// before it starts a new line, so this suits text of one size only: a smaller glyph on the
    /// same line sits lower and would look like a break.
    /// </summary>
    private static string Lines(Label label)
    {
        var lines = new List<string>();
        float? y = null;
        var current = "";
        foreach (var glyph in label.Glyphs)
        {
            if (y is not null && glyph.Position.Y > y + 0.01f)
            {
                // Trailing blanks are cut so that the blank at a wrap point does not matter to the
                // comparison.
                lines.Add(current.TrimEnd());
                current = "";
            }
            y = glyph.Position.Y;
            current += glyph.Character;
        }
        lines.Add(current.TrimEnd());
        return string.Join("|", lines);
    }

    /// <summary>
    /// At 10 units a glyph, "one two" takes 70 of 100 units, while adding " three" would need 130
    /// and so wraps. The 16-letter word has no blank and is cut every 50 / 10 = 5 glyphs.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, "one two|three")]
    [InlineData("one two three", 1000f, "one two three")]
    [InlineData("abcdefghijklmnop", 50f, "abcde|fghij|klmno|p")]
    [InlineData("first\nsecond", 1000f, "first|second")]
    [InlineData("a<br>b", 1000f, "a|b")]
    public void Text_wraps_at_blanks_breaks_long_words_and_keeps_line_breaks(string text, float width, string expected)
    {
        var ui = new UiFixture();
        var label = Make(ui, text, new Vector2(width, 500));
        Assert.Equal(expected, Lines(label));
    }

    /// <summary>
    /// The block "abcd" is 40 by 24 in a 200 by 100 rect, leaving 160 by 76 free. Centring takes
    /// half of that, (80, 38), and bottom right takes it all.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 80f, 38f)]
    [InlineData(TextAlignment.BottomRight, 160f, 76f)]
    public void Alignment_places_the_block_inside_the_rect(TextAlignment alignment, float x, float y)
    {
        var ui = new UiFixture();
        var label = Make(ui, "abcd", new Vector2(200, 100), 20f, alignment);
        Assert.Equal(new Vector2(x, y), label.Glyphs[0].Position);
    }

    [Fact]
    public void Size_tags_change_the_glyph_size_absolutely_or_by_percent_and_close_back()
    {
        var ui = new UiFixture();
        var label = Make(ui, "2<size=50%>nd</size> <size=40>X</size>y", new Vector2(1000, 200), 20f);
        var sizes = label.Glyphs.Select(g => (g.Character, g.Size)).ToArray();
        // 50% is taken from the label's size of 20 and gives 10, while 40 is used as it stands.
        // Each closing tag returns to 20, as the blank and the final y show.
        Assert.Equal(new[] { ('2', 20f), ('n', 10f), ('d', 10f), (' ', 20f), ('X', 40f), ('y', 20f) }, sizes);
        // Smaller glyphs sit on the same baseline as the others.
        var bottom2 = label.Glyphs[0].Position.Y + 20f * 1.2f;
        var bottomN = label.Glyphs[1].Position.Y + 10f * 1.2f;
        Assert.Equal(bottom2, bottomN, 3);
    }

    /// <summary>
    /// An unknown tag, or a known one with an unreadable value, stays in the text as ordinary
    /// characters. With rich text off, even a valid tag does.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>r</color>g", true, "rg")]
    [InlineData("<b>bold</b>", true, "bold")]
    [InlineData("<unknown>x", true, "<unknown>x")]
    [InlineData("<size=abc>x", true, "<size=abc>x")]
    [InlineData("<b>x</b>", false, "<b>x</b>")]
    public void Known_tags_are_applied_and_others_shown_as_written(string text, bool rich, string shown)
    {
        var ui = new UiFixture();
        var label = Make(ui, text, new Vector2(1000, 200));
        label.RichTextEnabled = rich;
        Assert.Equal(shown, new string(label.Glyphs.Select(g => g.Character).ToArray()));
    }

    [Fact]
    public void Colour_and_bold_tags_style_their_glyphs()
    {
        var ui = new UiFixture();
        var label = Make(ui, "<color=#FF0000>r</color><b>b</b>", new Vector2(1000, 200));
        // Set after the text: the untagged glyph takes the label's colour, while the tagged one
        // keeps its red.
        label.Color = Color.White;
        Assert.Equal(new Color(255, 0, 0), label.Glyphs[0].Color);
        Assert.Equal(Color.White, label.Glyphs[1].Color);
        Assert.Equal(FontIds.Bold, label.Glyphs[1].FontId);
    }

    /// <summary>
    /// Six glyphs are 3 times the size wide and one line is 1.2 times the size tall. For 120 by 40
    /// the height decides: 40 / 1.2 = 33.3, giving 33. For width 60 the width decides, 60 / 3 = 20.
    /// Width 6 would need size 2, so the minimum of 10 holds even though the text overflows.
    /// </summary>
    [Theory]
    [InlineData("123456", 120f, 40f, 33f)]
    [InlineData("123456", 60f, 40f, 20f)]
    [InlineData("123456", 6f, 40f, 10f)]
    public void Auto_size_picks_the_largest_size_that_fits_within_the_limits(string text, float width, float height, float expected)
    {
        var ui = new UiFixture();
        var label = Make(ui, text, new Vector2(width, height));
        label.AutoSize = true;
        label.FontSizeMin = 10f;
        label.FontSizeMax = 72f;
        label.WordWrap = false;
        label.ForceLayout();
        Assert.Equal(expected, label.FontSizeUsed);
    }

    /// <summary>
    /// Moves each glyph down by its index, so the shift is different for every glyph and easy to
    /// trace. The span is written in place, which is how the changes get back to the label.
    /// </summary>
    private sealed class Sink : Qrn.Engine.Objects.Component, IGlyphModifier
    {
        public void ModifyGlyphs(Label label, Span<GlyphPlacement> glyphs)
        {
            for (var i = 0; i < glyphs.Length; i++)
            {
                glyphs[i].Position.Y += i;
                glyphs[i].RotationDegrees = 10f;
            }
        }
    }

    [Fact]
    public void Glyph_modifiers_move_glyphs_after_layout_and_the_drawing_follows()
    {
        var ui = new UiFixture();
        var label = Make(ui, "abc", new Vector2(1000, 200));
        label.GameObject.AddComponent<Sink>();
        label.ForceLayout();
        Assert.Equal(new[] { 0f, 1f, 2f }, label.Glyphs.Select(g => g.Position.Y));
        var renderer = new Qrn.Engine.Rendering.Headless.RecordingRenderer();
        ui.Engine.Draw(renderer);
        var texts = renderer.Records.Where(r => r.Kind == Qrn.Engine.Rendering.Headless.DrawKind.Text).ToArray();
        Assert.Equal(new[] { "a", "b", "c" }, texts.Select(t => t.Text));
        // Compares a difference, since drawn positions also include where the label sits on the
        // screen.
        Assert.Equal(texts[0].Position.Y + 2f, texts[2].Position.Y, 3);
    }
}
