using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Tests.WebView;
using Qrn.Engine.Ui;
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.Window;

/// <summary>Scenes the window tests render in their child process, besides the engine's gallery.</summary>
internal static class TestScenes
{
    public const string WebView = "WebViewTest";
    public static readonly RectF WebViewArea = new(340, 60, 600, 600);
    public static readonly Color Backdrop = new(60, 20, 70);

    public const string CheckoutPage = """
        <html><head><title>Checkout</title></head><body>
        <h1>Checkout</h1>
        <p>Signed in as ann@example.com. Your card is used only for this account; see the
           <a href="/terms">terms of payment</a> for details.</p>
        <form method="post" action="/Checkout">
          <p>Cardholder</p><input name="cardholder" placeholder="Name on card">
          <p>Card number</p><input name="number" value="4111 1111 1111 1111">
          <input type="hidden" name="nonce" value="n-1"><button>Save card</button>
        </form>
        <p><a href="/Checkout/Close?result=cancel">Cancel</a></p>
        </body></html>
        """;

    // Kept for the life of the child process, which ends after one snapshot.
    private static LoopbackSite? _site;

    public const string Audio = "AudioTest";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(WebView, BuildWebView);
        engine.Scenes.Register(Audio, scene => scene.CreateObject("Sound check").AddComponent<SoundCheck>());
    }

    private static void BuildWebView(Scene scene)
    {
        _site ??= new LoopbackSite(_ => SiteResponse.Html(CheckoutPage));
        var canvas = scene.CreateCanvas("Canvas").GameObject;
        var backdrop = canvas.CreateRect("Backdrop");
        backdrop.Stretch();
        backdrop.Add<Image>().Color = Backdrop;
        var area = canvas.CreateRect("Web view", new Vector2(0f, 1f), new Vector2(WebViewArea.X, -WebViewArea.Y),
            WebViewArea.Size);
        area.Pivot = new Vector2(0f, 1f);
        var view = area.Add<WebViewGraphic>();
        var panel = new WebViewPanel(new WebCookieStore());
        view.Panel = panel;
        // Loaded before the first frame (off the main thread, so the wait cannot block its own continuations):
        // the snapshot then never depends on how fast frames run.
        Task.Run(() => panel.Load(_site.Url("/Checkout"))).Wait();
    }
}
