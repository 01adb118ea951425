using System.Numerics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Engine.WebView;

namespace Qrn.Client.Wallet.View;

/// <summary>
/// The service's checkout page in the in-app web view. The page closes the dialog when it is done (or when it
/// leaves the service's host); the sign-in cookie put there for the visit is gone once the dialog closes.
/// </summary>
public sealed class WebViewDialog : DialogBase
{
    public const string MissingWebViewMessage = "Missing WebView Component reference";
    public static readonly Vector2 PageSize = new(900, 660);

    private WebViewGraphic? _webView;
    private WebViewPanel? _panel;
    private WebCookieStore? _cookies;

    /// <summary>The page on show; null before <see cref="Initialize"/>.</summary>
    public WebViewPanel? Panel => _panel;

    /// <summary>The navigation <see cref="Initialize"/> started.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    internal static WebViewDialog Build(GameObject root)
    {
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();
        root.AddComponent<Image>().Color = UiKit.Backdrop;
        var area = root.CreateRect("Web View", UiKit.Center, Vector2.Zero, PageSize);
        var dialog = root.AddComponent<WebViewDialog>();
        dialog._webView = area.Add<WebViewGraphic>();
        return dialog;
    }

    public void Initialize(string url)
    {
        if (!_webView.IsAlive())
        {
            Engine.Log.Error(MissingWebViewMessage);
            return;
        }
        _cookies = WalletScreens.Services?.Cookies ?? new WebCookieStore();
        _panel?.Dispose();
        _panel = new WebViewPanel(_cookies);
        _panel.SetShouldCloseHandler(OnShouldClose);
        _webView!.Panel = _panel;
        Loading = _panel.Load(new Uri(url, UriKind.Absolute));
    }

    /// <summary>The page asks to close: the dialog closes with it.</summary>
    public bool OnShouldClose(WebViewPanel webView)
    {
        CloseAndDestroy();
        return true;
    }

    protected override void OnDestroy()
    {
        // However the dialog went, the token cookie goes with it.
        _cookies?.Clear();
        _panel?.Dispose();
        _panel = null;
    }
}
