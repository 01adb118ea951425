/*
 * Implements the renderer by turning each draw call into a DrawRecord instead of pixels. Shapes
 * reduce to a position and size that go through Add, which applies the transform stack, then the
 * camera, and attaches the clip in force. Clip, transform and camera calls update their state even
 * while Recording is off, so switching it midway keeps the stacks balanced. Each push needs its
 * own pop, since popping an empty stack throws.
 */
using System.Numerics;

namespace Qrn.Engine.Rendering.Headless;

public enum DrawKind
{
    Rect,
    RoundedRect,
    Circle,
    Polygon,
    Triangles,
    Line,
    Text,
    Texture,
}

/// <summary>One recorded draw: what, in which colour, where (window pixels, after transforms), and any text.</summary>
public readonly record struct DrawRecord(DrawKind Kind, Color Color, Vector2 Position, Vector2 Size, string? Text, RectF? Clip);

/// <summary>
/// A renderer that draws nothing. With <see cref="Recording"/> on it keeps every draw, transformed to window
/// pixels, so tests can check order, colours and placement; off, it is the allocation-free null renderer.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawRecord> _records = new();
    private readonly Stack<Matrix3x2> _transforms = new();
    private readonly Stack<RectF> _clips = new();
    private Matrix3x2 _current = Matrix3x2.Identity;
    private Matrix3x2 _camera = Matrix3x2.Identity;
    private int _nextTexture;

    public bool Recording { get; set; } = true;

    /// <summary>
    /// A live view of the list, so Clear also empties it for whoever holds it.
    /// </summary>
    public IReadOnlyList<DrawRecord> Records => _records;

    public int ClipDepth => _clips.Count;
    public int TransformDepth => _transforms.Count;

    /// <summary>
    /// Drops the records only; clips, transforms, camera and texture ids carry on.
    /// </summary>
    public void Clear() => _records.Clear();

    /// <summary>
    /// Vectors multiply from the left, so a point meets the transform stack first and the camera
    /// second.
    /// </summary>
    private Matrix3x2 Full => _current * _camera;

    private void Add(DrawKind kind, Color color, Vector2 position, Vector2 size, string? text = null)
    {
        if (!Recording)
            return;
        var m = Full;
        var a = Vector2.Transform(position, m);
        var b = Vector2.Transform(position + size, m);
        // Min and Abs put the two moved corners in order: a line from (10,10) to (4,2) is stored
        // at (4,2) with size (6,8), losing its direction. A null clip means none was pushed.
        _records.Add(new DrawRecord(kind, color, Vector2.Min(a, b), Vector2.Abs(b - a), text, _clips.Count > 0 ? _clips.Peek() : null));
    }

    public void FillRect(RectF rect, Color color) => Add(DrawKind.Rect, color, rect.Position, rect.Size);
    public void OutlineRect(RectF rect, float thickness, Color color) => Add(DrawKind.Rect, color, rect.Position, rect.Size);
    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(DrawKind.RoundedRect, color, rect.Position, rect.Size);
    public void OutlineRoundedRect(RectF rect, float radius, float thickness, Color color) => Add(DrawKind.RoundedRect, color, rect.Position, rect.Size);
    public void FillCircle(Vector2 center, float radius, Color color) => Add(DrawKind.Circle, color, center - new Vector2(radius), new Vector2(radius * 2));
    public void OutlineCircle(Vector2 center, float radius, float thickness, Color color) => Add(DrawKind.Circle, color, center - new Vector2(radius), new Vector2(radius * 2));

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => AddBounds(DrawKind.Polygon, points, color);
    public void OutlinePolygon(ReadOnlySpan<Vector2> points, float thickness, Color color) => AddBounds(DrawKind.Polygon, points, color);

    public void FillTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) =>
        AddBounds(DrawKind.Triangles, points, colors.Length > 0 ? colors[0] : Color.Transparent);

    /// <summary>
    /// Takes the box in local space, before Add transforms it: (0,0), (4,0), (2,3) give position
    /// (0,0) and size (4,3). No points, no record.
    /// </summary>
    private void AddBounds(DrawKind kind, ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length == 0)
            return;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Add(kind, color, min, max - min);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(DrawKind.Line, color, from, to - from);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float rotationDegrees, int fontId, float size, Color color)
    {
        // Checked here as well as in Add, because ToString would allocate before Add could
        // decline. The recorded width is 0 before transforms, as nothing is measured.
        if (Recording)
            Add(DrawKind.Text, color, position, new Vector2(0, size), text.ToString());
    }

    /// <summary>
    /// Increments first, so ids start at 1 and are not reused after release.
    /// </summary>
    public int CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => ++_nextTexture;
    public void ReleaseTexture(int textureId) { }
    public void DrawTexture(int textureId, RectF source, RectF destination, Color tint) => Add(DrawKind.Texture, tint, destination.Position, destination.Size);

    public void PushClip(RectF windowRect)
    {
        // Stores the intersection with the enclosing clip, so the top entry alone is the effective
        // clip and a pop restores the outer one.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(windowRect) : windowRect;
        _clips.Push(clip);
    }

    public void PopClip() => _clips.Pop();

    public void PushTransform(in Matrix3x2 transform)
    {
        // Saves the whole product, so popping needs no inverse. The newest transform applies
        // first: after pushing a move by (10,0) and then a scale of 2, (1,1) lands at (12,2).
        _transforms.Push(_current);
        _current = transform * _current;
    }

    public void PopTransform() => _current = _transforms.Pop();

    public void BeginCamera(in CameraView view) => _camera = view.ToMatrix();
    public void EndCamera() => _camera = Matrix3x2.Identity;
}
