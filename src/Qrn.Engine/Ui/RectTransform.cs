using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>
/// Rect layout inside the parent's rect, y up as on the canvas. The anchors are fractions of the parent's rect;
/// the rect's corners sit at the anchors plus <see cref="OffsetMin"/> / <see cref="OffsetMax"/>.
/// <see cref="AnchoredPosition"/> is the pivot's distance from the anchor reference point and
/// <see cref="SizeDelta"/> the size beyond the anchors' span. The object's local scale and rotation apply
/// about the pivot; its local position is not used for UI.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private int _layoutVersion = -1;
    private Matrix3x2 _toCanvas;
    private RectF _localRect;

    /// <summary>A canvas root fills the logical canvas whatever its anchors say.</summary>
    internal bool IsCanvasRoot { get; set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Anchors and offsets that fill the parent exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>Places a fixed-size rect with its pivot at <paramref name="position"/> from a single anchor point.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Changed();
    }

    /// <summary>This rect in its own space: origin at the pivot, y up.</summary>
    public RectF Rect
    {
        get
        {
            EnsureLayout();
            return _localRect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>From this rect's own space to canvas units (y up).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            EnsureLayout();
            return _toCanvas;
        }
    }

    public RectTransform? ParentRect => GameObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.Left, r.Top), m);
        corners[1] = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        corners[3] = Vector2.Transform(new Vector2(r.Right, r.Top), m);
    }

    /// <summary>The axis-aligned bounds in canvas units (y up).</summary>
    public RectF CanvasBounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetCanvasCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Maps drawing space (origin at the rect's top-left, y down, one unit per canvas unit) to window pixels.</summary>
    public Matrix3x2 DrawToWindow(in Matrix3x2 canvasToWindow)
    {
        var r = Rect;
        var toRect = new Matrix3x2(1, 0, 0, -1, r.X, r.Y + r.Height);
        return toRect * LocalToCanvas * canvasToWindow;
    }

    private void Changed() => GameObject.World.TransformVersion++;

    private void EnsureLayout()
    {
        var version = GameObject.World.TransformVersion;
        if (_layoutVersion == version)
            return;
        var parent = IsCanvasRoot ? null : ParentRect;
        RectF parentRect;
        Matrix3x2 parentToCanvas;
        if (parent is null)
        {
            parentRect = new RectF(0, 0, Canvas.LogicalWidth, Canvas.LogicalHeight);
            parentToCanvas = Matrix3x2.Identity;
        }
        else
        {
            parentRect = parent.Rect;
            parentToCanvas = parent.LocalToCanvas;
        }
        if (IsCanvasRoot)
        {
            _localRect = new RectF(0, 0, Canvas.LogicalWidth, Canvas.LogicalHeight);
            _toCanvas = Matrix3x2.Identity;
        }
        else
        {
            var parentMin = parentRect.Position;
            var min = parentMin + _anchorMin * parentRect.Size + OffsetMin;
            var max = parentMin + _anchorMax * parentRect.Size + OffsetMax;
            var size = max - min;
            var pivotPoint = min + _pivot * size;
            _localRect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _toCanvas = Matrix3x2.CreateScale(GameObject.LocalScale)
                * Matrix3x2.CreateRotation(GameObject.LocalRotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivotPoint)
                * parentToCanvas;
        }
        _layoutVersion = version;
    }
}
