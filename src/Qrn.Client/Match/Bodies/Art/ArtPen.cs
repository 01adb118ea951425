/*
 * Translates drawing calls from part coordinates into renderer calls on the sprite's area.
 * Positions and box sizes scale with width and height separately through At and the rectangle
 * sums, while radii, thicknesses and corner rounding go through Across. Tinted is applied to every
 * colour on the way. The pen holds no drawing state, so shapes simply cover each other in call
 * order.
 */
using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Client.Match.Bodies.Art;

/// <summary>Draws a part in its own unit square (0..1 across, 0..1 down) mapped onto the sprite's area, every
/// colour multiplied by the sprite's tint so fades and flashes reach every stroke. Polygons must be convex.</summary>
internal readonly ref struct ArtPen(IRenderer renderer, RectF area, Color tint)
{
    private readonly IRenderer _renderer = renderer;
    private readonly RectF _area = area;
    private readonly Color _tint = tint;

    /// <summary>
    /// Nothing is clamped, so coordinates below 0 or above 1 land outside the area; BaseDrawings
    /// uses this for its flagpole.
    /// </summary>
    private Vector2 At(float x, float y) => new(_area.X + x * _area.Width, _area.Y + y * _area.Height);

    private Color Tinted(Color color) => color.Multiply(_tint);

    /// <summary>
    /// Measured against the shorter side, so circles stay round on a stretched area: 0.1 on 200 by
    /// 100 gives 10.
    /// </summary>
    private float Across(float size) => size * MathF.Min(_area.Width, _area.Height);

    public void Circle(float x, float y, float radius, Color color) => _renderer.FillCircle(At(x, y), Across(radius), Tinted(color));

    public void Ring(float x, float y, float radius, float thickness, Color color) =>
        _renderer.OutlineCircle(At(x, y), Across(radius), Across(thickness), Tinted(color));

    /// <summary>An ellipse with half-axes given as fractions of the area's width and height.</summary>
    public void Ellipse(float x, float y, float radiusX, float radiusY, Color color)
    {
        var centre = At(x, y);
        var rx = radiusX * _area.Width;
        var ry = radiusY * _area.Height;
        // An empty ellipse is skipped, which also keeps the scale below from dividing by zero.
        if (rx <= 0f || ry <= 0f)
            return;
        // Scaling comes first and the move second, so the circle is squashed about its own centre
        // and then placed. Half-axes of 40 and 20 draw a circle of radius 40 at half height. The
        // pop must follow, or later shapes would inherit the transform.
        _renderer.PushTransform(Matrix3x2.CreateScale(1f, ry / rx) * Matrix3x2.CreateTranslation(centre));
        _renderer.FillCircle(Vector2.Zero, rx, Tinted(color));
        _renderer.PopTransform();
    }

    public void Rect(float x, float y, float width, float height, Color color) =>
        _renderer.FillRect(new RectF(_area.X + x * _area.Width, _area.Y + y * _area.Height, width * _area.Width, height * _area.Height), Tinted(color));

    public void RoundRect(float x, float y, float width, float height, float radius, Color color) =>
        _renderer.FillRoundedRect(
            new RectF(_area.X + x * _area.Width, _area.Y + y * _area.Height, width * _area.Width, height * _area.Height),
            Across(radius), Tinted(color));

    public void Line(float x1, float y1, float x2, float y2, float thickness, Color color) =>
        _renderer.DrawLine(At(x1, y1), At(x2, y2), Across(thickness), Tinted(color));

    public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[3];
        points[0] = At(x1, y1);
        points[1] = At(x2, y2);
        points[2] = At(x3, y3);
        _renderer.FillPolygon(points, Tinted(color));
    }

    public void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, Color color)
    {
        // Corners must be given in order around the edge; a crossed order would not form a convex
        // shape.
        Span<Vector2> points = stackalloc Vector2[4];
        points[0] = At(x1, y1);
        points[1] = At(x2, y2);
        points[2] = At(x3, y3);
        points[3] = At(x4, y4);
        _renderer.FillPolygon(points, Tinted(color));
    }

    /// <summary>A flat-topped hexagon filling the box, filled or (with a thickness) outlined.</summary>
    public void Hex(float x, float y, float width, float height, Color color, float thickness = 0f)
    {
        // The helper writes the six corners into this stack buffer, which both branches then draw.
        Span<Vector2> corners = stackalloc Vector2[6];
        Engine.Sprites.StarterSprites.Hex(new RectF(_area.X + x * _area.Width, _area.Y + y * _area.Height, width * _area.Width, height * _area.Height), corners);
        if (thickness > 0f)
            _renderer.OutlinePolygon(corners, Across(thickness), Tinted(color));
        else
            _renderer.FillPolygon(corners, Tinted(color));
    }
}
