using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Board;

/// <summary>Something drawn in the world by the board cameras, ordered by <see cref="SortingOrder"/> (higher on
/// top), ties in creation order.</summary>
public abstract class WorldRenderer : Component
{
    private static long _nextSerial;

    internal long Serial { get; } = Interlocked.Increment(ref _nextSerial);

    public int SortingOrder { get; set; }

    protected override void OnEnable() => Engine.WorldDrawing.Add(this);

    protected override void OnDisable() => Engine.WorldDrawing.Remove(this);

    /// <summary>Draws with <paramref name="worldToWindow"/> mapping world units (y up) to window pixels.</summary>
    protected abstract void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow);

    internal void RunDraw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow) => Draw(renderer, fonts, worldToWindow);

    /// <summary>From this object's space, flipped to y down so sprites and text draw upright, to window pixels.</summary>
    protected Matrix3x2 DrawMatrix(in Matrix3x2 worldToWindow, bool flipX = false, bool flipY = false) =>
        Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? 1f : -1f) * GameObject.WorldMatrix * worldToWindow;
}
