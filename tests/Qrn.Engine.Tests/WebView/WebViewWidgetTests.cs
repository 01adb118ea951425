using System.Numerics;
using Qrn.Engine.Rendering;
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
        _widget.FocusNext();
        _widget.FocusNext();
        _widget.FocusNext();
        Assert.Equal("cardholder", _widget.Focused!.Name);
        _widget.Type('Z');

        await _widget.SubmitFocused();

        Assert.Contains("cardholder=Z", _site.Requests.Single(r => r.Method == "POST").Body);
        Assert.NotSame(layout, _widget.Layout(Metrics));
        Assert.Null(_widget.Focused);
    }

    [Fact]
    public async Task PressingOutsideAnythingDropsTheFocusAndTypingGoesNowhere()
    {
        var layout = await Open();
        await _widget.Press(OnCanvas(FieldItem(layout, "cardholder")), Metrics);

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

        await _panel.Load(_site.Url("/Checkout"));
        await _widget.Press(OnCanvas(cancel), Metrics);

        Assert.Equal(2, _closeRequests);
        Assert.Equal(WebViewState.Closed, _panel.State);
    }

    [Fact]
    public async Task APressReachesTheWidgetOnlyOnTheFrameTheButtonGoesDown()
    {
        var layout = await Open();
        var input = new HeldPointer { Position = OnCanvas(FieldItem(layout, "cardholder")), Down = true };
        await _widget.HandleInput(input, Metrics);
        Assert.Equal("cardholder", _widget.Focused?.Name);

        input.Position = new Vector2(880, 600); // dragged away while held: no new press
        await _widget.HandleInput(input, Metrics);
        input.Chars.Enqueue('Q');
        await _widget.HandleInput(input, Metrics);

        Assert.Equal("Q", _widget.Focused?.Value);
    }

    [Fact]
    public async Task ScrollingStopsAtTheEndsOfThePage()
    {
        await Open();
        _widget.Bounds = new RectF(100, 50, 800, 120);
        var layout = _widget.Layout(Metrics)!;
        var room = layout.ContentHeight - _widget.ContentArea.Height;

        _widget.Scroll(-50, Metrics);
        Assert.Equal(0f, _widget.ScrollOffset);
        _widget.Scroll(10_000, Metrics);
        Assert.Equal(room, _widget.ScrollOffset);
    }

    private sealed class HeldPointer : IInputSource
    {
        public Vector2 Position;
        public bool Down;
        public readonly Queue<char> Chars = new();

        public Vector2 PointerPosition => Position;
        public bool IsPointerDown => Down;
        public float WheelDelta => 0f;
        public bool TryReadChar(out char character) => Chars.TryDequeue(out character);
        public bool IsKeyDown(Key key) => false;
        public bool IsKeyPressed(Key key) => false;
        public string GetClipboardText() => "";
        public void SetClipboardText(string text) { }
    }
}
