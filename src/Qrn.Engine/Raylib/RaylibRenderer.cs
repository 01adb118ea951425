/*
 * Turns the engine's drawing calls into Raylib shapes, or into raw rlgl triangles where vertices
 * are supplied directly. Clips and transforms are stacks: pushes and pops must pair up within a
 * frame, and EndFrame closes whatever remains. Textures live in a table whose index is the id
 * given to callers, and released ids are reused. The window calls BeginFrame and EndFrame around
 * each frame's drawing, and ReleaseAll must run while the window is still open.
 */
using System.Numerics;
using Qrn.Engine.Raylib.Text;
using Qrn.Engine.Rendering;
using Raylib_cs;
using Color = Qrn.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib;

/// <summary>
/// <see cref="IRenderer"/> over Raylib. Transforms go on rlgl's matrix stack, so every primitive (text included)
/// follows them; clips are scissor rectangles in canvas pixels. Nothing here allocates per call.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private const int MaxClipDepth = 32;

    private readonly RaylibFonts _fonts;
    /// <summary>
    /// Slot 0 is permanently null, so 0 is never a valid texture id; other null slots belong to
    /// released textures.
    /// </summary>
    private readonly List<Texture2D?> _textures = new() { null };
    private readonly Stack<int> _freeTextureIds = new();
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the top entry alone is the clip
    /// in force.
    /// </summary>
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private int _clipDepth;
    private int _transformDepth;

    public RaylibRenderer(RaylibFonts fonts) => _fonts = fonts;

    /// <summary>Resets per-frame state; the window calls it when a frame begins.</summary>
    internal void BeginFrame()
    {
        _clipDepth = 0;
        _transformDepth = 0;
        // Polygons may wind either way.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Closes anything a caller left open, so the frame presents cleanly.</summary>
    internal void EndFrame()
    {
        while (_transformDepth > 0)
            PopTransform();
        // One call is enough at any depth, because Raylib has a single scissor rectangle, not a
        // stack of them.
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Rl.EndScissorMode();
        }
    }

    public void FillRect(RectF rect, Color color) => Rl.DrawRectangleRec(rect.ToRl(), color.ToRl());

    public void OutlineRect(RectF rect, float thickness, Color color) =>
        Rl.DrawRectangleLinesEx(rect.ToRl(), thickness, color.ToRl());

    /// <summary>
    /// A radius of zero or an empty rectangle gives roundness 0 and takes the plain rectangle path.
    /// </summary>
    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        var roundness = Roundness(rect, radius);
        if (roundness <= 0f)
            FillRect(rect, color);
        else
            Rl.DrawRectangleRounded(rect.ToRl(), roundness, Segments(radius), color.ToRl());
    }

    public void OutlineRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        var roundness = Roundness(rect, radius);
        if (roundness <= 0f)
            OutlineRect(rect, thickness, color);
        else
            Rl.DrawRectangleRoundedLinesEx(rect.ToRl(), roundness, Segments(radius), thickness, color.ToRl());
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Rl.DrawCircleSector(center, radius, 0f, 360f, Segments(radius), color.ToRl());

    /// <summary>
    /// The stroke is centred on the radius: radius 10 with thickness 4 covers 8 to 12. A stroke
    /// thicker than the diameter would make the inner radius negative, so it stops at 0 and the
    /// ring becomes a disc.
    /// </summary>
    public void OutlineCircle(Vector2 center, float radius, float thickness, Color color) =>
        Rl.DrawRing(center, MathF.Max(0f, radius - thickness / 2f), radius + thickness / 2f, 0f, 360f, Segments(radius), color.ToRl());

    /// <summary>
    /// Draws a fan from the first point, which fills correctly for convex polygons but not for
    /// concave ones in general. Five points give 3 triangles, or 9 vertices.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
            return;
        // Must come before Begin: it flushes the batch when these vertices would not fit, so the
        // shape is not split midway.
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < points.Length - 1; i++)
        {
            Rlgl.Vertex2f(points[0].X, points[0].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
            Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
        }
        Rlgl.End();
    }

    public void OutlinePolygon(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        if (points.Length < 2)
            return;
        var rl = color.ToRl();
        for (var i = 0; i < points.Length; i++)
        {
            var from = points[i];
            // The modulo joins the last point back to the first, closing the outline.
            var to = points[(i + 1) % points.Length];
            Rl.DrawLineEx(from, to, thickness, rl);
            // Round joints hide the notches between thick segments.
            if (thickness > 2f)
                Rl.DrawCircleV(to, thickness / 2f, rl);
        }
    }

    public void FillTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        // Uses only whole triangles for which both spans have entries: 8 points with 7 colours
        // draw 6 vertices, and the rest are ignored.
        var count = Math.Min(points.Length, colors.Length) / 3 * 3;
        if (count == 0)
            return;
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            var c = colors[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
        }
        Rlgl.End();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Rl.DrawLineEx(from, to, thickness, color.ToRl());

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float rotationDegrees, int fontId, float size, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0)
            return;
        var face = _fonts.Face(fontId);
        var rotated = rotationDegrees != 0f;
        // Moving the origin to the text's position makes it turn about its top-left corner, and
        // the loop then lays glyphs out from zero. This matrix is popped before returning, so it
        // is not counted in _transformDepth.
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(position.X, position.Y, 0f);
            Rlgl.Rotatef(rotationDegrees, 0f, 0f, 1f);
            position = Vector2.Zero;
        }

        var tint = color.ToRl();
        var x = position.X;
        var y = position.Y;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            // A new line returns to the starting x, which is 0 when rotated, and moves down by the
            // face's line height.
            if (ch == '\n')
            {
                x = position.X;
                y += face.LineHeight(size);
                continue;
            }
            var codePoint = (int)ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codePoint = char.ConvertToUtf32(ch, text[++i]);
            // Blanks have nothing to draw but still advance x below.
            if (codePoint != ' ' && codePoint != '\t')
                Rl.DrawTextCodepoint(face.Font, face.DrawableCodePoint(codePoint), new Vector2(x, y), size, tint);
            x += face.Advance(codePoint, size);
        }

        if (rotated)
            Rlgl.PopMatrix();
    }

    public int CreateTexture(int width, int height, ReadOnlySpan<Color> pixels)
    {
        // Native code reads the pixels through a raw pointer, so a span that is too short is
        // refused. Extra pixels are ignored.
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException("The pixels do not cover the texture.", nameof(pixels));
        Texture2D texture;
        // The image only borrows the pinned memory, so the upload must happen inside this block
        // and the image must not be unloaded through Raylib. The pixel format relies on Color
        // being four bytes in R, G, B, A order.
        fixed (Color* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        // Reusing ids keeps the table from growing, but it means a released id may later name a
        // different texture, so callers must forget it.
        if (_freeTextureIds.TryPop(out var id))
        {
            _textures[id] = texture;
            return id;
        }
        _textures.Add(texture);
        return _textures.Count - 1;
    }

    public void ReleaseTexture(int textureId)
    {
        // Zero, unknown and already released ids are ignored. Without the null check, a second
        // release would push the id twice and two later textures would share it.
        if (textureId <= 0 || textureId >= _textures.Count || _textures[textureId] is not { } texture)
            return;
        Rl.UnloadTexture(texture);
        _textures[textureId] = null;
        _freeTextureIds.Push(textureId);
    }

    public void DrawTexture(int textureId, RectF source, RectF destination, Color tint)
    {
        // An id without a live texture draws nothing and raises no error.
        if (textureId <= 0 || textureId >= _textures.Count || _textures[textureId] is not { } texture)
            return;
        Rl.DrawTexturePro(texture, source.ToRl(), destination.ToRl(), Vector2.Zero, 0f, tint.ToRl());
    }

    public void PushClip(RectF windowRect)
    {
        // The 33rd nested clip throws before any state changes.
        if (_clipDepth == MaxClipDepth)
            throw new InvalidOperationException("Clips nest too deeply.");
        // Intersecting means an inner clip can only narrow the outer one. Clip rectangles are not
        // affected by PushTransform, since scissoring ignores the matrix stack.
        var clip = _clipDepth == 0 ? windowRect : _clips[_clipDepth - 1].Intersect(windowRect);
        _clips[_clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
            return;
        // Raylib does not remember the outer rectangle, so it has to be applied again from the
        // array.
        _clipDepth--;
        if (_clipDepth == 0)
            Rl.EndScissorMode();
        else
            ApplyClip(_clips[_clipDepth - 1]);
    }

    /// <summary>
    /// Multiplies onto the current matrix, so nested transforms combine. The depth count lets
    /// EndFrame undo pushes left open.
    /// </summary>
    public void PushTransform(in Matrix3x2 transform)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ToRaylibMatrix(transform));
        _transformDepth++;
    }

    public void PopTransform()
    {
        if (_transformDepth == 0)
            return;
        Rlgl.PopMatrix();
        _transformDepth--;
    }

    /// <summary>
    /// Raylib's 2D mode resets the current matrix on entry and exit instead of nesting, so a camera
    /// pair belongs outside any pushed transform.
    /// </summary>
    public void BeginCamera(in CameraView view) =>
        Rl.BeginMode2D(new Camera2D(view.Offset, view.Target, view.RotationDegrees, view.Zoom));

    public void EndCamera() => Rl.EndMode2D();

    internal void ReleaseAll()
    {
        // Starts at 1 to pass over the reserved slot; ids released earlier are skipped by
        // ReleaseTexture.
        for (var id = 1; id < _textures.Count; id++)
            ReleaseTexture(id);
    }

    private static void ApplyClip(RectF clip)
    {
        // Rounds outward so partly covered pixels stay visible: left 10.4 and right 20.2 become 10
        // and 21, a width of 11. Inverted edges give size 0 rather than a negative one.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.Right);
        var bottom = (int)MathF.Ceiling(clip.Bottom);
        Rl.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>The same affine map as a Raylib matrix. Raylib-cs reads Matrix4x4 in Raylib's column-vector
    /// convention (translation in M14 and M24), the transpose of System.Numerics' row-vector one.</summary>
    internal static Matrix4x4 ToRaylibMatrix(in Matrix3x2 m) => new(
        m.M11, m.M21, 0f, m.M31,
        m.M12, m.M22, 0f, m.M32,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>
    /// Raylib wants the corner radius as a fraction of half the shorter side. For a 100 x 40
    /// rectangle, radius 10 gives 0.5, while radius 30 gives 1.5 and is limited to 1.
    /// </summary>
    private static float Roundness(RectF rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f || radius <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>
    /// Larger curves get more segments, within 8 to 64: radius 10 gives 14, and radius 100 would
    /// give 68 but stops at 64.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 8, 8, 64);
}
