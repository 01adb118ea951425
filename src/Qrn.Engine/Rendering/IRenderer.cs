using System.Numerics;

namespace Qrn.Engine.Rendering;

/// <summary>
/// The drawing primitives the engine needs from a backend. Coordinates are in the space set by the current
/// camera (<see cref="BeginCamera"/>) and transform stack (<see cref="PushTransform"/>); with none, window pixels.
/// Calls happen between <see cref="IPlatformWindow.BeginFrame"/> and <see cref="IPlatformWindow.EndFrame"/>.
/// Implementations must not allocate per call: spans are only read during the call.
/// </summary>
public interface IRenderer
{
    void FillRect(RectF rect, Color color);
    void OutlineRect(RectF rect, float thickness, Color color);

    /// <summary>Rounded corners of <paramref name="radius"/> units (clamped to half the shorter side).</summary>
    void FillRoundedRect(RectF rect, float radius, Color color);
    void OutlineRoundedRect(RectF rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);
    void OutlineCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>A convex polygon drawn as a triangle fan from the first point (hexes, stars, arrow heads).
    /// Points may wind either way.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>A closed outline through the points.</summary>
    void OutlinePolygon(ReadOnlySpan<Vector2> points, float thickness, Color color);

    /// <summary>Triangles given as consecutive point triples, each with its own colour per vertex
    /// (gradients, particles). <paramref name="colors"/> has one entry per point.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Text with its top-left at <paramref name="position"/>, rotated by <paramref name="rotationDegrees"/>
    /// around that point. Font ids come from <see cref="FontIds"/>; an unknown id uses the default font.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float rotationDegrees, int fontId, float size, Color color);

    /// <summary>Makes a texture from RGBA pixels (row-major, <paramref name="width"/> per row) for generated
    /// art (gradients, noise). Returns an id greater than zero.</summary>
    int CreateTexture(int width, int height, ReadOnlySpan<Color> pixels);
    void ReleaseTexture(int textureId);

    /// <summary>Draws the <paramref name="source"/> part of a texture (texture pixels) into
    /// <paramref name="destination"/>, multiplied by <paramref name="tint"/>.</summary>
    void DrawTexture(int textureId, RectF source, RectF destination, Color tint);

    /// <summary>Restricts drawing to a rectangle in screen pixels (the window's drawable space), intersected with
    /// the current clip.</summary>
    void PushClip(RectF windowRect);
    void PopClip();

    /// <summary>Multiplies the current transform by <paramref name="transform"/> until the matching pop.</summary>
    void PushTransform(in Matrix3x2 transform);
    void PopTransform();

    /// <summary>Starts drawing through a camera; cameras do not nest.</summary>
    void BeginCamera(in CameraView view);
    void EndCamera();
}
