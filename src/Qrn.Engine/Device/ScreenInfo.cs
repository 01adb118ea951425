using Qrn.Engine.Rendering;

namespace Qrn.Engine.Device;

/// <summary>Window size and the safe area; on a desktop window the safe area is the whole window.</summary>
public sealed class ScreenInfo
{
    private readonly IPlatformWindow? _window;

    internal ScreenInfo(IPlatformWindow? window) => _window = window;

    public int Width => _window?.Width ?? Ui.Canvas.LogicalWidth;
    public int Height => _window?.Height ?? Ui.Canvas.LogicalHeight;

    /// <summary>In window pixels, y measured from the bottom as the layout's anchors are.</summary>
    public RectF SafeArea => SafeAreaOverride ?? new(0, 0, Width, Height);

    /// <summary>A safe area smaller than the window (a display with a notch, or a test); null means the whole window.</summary>
    public RectF? SafeAreaOverride { get; set; }

    public bool IsLandscape => Width >= Height;
}
