using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Input;

/// <summary>The safe part of the screen, marked by two corner rectangles of the UI.</summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class SnapBoundary : Component
{
    public RectTransform? rectTransform { get; private set; }

    public RectTransform? topRight { get; set; }

    public RectTransform? bottomLeft { get; set; }

    public float Width => rectTransform?.Size.X ?? 0f;

    public float Height => rectTransform?.Size.Y ?? 0f;

    /// <summary>Canvas position of the top-right corner mark.</summary>
    public Vector2 WorldMax => topRight?.CanvasBounds.Center ?? Vector2.Zero;

    /// <summary>Canvas position of the bottom-left corner mark.</summary>
    public Vector2 WorldMin => bottomLeft?.CanvasBounds.Center ?? Vector2.Zero;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    /// <summary>A full-canvas boundary with its corner marks <paramref name="inset"/> canvas units in from the
    /// edges, leaving <paramref name="top"/> and <paramref name="bottom"/> for the HUD bars.</summary>
    public static SnapBoundary Create(GameObject canvas, float inset, float top, float bottom)
    {
        RectTransform area = canvas.CreateRect("Snap Boundary");
        area.Stretch();
        var boundary = area.GameObject.AddComponent<SnapBoundary>();
        boundary.topRight = area.GameObject.CreateRect("Top Right", Vector2.One, new Vector2(-inset, -top), Vector2.One);
        boundary.bottomLeft = area.GameObject.CreateRect("Bottom Left", Vector2.Zero, new Vector2(inset, bottom), Vector2.One);
        return boundary;
    }
}
#pragma warning restore IDE1006
