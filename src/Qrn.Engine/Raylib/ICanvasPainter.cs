using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib;

/// <summary>A component that paints itself straight onto the canvas each frame, after the frame's update.</summary>
public interface ICanvasPainter
{
    void Paint(IRenderer renderer, IFontMetrics fonts);
}
