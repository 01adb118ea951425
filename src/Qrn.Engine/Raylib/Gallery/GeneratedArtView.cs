/*
 * Draws two pieces of generated art at fixed canvas positions, ignoring the world matrix, so the
 * camera does not move them. The vertex arrays are fields so that no new ones are needed per
 * frame, and Draw refills them before use.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;
using static Qrn.Engine.Raylib.Gallery.GalleryLayout;

namespace Qrn.Engine.Raylib.Gallery;

/// <summary>Art made at start-up: a gradient strip from per-vertex colours and a glow from a generated texture.</summary>
public sealed class GeneratedArtView : WorldRenderer
{
    private const int GlowSize = 64;

    private readonly Vector2[] _strip = new Vector2[6];
    private readonly Color[] _stripColors = new Color[6];
    private int _glow;

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        // Zero means not created yet, which works because RaylibRenderer hands out ids from 1.
        // Creation waits for the first Draw, where a renderer is available.
        if (_glow == 0)
            _glow = renderer.CreateTexture(GlowSize, GlowSize, GeneratedArt.SoftCircle(GlowSize));

        var s = GradientStrip;
        // Two triangles share the top-left to bottom-right diagonal. Colour depends only on the
        // side, start at left and end at right, so the blend is horizontal.
        _strip[0] = s.Position; _strip[1] = new Vector2(s.Right, s.Y); _strip[2] = new Vector2(s.Right, s.Bottom);
        _strip[3] = s.Position; _strip[4] = new Vector2(s.Right, s.Bottom); _strip[5] = new Vector2(s.X, s.Bottom);
        _stripColors[0] = GradientStart; _stripColors[1] = GradientEnd; _stripColors[2] = GradientEnd;
        _stripColors[3] = GradientStart; _stripColors[4] = GradientEnd; _stripColors[5] = GradientStart;
        renderer.FillTriangles(_strip, _stripColors);

        var glow = new RectF(GlowCenter.X - GlowRadius, GlowCenter.Y - GlowRadius, 2 * GlowRadius, 2 * GlowRadius);
        renderer.DrawTexture(_glow, new RectF(0, 0, GlowSize, GlowSize), glow, GlowTint);
    }
}
