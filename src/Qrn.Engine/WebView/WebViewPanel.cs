using System.Net;
using System.Net.Http.Headers;

namespace Qrn.Engine.WebView;

/// <summary>
/// The in-app web view: loads pages over HTTP with the cookies of its <see cref="WebCookieStore"/>, follows links,
/// posts forms and follows redirects itself, so that every address it visits passes its navigation rule:
/// a navigation to the close path, or away from the origin of the first page, is the page asking to close.
/// Runs on the main thread; a navigation started while another is under way replaces it.
/// </summary>
public sealed class WebViewPanel : IDisposable
{
    /// <summary>The path a page navigates to when it is done.</summary>
    public const string ClosePath = "/Checkout/Close";

    private const int MaxRedirects = 10;
    private const int MaxPageBytes = 4 * 1024 * 1024;

    private readonly HttpClient _http;
    private CancellationTokenSource? _navigation;
    private Uri? _origin;
    private Func<WebViewPanel, bool>? _shouldClose;

    public WebViewPanel(WebCookieStore cookies, TimeSpan? timeout = null)
    {
        Cookies = cookies;
        // Redirects and cookies are handled here, not by the handler, so each hop is checked and carries only
        // the store's cookies.
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };
        _http = new HttpClient(handler)
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(20),
            MaxResponseContentBufferSize = MaxPageBytes,
        };
    }

    public WebCookieStore Cookies { get; }

    public WebViewState State { get; private set; } = WebViewState.Empty;

    /// <summary>The page on show; kept while a later navigation loads or after it fails.</summary>
    public WebPage? Page { get; private set; }

    /// <summary>Why the last navigation failed, for the player to read.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised after each change of <see cref="State"/> or <see cref="Page"/>.</summary>
    public event Action<WebViewPanel>? Changed;

    /// <summary>Asked when the page wants to close; answering true closes the panel.
    /// With no handler the panel closes.</summary>
    public void SetShouldCloseHandler(Func<WebViewPanel, bool>? handler) => _shouldClose = handler;

    /// <summary>Opens <paramref name="address"/>; its origin becomes the one the panel may navigate within.</summary>
    public Task Load(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return Fail("Only http and https pages can be shown.");
        _origin = new Uri(address.GetLeftPart(UriPartial.Authority));
        if (State == WebViewState.Closed)
            State = WebViewState.Empty;
        return Navigate(HttpMethod.Get, address, body: null);
    }

    public Task FollowLink(WebLink link) => Navigate(HttpMethod.Get, link.Target, body: null);

    /// <summary>Submits <paramref name="form"/> as if <paramref name="submitter"/> (one of its buttons, or null) was pressed.</summary>
    public Task Submit(WebForm form, WebFormField? submitter = null)
    {
        var encoded = FormEncoding.Encode(form.SubmissionValues(submitter));
        if (form.Method == "POST")
            return Navigate(HttpMethod.Post, form.Action, encoded);
        var target = new UriBuilder(form.Action) { Query = encoded }.Uri;
        return Navigate(HttpMethod.Get, target, body: null);
    }

    /// <summary>The player's close button: the same request to close a page makes.</summary>
    public void RequestClose() => AskToClose();

    public void Dispose()
    {
        _navigation?.Cancel();
        _navigation?.Dispose();
        _http.Dispose();
    }

    private async Task Navigate(HttpMethod method, Uri target, string? body)
    {
        if (State == WebViewState.Closed)
            return;
        if (IsCloseRequest(target))
        {
            AskToClose();
            return;
        }

        _navigation?.Cancel();
        _navigation?.Dispose();
        var navigation = _navigation = new CancellationTokenSource();
        SetState(WebViewState.Loading);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var response = await Send(method, target, body, navigation.Token);
                if (navigation.IsCancellationRequested)
                    return;
                if (response.Headers.TryGetValues("Set-Cookie", out var setCookies))
                    foreach (var line in setCookies)
                        Cookies.Accept(target, line);

                if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects)
                    {
                        await Fail("The page redirected too many times.");
                        return;
                    }
                    target = new Uri(target, location);
                    if (IsCloseRequest(target))
                    {
                        AskToClose();
                        return;
                    }
                    // 307 and 308 repeat the request as it was; the others continue with a GET.
                    if (response.StatusCode is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect))
                    {
                        method = HttpMethod.Get;
                        body = null;
                    }
                    continue;
                }

                await ShowResponse(response, target, navigation.Token);
                return;
            }
        }
        catch (OperationCanceledException) when (navigation.IsCancellationRequested)
        {
            // Replaced by a newer navigation: that one reports.
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UriFormatException)
        {
            if (ReferenceEquals(_navigation, navigation))
                await Fail(e is TaskCanceledException ? "The page took too long to answer." : "The page could not be loaded.");
        }
    }

    private async Task<HttpResponseMessage> Send(HttpMethod method, Uri target,
        string? body, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(method, target);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/html"));
        if (Cookies.HeaderFor(target) is { } cookieHeader)
            request.Headers.Add("Cookie", cookieHeader);
        if (body is not null)
            request.Content = new StringContent(body, System.Text.Encoding.UTF8, FormEncoding.MediaType);
        return await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancellation);
    }

    private async Task ShowResponse(HttpResponseMessage response, Uri address, CancellationToken cancellation)
    {
        var mediaType = response.Content.Headers.ContentType?.MediaType;
        var isHtml = mediaType is null or "text/html" or "application/xhtml+xml";
        var html = isHtml ? await response.Content.ReadAsStringAsync(cancellation) : "";
        if (cancellation.IsCancellationRequested)
            return;
        if (!isHtml || (html.Length == 0 && !response.IsSuccessStatusCode))
        {
            await Fail(response.IsSuccessStatusCode
                ? "This kind of page cannot be shown."
                : $"The page could not be loaded (HTTP {(int)response.StatusCode}).");
            return;
        }

        // Error pages that come with HTML (an expired sign-in, a refused form) are shown as pages.
        Page = HtmlPageReader.Read(html, address, (int)response.StatusCode);
        Error = null;
        SetState(WebViewState.Shown);
    }

    private bool IsCloseRequest(Uri target) =>
        string.Equals(target.AbsolutePath, ClosePath, StringComparison.OrdinalIgnoreCase)
        || _origin is null
        || Uri.Compare(target, _origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0;

    private void AskToClose()
    {
        if (State == WebViewState.Closed)
            return;
        if (_shouldClose is { } handler && !handler(this))
            return;
        _navigation?.Cancel();
        Page = null;
        // The cookies were put there for this visit only (they hold the sign-in token).
        Cookies.Clear();
        SetState(WebViewState.Closed);
    }

    private Task Fail(string message)
    {
        Error = message;
        SetState(WebViewState.Failed);
        return Task.CompletedTask;
    }

    private void SetState(WebViewState state)
    {
        State = state;
        Changed?.Invoke(this);
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
