/*
 * Draws a panel's current page and feeds the frame's input back into that panel as navigations.
 * HandleInput and Draw both reach the page through Layout, which keeps one WebPageLayout and
 * rebuilds it when the panel holds another page or the width changes. Scroll offset, focused field
 * and cached layout are tied to that page, so Layout resets the first two when it meets a new one.
 * Bounds must be set before input makes sense, because hit tests, scrolling and drawing derive
 * their rectangles from it.
 */
using System.Numerics;
using Qrn.Engine.Input;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.WebView;

/// <summary>
/// Shows a <see cref="WebViewPanel"/> in a rectangle of the canvas and turns pointer and keyboard input into its
/// navigations: a title bar with a close button, the page scrolled under it, links, text fields (click to focus,
/// type, Backspace, Tab to the next field, Enter to submit) and buttons.
/// </summary>
public sealed class WebViewWidget
{
    /// <summary>
    /// Also the side of the square close button and the distance by which the page content is
    /// pushed down.
    /// </summary>
    public const float TitleBarHeight = 44f;
    /// <summary>
    /// Canvas distance scrolled per unit of wheel delta.
    /// </summary>
    public const float ScrollStep = 40f;

    private static readonly Color Chrome = new(30, 34, 44);
    private static readonly Color PageBackground = new(250, 250, 247);
    private static readonly Color Ink = new(30, 30, 34);
    private static readonly Color LinkBlue = new(26, 92, 200);
    private static readonly Color FieldEdge = new(150, 150, 160);
    private static readonly Color FocusEdge = new(40, 110, 230);
    private static readonly Color ButtonFill = new(46, 120, 210);

    /// <summary>
    /// FocusNext and SubmitFocused read this without rebuilding it, so until Layout has run with a
    /// page they do nothing.
    /// </summary>
    private WebPageLayout? _layout;
    private WebPage? _laidOutPage;
    /// <summary>
    /// Together with the page reference this decides whether the cached layout still holds; height
    /// plays no part, since Build is given the width only.
    /// </summary>
    private float _laidOutWidth;

    public WebViewWidget(WebViewPanel panel, RectF bounds)
    {
        Panel = panel;
        Bounds = bounds;
    }

    public WebViewPanel Panel { get; }

    /// <summary>Where the widget sits on the canvas.</summary>
    public RectF Bounds { get; set; }

    public float ScrollOffset { get; private set; }

    /// <summary>The text field that receives typing, if any.</summary>
    public WebFormField? Focused { get; private set; }

    /// <summary>
    /// With Bounds from x 100 and 600 wide, the right edge is 700 and the button spans 656 to 700.
    /// </summary>
    public RectF CloseButton => new(Bounds.Right - TitleBarHeight, Bounds.Y, TitleBarHeight, TitleBarHeight);

    public RectF ContentArea => new(Bounds.X, Bounds.Y + TitleBarHeight, Bounds.Width, Bounds.Height - TitleBarHeight);

    /// <summary>The current page laid out for the widget's width (rebuilt when the page or width changes).</summary>
    public WebPageLayout? Layout(IFontMetrics fonts)
    {
        var page = Panel.Page;
        if (page is null)
            return _layout = null;
        // Exact float comparison works here because the stored width is a plain copy of
        // Bounds.Width, not a computed value.
        if (!ReferenceEquals(page, _laidOutPage) || _laidOutWidth != Bounds.Width)
        {
            // A mere width change keeps scroll and focus. A new page must drop both: the focused
            // field belongs to the old page, and SubmitFocused could not find it in the new
            // layout.
            if (!ReferenceEquals(page, _laidOutPage))
            {
                ScrollOffset = 0f;
                Focused = null;
            }
            _layout = WebPageLayout.Build(page, Bounds.Width, fonts);
            _laidOutPage = page;
            _laidOutWidth = Bounds.Width;
        }
        return _layout;
    }

    /// <summary>Takes this frame's input: a press (on the frame the pointer goes down), typed characters, editing
    /// keys and the wheel. Returns the navigation a press or Enter started (a completed task when none did).</summary>
    public Task HandleInput(PointerInput input, IFontMetrics fonts)
    {
        // The press goes first, so characters typed in the same frame land in the field it has
        // just focused.
        var navigation = input.PressedThisFrame ? Press(input.Position, fonts) : Task.CompletedTask;
        // The sign is turned round: a wheel delta of -1 gives +40 and moves down the page. The
        // wheel counts only while the pointer is over the content.
        if (input.WheelDelta != 0f && ContentArea.Contains(input.Position))
            Scroll(-input.WheelDelta * ScrollStep, fonts);
        foreach (var ch in input.TypedCharacters)
            Type(ch);
        if (input.IsKeyPressed(Key.Backspace))
            Backspace();
        // Tab follows typing and Backspace, so this frame's edits still go to the field that had
        // the focus before.
        if (input.IsKeyPressed(Key.Tab))
            FocusNext();
        // Enter is ignored while a navigation started by this frame's press is running, as a
        // second one would cancel it.
        if (input.IsKeyPressed(Key.Enter) && navigation.IsCompleted)
            navigation = SubmitFocused();
        // Closing comes last and passes the should-close handler; if the panel closes, it also
        // cancels a navigation started earlier in the frame.
        if (input.IsKeyPressed(Key.Escape))
            Panel.RequestClose();
        return navigation;
    }

    /// <summary>A press at a canvas point: close button, link, button or text field. Returns the navigation it
    /// started (a completed task when none).</summary>
    public Task Press(Vector2 canvasPoint, IFontMetrics fonts)
    {
        // Tested before the loading check below, so a page that is still loading can be closed.
        if (CloseButton.Contains(canvasPoint))
        {
            Panel.RequestClose();
            return Task.CompletedTask;
        }
        // The early return also leaves the focus as it was. Calling Layout here makes the hit test
        // use the current page and width even if nothing has been drawn since they changed.
        if (!ContentArea.Contains(canvasPoint) || Panel.State == WebViewState.Loading || Layout(fonts) is not { } layout)
            return Task.CompletedTask;

        // Cleared before the hit test, so pressing a link, a button or empty space takes the focus
        // away; only the field case sets it again.
        Focused = null;
        // The submit case has to precede the general field case, which matches buttons too. Text
        // without a link ends in the default.
        switch (layout.ItemAt(ToContent(canvasPoint)))
        {
            case WebTextItem { Link: { } link }:
                return Panel.FollowLink(link);
            case WebFieldItem { Field.Kind: WebFieldKind.Submit } button:
                return Panel.Submit(button.Form, button.Field);
            case WebFieldItem field:
                Focused = field.Field;
                return Task.CompletedTask;
            default:
                return Task.CompletedTask;
        }
    }

    public void Type(char ch)
    {
        // Control characters are dropped because Enter, Tab and Backspace are handled as keys and
        // must not end up in the value as well.
        if (Focused is null || char.IsControl(ch))
            return;
        Focused.Value += ch;
    }

    public void Backspace()
    {
        // A character stored as a surrogate pair is removed whole: "a" plus one emoji has length
        // 3, ends in a low surrogate and loses 2 units, leaving "a". The length check keeps a lone
        // surrogate from asking for more units than there are.
        if (Focused is { Value.Length: > 0 } field)
            field.Value = field.Value[..^(char.IsLowSurrogate(field.Value[^1]) && field.Value.Length > 1 ? 2 : 1)];
    }

    /// <summary>Moves the focus to the next text field of the page, wrapping round.</summary>
    public void FocusNext()
    {
        // Tab order is the order of the layout's items, limited to text and password fields.
        var fields = _layout?.Items.OfType<WebFieldItem>().Select(i => i.Field)
            .Where(f => f.Kind is WebFieldKind.Text or WebFieldKind.Password).ToList();
        if (fields is null || fields.Count == 0)
            return;
        // With three fields, no focus gives -1 and so index 0; from the last, (2 + 1) % 3 is 0
        // again.
        var at = Focused is null ? -1 : fields.IndexOf(Focused);
        Focused = fields[(at + 1) % fields.Count];
    }

    /// <summary>Enter in a field submits its form through the form's first button, as browsers do.</summary>
    public Task SubmitFocused()
    {
        if (Focused is null || _layout is null)
            return Task.CompletedTask;
        // First throws if nothing matches, so this relies on Focused always being replaced or
        // cleared along with the page in Layout.
        var form = _layout.Items.OfType<WebFieldItem>().First(i => ReferenceEquals(i.Field, Focused)).Form;
        // A form without a submit field passes null, which Submit takes as no button pressed.
        return Panel.Submit(form, form.Fields.FirstOrDefault(f => f.Kind == WebFieldKind.Submit));
    }

    public void Scroll(float by, IFontMetrics fonts)
    {
        // Content 1000 high in an area of 456 gives a maximum of 544, so an offset of 530 plus 40
        // stops at 544. Without the lower bound of 0, a page shorter than the area would give a
        // negative maximum and Clamp would throw. Layout runs before the offset is read, so a new
        // page starts from 0.
        var max = MathF.Max(0f, (Layout(fonts)?.ContentHeight ?? 0f) - ContentArea.Height);
        ScrollOffset = Math.Clamp(ScrollOffset + by, 0f, max);
    }

    public void Draw(IRenderer renderer, IFontMetrics fonts)
    {
        if (Panel.State == WebViewState.Closed)
            return;
        renderer.FillRect(Bounds, PageBackground);
        DrawTitleBar(renderer, fonts);

        var content = ContentArea;
        // Keeps half-scrolled items from painting over the title bar; every path below must reach
        // the matching PopClip.
        renderer.PushClip(content);
        if (Layout(fonts) is { } layout)
        {
            foreach (var item in layout.Items)
            {
                var at = ToCanvas(item.Bounds);
                // Only items wholly above or below the area are skipped; those that cross an edge
                // are drawn and cut by the clip.
                if (at.Bottom < content.Y || at.Y > content.Bottom)
                    continue;
                switch (item)
                {
                    case WebTextItem text:
                        var color = text.Link is null ? Ink : LinkBlue;
                        renderer.DrawText(text.Text, at.Position, 0f, text.FontId, text.Size, color);
                        if (text.Link is not null)
                            renderer.FillRect(new RectF(at.X, at.Bottom + 1f, at.Width, 1.5f), color);
                        break;
                    case WebFieldItem { Field.Kind: WebFieldKind.Submit } button:
                        DrawButton(renderer, fonts, at, button.Field.Caption);
                        break;
                    case WebFieldItem field:
                        DrawField(renderer, fonts, at, field.Field);
                        break;
                }
            }
        }
        // Drawn after the items, so the strip lies over the previous page, which the panel keeps
        // during a load and after a failure.
        if (Panel.State is WebViewState.Loading or WebViewState.Failed)
            DrawStatus(renderer, fonts, content);
        renderer.PopClip();
    }

    private void DrawTitleBar(IRenderer renderer, IFontMetrics fonts)
    {
        var bar = new RectF(Bounds.X, Bounds.Y, Bounds.Width, TitleBarHeight);
        renderer.FillRect(bar, Chrome);
        // An empty title falls back to the host of the page's address, and with no page the bar
        // stays blank.
        var title = Panel.Page?.Title is { Length: > 0 } t ? t : Panel.Page?.Address.Host ?? "";
        // The clip ends where the close button begins, so a long title is cut instead of running
        // under the cross.
        renderer.PushClip(bar with { Width = bar.Width - TitleBarHeight });
        renderer.DrawText(title, new Vector2(bar.X + 14f, bar.Y + 11f), 0f, FontIds.Bold, 20f, Color.White);
        renderer.PopClip();
        var close = CloseButton;
        var c = close.Center;
        renderer.DrawLine(c + new Vector2(-8, -8), c + new Vector2(8, 8), 3f, Color.White);
        renderer.DrawLine(c + new Vector2(-8, 8), c + new Vector2(8, -8), 3f, Color.White);
    }

    private void DrawField(IRenderer renderer, IFontMetrics fonts, RectF at, WebFormField field)
    {
        var focused = ReferenceEquals(field, Focused);
        renderer.FillRoundedRect(at, 6f, Color.White);
        renderer.OutlineRoundedRect(at, 6f, focused ? 2.5f : 1.5f, focused ? FocusEdge : FieldEdge);
        // One bullet per UTF-16 unit, so an emoji in a password shows as two. The caret below is
        // measured on this text, not on the real value.
        var shown = field.Kind == WebFieldKind.Password ? new string('\u2022', field.Value.Length) : field.Value;
        var textAt = new Vector2(at.X + 10f, at.Y + (at.Height - WebPageLayout.TextSize) / 2f);
        renderer.PushClip(at);
        // The caption serves as a placeholder and gives way as soon as the field is focused, even
        // while it is empty.
        if (shown.Length == 0 && !focused)
            renderer.DrawText(field.Caption, textAt, 0f, FontIds.Regular, WebPageLayout.TextSize, new Color(150, 150, 155));
        else
            renderer.DrawText(shown, textAt, 0f, FontIds.Regular, WebPageLayout.TextSize, Ink);
        if (focused)
        {
            // The caret sits after the last character because typing and Backspace work only at
            // the end of the value.
            var caretX = textAt.X + fonts.MeasureText(shown, FontIds.Regular, WebPageLayout.TextSize).X + 1f;
            renderer.FillRect(new RectF(caretX, at.Y + 7f, 2f, at.Height - 14f), FocusEdge);
        }
        renderer.PopClip();
    }

    private static void DrawButton(IRenderer renderer, IFontMetrics fonts, RectF at, string caption)
    {
        renderer.FillRoundedRect(at, 8f, ButtonFill);
        var size = fonts.MeasureText(caption, FontIds.Bold, WebPageLayout.TextSize);
        renderer.DrawText(caption, at.Center - size / 2f, 0f, FontIds.Bold, WebPageLayout.TextSize, Color.White);
    }

    private void DrawStatus(IRenderer renderer, IFontMetrics fonts, RectF content)
    {
        var text = Panel.State == WebViewState.Loading ? "Loading\u2026" : Panel.Error ?? "The page could not be loaded.";
        var strip = new RectF(content.X, content.Bottom - 40f, content.Width, 40f);
        renderer.FillRect(strip, Panel.State == WebViewState.Loading ? new Color(60, 64, 76, 230) : new Color(160, 40, 40, 235));
        renderer.DrawText(text, new Vector2(strip.X + 14f, strip.Y + 10f), 0f, FontIds.Regular, WebPageLayout.TextSize, Color.White);
    }

    /// <summary>
    /// With the content area at (100, 94) and an offset of 50, the canvas point (130, 200) becomes
    /// (30, 156).
    /// </summary>
    private Vector2 ToContent(Vector2 canvasPoint) => canvasPoint - ContentArea.Position + new Vector2(0, ScrollOffset);

    /// <summary>
    /// Exact inverse of ToContent: 156 + 94 - 50 is 200 again. Change both together, or presses
    /// will miss what is drawn.
    /// </summary>
    private RectF ToCanvas(RectF contentRect) =>
        contentRect with { X = contentRect.X + ContentArea.X, Y = contentRect.Y + ContentArea.Y - ScrollOffset };
}
