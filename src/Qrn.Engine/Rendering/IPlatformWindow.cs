namespace Qrn.Engine.Rendering;

/// <summary>The window a frame loop drives: its size, whether it should close, and frame brackets.</summary>
public interface IPlatformWindow
{
    /// <summary>Drawable size in screen pixels: the space of pointer positions, clip rects and untransformed
    /// drawing. A backend that letterboxes a fixed logical canvas itself reports that canvas (1280 x 720).</summary>
    int Width { get; }
    int Height { get; }

    bool ShouldClose { get; }
    bool IsFocused { get; }

    /// <summary>Polls events and starts drawing a frame cleared to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>Presents the frame; a real window waits here to hold the target frame rate.</summary>
    void EndFrame();
}
