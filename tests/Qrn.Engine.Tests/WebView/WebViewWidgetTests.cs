/*
 * Exercises WebViewWidget, which turns presses, typed characters and scrolling into actions on a
 * WebViewPanel. The tests load a page from a loopback site, ask the widget for its layout, find an
 * item there and press the matching canvas point given by OnCanvas. One test runs the page inside
 * an engine instead, where scripted pointer and key input reaches the widget through
 * WebViewGraphic.
 */
using System.Numerics;
using Qrn.Engine.Core;
using Qrn.Engine.Input;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.Ui;
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.WebView;

public sealed class WebViewWidgetTests : IDisposable
{
    private const string Page = """
        <html><head><title>Checkout</title></head><body>
        <form method="post" action="/Checkout">
          <input name="cardholder" placeholder="Name"><input type="password" name="pin">
          <input type="hidden" name="nonce" value="n-7"><button>Save card</button>
        </form>
        <p><a href="/Checkout/Close?result=cancel">Cancel</a></p>
        </body></html>
        """;

    private static readonly FixedMetrics Metrics = new();
    private readonly LoopbackSite _site;
    private readonly WebViewPanel _panel = new(new WebCookieStore(), TimeSpan.FromSeconds(2));
    private readonly WebViewWidget _widget;
    private int _closeRequests;

    public WebViewWidgetTests()
    {
        // Serves the form page for any other request and echoes a post's body, so the title Posted
        // shows that the submission arrived.
        _site = new LoopbackSite(r => r.Method == "POST"
            ? SiteResponse.Html($"<title>Posted</title><p>{r.Body}</p>")
            : SiteResponse.Html(Page));
        _widget = new WebViewWidget(_panel, new RectF(100, 50, 800, 600));
        _panel.SetShouldCloseHandler(_ =>
        {
            _closeRequests++;
            return true;
        });
    }

    public void Dispose()
    {
        _panel.Dispose();
        _site.Dispose();
    }

    private async Task<WebPageLayout> Open()
    {
        await _panel.Load(_site.Url("/Checkout"));
        return _widget.Layout(Metrics)!;
    }

    /// <summary>
    /// Item bounds are in page units. Adding the content area's position moves them onto the
    /// canvas, and the scroll offset is taken off because scrolling down moves the page up.
    /// </summary>
    private Vector2 OnCanvas(WebLayoutItem item) =>
        item.Bounds.Center + _widget.ContentArea.Position - new Vector2(0, _widget.ScrollOffset);

    private WebFieldItem FieldItem(WebPageLayout layout, string name) =>
        layout.Items.OfType<WebFieldItem>().Single(f => f.Field.Name == name);

    [Fact]
    public async Task TypingIntoFieldsAndPressingTheButtonPostsWhatWasTyped()
    {
        var layout = await Open();

        await _widget.Press(OnCanvas(FieldItem(layout, "cardholder")), Metrics);
        foreach (var ch in "Ann Leex")
            _widget.Type(ch);
        _widget.Backspace();
        _widget.FocusNext();
        // The escape takes exactly four hex digits, so this is 1, 2, the control character U+0001
        // and 4, and the pin becomes 124.
        foreach (var ch in "12\u00014")
            _widget.Type(ch); // control characters are not typed
        var button = layout.Items.OfType<WebFieldItem>().Single(f => f.Field.Kind == WebFieldKind.Submit);
        await _widget.Press(OnCanvas(button), Metrics);

        Assert.Equal("Posted", _panel.Page!.Title);
        var body = _site.Requests.Single(r => r.Method == "POST").Body;
        Assert.Equal(new[] { ("cardholder", "Ann Lee"), ("pin", "124"), ("nonce", "n-7") },
            FormEncoding.Decode(body).Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public async Task EnterSubmitsTheFocusedFieldsFormAndTabWrapsRound()
    {
        var layout = await Open();
        // From no focus the calls go to cardholder, pin and back to cardholder: the hidden field
        // and the button are not stops.
        _widget.FocusNext();
        _widget.FocusNext();
        _widget.FocusNext();
        Assert.Equal("cardholder", _widget.Focused!.Name);
        _widget.Type('Z');

        await _widget.SubmitFocused();

        Assert.Contains("cardholder=Z", _site.Requests.Single(r => r.Method == "POST").Body);
        // The reply is a new page, so the layout and the focus of the old one must both be gone.
        Assert.NotSame(layout, _widget.Layout(Metrics));
        Assert.Null(_widget.Focused);
    }

    [Fact]
    public async Task PressingOutsideAnythingDropsTheFocusAndTypingGoesNowhere()
    {
        var layout = await Open();
        await _widget.Press(OnCanvas(FieldItem(layout, "cardholder")), Metrics);

        // Inside the widget, which spans 100 to 900 by 50 to 650, but away from the page's items.
        await _widget.Press(new Vector2(880, 600), Metrics);
        _widget.Type('x');

        Assert.Null(_widget.Focused);
        Assert.Equal("", FieldItem(layout, "cardholder").Field.Value);
    }

    [Fact]
    public async Task TheCloseButtonAndTheCancelLinkBothAskToClose()
    {
        var layout = await Open();
        var cancel = layout.Items.OfType<WebTextItem>().Single(t => t.Text == "Cancel");

        await _widget.Press(_widget.CloseButton.Center, Metrics);
        Assert.Equal(WebViewState.Closed, _panel.State);

        // The second load brings the same HTML into the same bounds, so the cancel item's position
        // from the first layout still holds.
        await _panel.Load(_site.Url("/Checkout"));
        await _widget.Press(OnCanvas(cancel), Metrics);

        Assert.Equal(2, _closeRequests);
        Assert.Equal(WebViewState.Closed, _panel.State);
    }

    [Fact]
    public async Task InAnEngineTheGraphicTakesAPressOnlyOnTheFrameThePointerGoesDownAndDrawsThePage()
    {
        var engine = new Qrn.Engine.Engine(new EngineOptions { Clock = new ManualClock() });
        var input = (ScriptedInput)engine.Input.Source;
        var rect = engine.Scenes.DefaultScene.CreateCanvas("Canvas").GameObject.CreateRect("Web view");
        rect.Stretch();
        var graphic = rect.Add<WebViewGraphic>();
        graphic.Panel = _panel;
        await _panel.Load(_site.Url("/Checkout"));
        var renderer = new RecordingRenderer();
        engine.Tick();
        engine.Draw(renderer);
        var widget = graphic.Widget!;
        var layout = widget.Layout(engine.Fonts)!;
        var cardholder = FieldItem(layout, "cardholder");
        var onCanvas = cardholder.Bounds.Center + widget.ContentArea.Position;

        input.PointerPosition = onCanvas;
        // The pointer stays down over the next ticks, but only the first counts as a press. Focus
        // therefore stays on cardholder and the Q typed later lands there; a press repeated at the
        // new position could drop it.
        input.IsPointerDown = true;
        engine.Tick();
        input.PointerPosition = new Vector2(1200, 700); // dragged away while held: no second press
        engine.Tick();
        input.Type("Q");
        engine.Tick();

        Assert.Equal(new RectF(0, 0, 1280, 720), widget.Bounds);
        Assert.Same(cardholder.Field, widget.Focused);
        Assert.Equal("Q", cardholder.Field.Value);
        Assert.Contains(renderer.Records, r => r.Text == "Checkout");
        Assert.Contains(renderer.Records, r => r.Text == "Save card");
        // Clips and transforms pushed while drawing have to be popped again, or they would carry
        // over to whatever is drawn next.
        Assert.Equal(0, renderer.ClipDepth);
        Assert.Equal(0, renderer.TransformDepth);
    }

    [Fact]
    public async Task ScrollingStopsAtTheEndsOfThePage()
    {
        await Open();
        // A height of 120 makes the content area shorter than the page, which gives it room to
        // scroll.
        _widget.Bounds = new RectF(100, 50, 800, 120);
        var layout = _widget.Layout(Metrics)!;
        var room = layout.ContentHeight - _widget.ContentArea.Height;

        _widget.Scroll(-50, Metrics);
        Assert.Equal(0f, _widget.ScrollOffset);
        // Far past the end, the offset stops where the page's bottom meets the bottom of the
        // content area.
        _widget.Scroll(10_000, Metrics);
        Assert.Equal(room, _widget.ScrollOffset);
    }
}
