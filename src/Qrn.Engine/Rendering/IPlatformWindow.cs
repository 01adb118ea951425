namespace Qrn.Engine.Rendering;

/// <summary>The window a frame loop drives: its size, whether it should close, and frame brackets.</summary>
public interface IPlatformWindow
{
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }

    bool ShouldClose { get; }
    bool IsFocused { get; }

    /// <summary>Polls events and starts drawing a frame cleared to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>Presents the frame; a real window waits here to hold the target frame rate.</summary>
    void EndFrame();
}
