/*
 * Holds the cameras and renderers that add themselves when enabled and remove themselves when
 * disabled. Draw sorts both lists, then goes through all renderers once per camera, handing each
 * visible one that camera's world-to-window matrix.
 */
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Board;

/// <summary>Keeps the enabled cameras and world renderers and draws each camera's view in depth order.</summary>
public sealed class WorldDrawing
{
    private static readonly Comparison<BoardCamera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    /// <summary>
    /// List.Sort is not stable, so the creation serial settles ties; without it, renderers of equal
    /// order could swap places between frames.
    /// </summary>
    private static readonly Comparison<WorldRenderer> ByOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Serial.CompareTo(b.Serial);

    private readonly List<BoardCamera> _cameras = new();
    private readonly List<WorldRenderer> _renderers = new();

    public IReadOnlyList<BoardCamera> Cameras => _cameras;

    /// <summary>The enabled camera of lowest depth: the main camera.</summary>
    public BoardCamera? MainCamera
    {
        get
        {
            BoardCamera? best = null;
            foreach (var camera in _cameras)
            {
                // The strict comparison keeps the first listed camera on equal depth. With no
                // enabled camera the result is null.
                if (best is null || camera.Depth < best.Depth)
                    best = camera;
            }
            return best;
        }
    }

    internal void Add(BoardCamera camera) => _cameras.Add(camera);
    internal void Remove(BoardCamera camera) => _cameras.Remove(camera);
    internal void Add(WorldRenderer renderer) => _renderers.Add(renderer);
    internal void Remove(WorldRenderer renderer) => _renderers.Remove(renderer);

    internal void Draw(IRenderer renderer, IFontMetrics fonts, int windowWidth, int windowHeight)
    {
        // Sorted on every draw, since Depth and SortingOrder can change at any time without notice
        // to this class.
        _cameras.Sort(ByDepth);
        _renderers.Sort(ByOrder);
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            // Fills the whole window, so an opaque background on a later camera hides what earlier
            // cameras drew; null leaves their picture in place.
            if (camera.Background is { } background)
                renderer.FillRect(new RectF(0, 0, windowWidth, windowHeight), background);
            var worldToWindow = camera.WorldToWindow;
            for (var i = 0; i < _renderers.Count; i++)
            {
                var item = _renderers[i];
                // An object being destroyed may still be listed, so it is skipped. The layer test
                // reads one mask bit: layer 3 needs bit value 8.
                if (item.GameObject.IsDestroying || !camera.SeesLayer(item.GameObject.Layer))
                    continue;
                item.RunDraw(renderer, fonts, worldToWindow);
            }
        }
    }
}
