namespace Qrn.Engine.WebView;

public enum WebViewState
{
    /// <summary>Nothing loaded yet.</summary>
    Empty,
    Loading,
    Shown,

    /// <summary>The last navigation failed; <see cref="WebViewPanel.Error"/> says why.</summary>
    Failed,

    /// <summary>The page asked to close and the should-close handler agreed; the panel takes no more navigations.</summary>
    Closed,
}
