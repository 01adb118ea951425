/*
 * Drives WebViewPanel over real HTTP against a small site on the loopback address. Route plays the
 * server, picking a reply by path, cookie and method, and _site keeps the requests so that tests
 * can check what was sent. Many tests begin with OpenCheckout, which stores the cookie, installs a
 * handler that agrees to close and loads the first page. They then follow a link or submit a form
 * and look at State, Page and Error.
 */
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.WebView;

public sealed class WebViewPanelTests : IDisposable
{
    private const string CheckoutPage = """
        <html><head><title>Checkout</title></head><body>
        <h1>Checkout</h1><p>No card saved</p>
        <form method="post" action="/Checkout">
          <input name="cardholder"><input name="number"><input name="expMonth"><input name="expYear">
          <input type="hidden" name="nonce" value="n-42"><button type="submit">Save card</button>
        </form>
        <p><a href="/Checkout/Close?result=cancel">Cancel</a> <a href="/next">Next</a> <a href="http://other.example/pay">Elsewhere</a></p>
        </body></html>
        """;

    private readonly TaskCompletionSource<SiteResponse> _never = new();
    private readonly LoopbackSite _site;
    private readonly WebCookieStore _cookies = new();
    private readonly WebViewPanel _panel;
    private int _closeQuestions;

    public WebViewPanelTests()
    {
        _site = new LoopbackSite(Route);
        // The one-second limit is what ends a navigation to /slow; a larger value makes that test
        // slower by as much.
        _panel = new WebViewPanel(_cookies, TimeSpan.FromSeconds(1));
    }

    public void Dispose()
    {
        // Completed first, so a /slow request still waiting in Route can end before the site is
        // disposed.
        _never.TrySetResult(SiteResponse.Html(""));
        _panel.Dispose();
        _site.Dispose();
    }

    /// <summary>
    /// Order matters: the cookie check comes first and covers GET and POST, so a visit without the
    /// exact cookie gets the 401 page. What falls past the GET arm is the form post, answered with
    /// a redirect to the close path. That path has no arm of its own, so fetching it would give the
    /// 404 page.
    /// </summary>
    private Task<SiteResponse> Route(SiteRequest request) => request.Path switch
    {
        "/Checkout" when request.Cookie != "token=id-token" =>
            Done(SiteResponse.Html("<title>Expired</title><p>Your sign-in has expired.</p><a href='/Checkout/Close'>Close</a>", 401)),
        "/Checkout" when request.Method == "GET" => Done(SiteResponse.Html(CheckoutPage)),
        "/Checkout" => Done(SiteResponse.Redirect(303, "/Checkout/Close?result=saved")),
        "/next" => Done(SiteResponse.Redirect(302, "/landing")),
        "/landing" => Done(SiteResponse.Html("<title>Landing</title><p>Arrived</p>")),
        "/loop" => Done(SiteResponse.Redirect(302, "/loop")),
        "/keep" => Done(SiteResponse.Redirect(307, "/echo")),
        "/echo" => Done(SiteResponse.Html($"<title>{request.Method}</title><p>{request.Body}</p>")),
        "/broken" => Done(new SiteResponse(500, "text/plain", "boom")),
        "/picture" => Done(new SiteResponse(200, "image/png", "\u0089PNG")),
        "/slow" => _never.Task,
        _ => Done(SiteResponse.Html("<title>Missing</title>", 404)),
    };

    private static Task<SiteResponse> Done(SiteResponse response) => Task.FromResult(response);

    /// <summary>
    /// The cookie has to be stored before Load. Without it Route sends the 401 page, and State is
    /// Shown for that too, so the assert here would not notice.
    /// </summary>
    private async Task<WebPage> OpenCheckout()
    {
        _cookies.Set(_site.BaseAddress, "token", "id-token");
        _panel.SetShouldCloseHandler(_ =>
        {
            _closeQuestions++;
            return true;
        });
        await _panel.Load(_site.Url("/Checkout"));
        Assert.Equal(WebViewState.Shown, _panel.State);
        return _panel.Page!;
    }

    [Fact]
    public async Task LoadSendsTheCookieAndShowsThePage()
    {
        var page = await OpenCheckout();

        Assert.Equal("Checkout", page.Title);
        Assert.Equal(200, page.StatusCode);
        Assert.Equal("token=id-token", _site.Requests.Single().Cookie);
    }

    [Fact]
    public async Task PostingTheFormSendsTypedAndHiddenFieldsThenTheRedirectToCloseClosesThePanel()
    {
        var page = await OpenCheckout();
        var form = page.Forms.Single();
        form.Field("cardholder")!.Value = "Ann Lee";
        form.Field("number")!.Value = "4111 1111 1111 1111";
        form.Field("expMonth")!.Value = "12";
        form.Field("expYear")!.Value = "2030";

        await _panel.Submit(form, page.FindButton("Save card"));

        var post = _site.Requests.Single(r => r.Method == "POST");
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType);
        Assert.Equal("token=id-token", post.Cookie);
        // Fields go out in document order; the button has no name and so adds no pair.
        Assert.Equal(
            new[] { ("cardholder", "Ann Lee"), ("number", "4111 1111 1111 1111"), ("expMonth", "12"), ("expYear", "2030"), ("nonce", "n-42") },
            FormEncoding.Decode(post.Body).Select(p => (p.Key, p.Value)));
        Assert.Equal(WebViewState.Closed, _panel.State);
        Assert.Equal(1, _closeQuestions);
        Assert.Null(_panel.Page);
        // The close page itself is never fetched, and the sign-in cookie does not outlive the visit.
        Assert.DoesNotContain(_site.Requests, r => r.Path == WebViewPanel.ClosePath);
        Assert.Null(_cookies.HeaderFor(_site.BaseAddress));
    }

    /// <summary>
    /// Cancel leads to the close path on the same site, Elsewhere to another host. Both put the
    /// question to the handler, and the site sees no request after the first load.
    /// </summary>
    [Theory]
    [InlineData("Cancel")]
    [InlineData("Elsewhere")]
    public async Task LinksToTheClosePathOrAnotherSiteAskToClose(string linkText)
    {
        var page = await OpenCheckout();

        await _panel.FollowLink(page.FindLink(linkText)!);

        Assert.Equal(WebViewState.Closed, _panel.State);
        Assert.Equal(1, _closeQuestions);
        Assert.Single(_site.Requests);
    }

    [Fact]
    public async Task AHandlerThatRefusesKeepsThePageOpen()
    {
        var page = await OpenCheckout();
        // Replaces the agreeing handler from OpenCheckout, so both attempts below are refused.
        _panel.SetShouldCloseHandler(_ => false);

        await _panel.FollowLink(page.FindLink("Cancel")!);
        _panel.RequestClose();

        Assert.Equal(WebViewState.Shown, _panel.State);
        Assert.Same(page, _panel.Page);
        // The cookie is dropped on a real close, so a refused one must leave it for the next
        // request.
        Assert.True(_cookies.Has(_site.BaseAddress, "token"));
    }

    [Fact]
    public async Task FollowsARedirectToThePageItPointsAt()
    {
        var page = await OpenCheckout();

        await _panel.FollowLink(page.FindLink("Next")!);

        Assert.Equal(WebViewState.Shown, _panel.State);
        Assert.Equal("Landing", _panel.Page!.Title);
        Assert.Equal(_site.Url("/landing"), _panel.Page.Address);
        // Covers the checkout page, /next and /landing: the cookie is sent again after a redirect.
        Assert.All(_site.Requests, r => Assert.Equal("token=id-token", r.Cookie));
    }

    /// <summary>
    /// A 307 keeps method and body, so /echo shows POST as its title and the encoded body as its
    /// text, where the space in the value has become a plus sign.
    /// </summary>
    [Fact]
    public async Task A307RedirectRepeatsThePost()
    {
        await OpenCheckout();
        var form = new WebForm(_site.Url("/keep"), "POST", new[] { new WebFormField(WebFieldKind.Hidden, "k", "v 1", "") });

        await _panel.Submit(form);

        Assert.Equal("POST", _panel.Page!.Title);
        Assert.Equal("k=v+1", string.Concat(_panel.Page.Blocks.OfType<WebParagraph>().Single().Runs.Select(r => r.Text)));
    }

    [Fact]
    public async Task AnErrorPageWithHtmlIsShownWithItsStatus()
    {
        // No cookie was set, so Route answers 401. HTML is enough for the page to be shown,
        // whereas /broken sends plain text with its 500 and fails.
        await _panel.Load(_site.Url("/Checkout"));

        Assert.Equal(WebViewState.Shown, _panel.State);
        Assert.Equal(401, _panel.Page!.StatusCode);
        Assert.Equal("Expired", _panel.Page.Title);
    }

    /// <summary>
    /// The cases are an error status without HTML, a content type that is not a page, a redirect to
    /// itself, and no answer within the time limit.
    /// </summary>
    [Theory]
    [InlineData("/broken", "HTTP 500")]
    [InlineData("/picture", "cannot be shown")]
    [InlineData("/loop", "too many times")]
    [InlineData("/slow", "too long")]
    public async Task APageThatCannotBeShownIsReportedAndTheLastPageStays(string path, string reason)
    {
        var page = await OpenCheckout();
        var states = new List<WebViewState>();
        // Subscribed after the first page is shown, so the list holds just this navigation's
        // states.
        _panel.Changed += p => states.Add(p.State);

        await _panel.FollowLink(new WebLink("x", _site.Url(path)));

        Assert.Equal(WebViewState.Failed, _panel.State);
        Assert.Contains(reason, _panel.Error);
        Assert.Equal(new[] { WebViewState.Loading, WebViewState.Failed }, states);
        Assert.Same(page, _panel.Page);
    }

    [Fact]
    public async Task ANewerNavigationReplacesOneStillUnderWay()
    {
        await OpenCheckout();

        var slow = _panel.FollowLink(new WebLink("slow", _site.Url("/slow")));
        await _panel.FollowLink(new WebLink("landing", _site.Url("/landing")));
        // The overtaken call has to finish without throwing. Awaiting it before the asserts proves
        // that its ending neither replaces Landing nor sets Error.
        await slow;

        Assert.Equal(WebViewState.Shown, _panel.State);
        Assert.Equal("Landing", _panel.Page!.Title);
        Assert.Null(_panel.Error);
    }

    [Fact]
    public async Task ANavigationThatFindsNoServerIsReported()
    {
        var closedPort = LoopbackSite.FreePort();

        await _panel.Load(new Uri($"http://127.0.0.1:{closedPort}/Checkout"));

        Assert.Equal(WebViewState.Failed, _panel.State);
        Assert.Equal("The page could not be loaded.", _panel.Error);
        Assert.Null(_panel.Page);
    }

    /// <summary>
    /// An unsupported scheme ends in Failed; Load does not throw.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task OnlyWebAddressesAreLoaded(string address)
    {
        await _panel.Load(new Uri(address));

        Assert.Equal(WebViewState.Failed, _panel.State);
        Assert.Empty(_site.Requests);
    }
}
