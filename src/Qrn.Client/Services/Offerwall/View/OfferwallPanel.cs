/*
 * Shows one web page inside a popup and ties the popup's life to that page. Build lays out the
 * frame, web view and spinner; Initialize must follow, as it creates the web panel that the view
 * displays and starts the load. From then on the panel's Changed event drives the spinner and
 * closes the popup once the state is Closed. OnCloseComplete then tells the caller, and OnDestroy
 * disposes the web panel.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Engine.WebView;

namespace Qrn.Client.Services.Offerwall.View;

/// <summary>
/// The offerwall's offers in the in-window web view, inside the safe area. A spinner turns while a page loads;
/// the web view's close button (or Escape) closes the panel. The sign-in cookie lives only as long as the panel.
/// </summary>
public sealed class OfferwallPanel : FramedPopup
{
    public const string CookieName = "token";

    private WebViewGraphic? _view;
    private GameObject? _spinner;
    private WebViewPanel? _panel;
    private Action? _onClosed;

    internal static OfferwallPanel Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(1000, 640));
        frame.Title.GameObject.SetActive(false);
        frame.Message.GameObject.SetActive(false);
        root.AddComponent<RenderSafeAreaContainer>();
        var area = UiKit.Fill(frame.Body.GameObject, "Web View");
        area.OffsetMin = new Vector2(12, 12);
        area.OffsetMax = new Vector2(-12, -12);
        var view = area.Add<WebViewGraphic>();
        var spinner = UiKit.Panel(frame.Body.GameObject, "Spinner", UiKit.Center, new Vector2(0, -20), new Vector2(64, 64), UiKit.Accent, 8f);
        // The spinner lies over the web view, so it and its notch must not take clicks meant for
        // the page.
        spinner.RaycastTarget = false;
        UiKit.Panel(spinner.GameObject, "Notch", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(14, 14), UiKit.PanelColor, 7f).RaycastTarget = false;
        spinner.GameObject.AddComponent(new ContinousRotate { rpm = -270f });
        var dialog = root.AddComponent<OfferwallPanel>();
        dialog.UseFrame(frame);
        dialog._view = view;
        dialog._spinner = spinner.GameObject;
        return dialog;
    }

    public WebViewPanel? Panel => _panel;

    /// <summary>Loads <paramref name="page"/> with the sign-in cookie; <paramref name="onClosed"/> runs once when the panel closes.</summary>
    public void Initialize(Uri page, string idToken, Action? onClosed)
    {
        _onClosed = onClosed;
        _panel?.Dispose();
        var cookies = new WebCookieStore();
        // With an empty token the page still loads, only without the cookie.
        if (idToken.Length > 0)
            cookies.Set(page, CookieName, idToken);
        var panel = _panel = new WebViewPanel(cookies);
        // Subscribed before Load so that state changes during loading reach the spinner.
        panel.Changed += OnChanged;
        if (_view is not null)
            _view.Panel = panel;
        _spinner?.SetActive(true);
        _ = panel.Load(page);
    }

    private void OnChanged(WebViewPanel panel)
    {
        // A late report from a panel that Initialize has replaced must not close the popup or
        // change the spinner of the new page.
        if (!ReferenceEquals(panel, _panel) || IsDestroyed)
            return;
        _spinner?.SetActive(panel.State is WebViewState.Loading or WebViewState.Empty);
        if (panel.State == WebViewState.Closed)
        {
            AudioManager.Instance?.PlayUIDismiss();
            CloseAndDestroy();
        }
    }

    public override void OnCloseComplete()
    {
        base.OnCloseComplete();
        // The field is cleared before the call, so a repeated close, even one made by the callback
        // itself, finds null and does not notify twice.
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    protected override void OnDestroy()
    {
        _panel?.Dispose();
        _panel = null;
        base.OnDestroy();
    }
}
