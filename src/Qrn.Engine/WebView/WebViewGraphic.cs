using System.Numerics;
using Qrn.Engine.Ui;

namespace Qrn.Engine.WebView;

/// <summary>
/// The web view as a UI element: shows its <see cref="Panel"/> over its rect and, while active, takes the frame's
/// pointer and keyboard input. As a raycast target it also keeps clicks from reaching what lies under it.
/// </summary>
public sealed class WebViewGraphic : Graphic
{
    private WebViewWidget? _widget;

    /// <summary>The panel to show; set by the dialog that owns the web view.</summary>
    public WebViewPanel? Panel
    {
        get => _widget?.Panel;
        set => _widget = value is null ? null : new WebViewWidget(value, default);
    }

    public WebViewWidget? Widget => _widget;

    protected override void Update()
    {
        if (_widget is null || _widget.Bounds.Width <= 0f)
            return;
        var navigation = _widget.HandleInput(Engine.Input, Engine.Fonts);
        // The panel reports its own failures; anything else is a fault worth a log line.
        if (!navigation.IsCompleted)
            navigation.ContinueWith(t => Engine.Log.Error($"Web view navigation failed: {t.Exception?.GetBaseException().Message}"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    protected override void Draw(in UiDrawContext context)
    {
        if (_widget is null)
            return;
        // The widget lays itself out in window pixels (its clips are window rectangles), so draw it there.
        _widget.Bounds = context.WindowBounds(new Rendering.RectF(0, 0, context.Size.X, context.Size.Y));
        Matrix3x2.Invert(context.ToWindow, out var toLocal);
        context.Renderer.PushTransform(toLocal);
        _widget.Draw(context.Renderer, context.Fonts);
        context.Renderer.PopTransform();
    }
}
