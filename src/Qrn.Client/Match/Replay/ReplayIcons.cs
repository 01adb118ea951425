/*
 * Registers six procedural sprites that draw themselves from rectangles and triangles. AddTo pairs
 * each label with a draw callback, and Part and Triangle turn fractions of the target rect into
 * coordinates, so the glyphs scale with the size they are drawn at. Callers run AddTo first and
 * then look sprites up by Category and label.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Client.Match.Replay;

/// <summary>The transport icons of the replay controls, drawn as flat glyphs that fill their rect.</summary>
public static class ReplayIcons
{
    public const string Category = "Replay";
    public const string Play = "Play";
    public const string Pause = "Pause";
    public const string Next = "Next";
    public const string Previous = "Previous";
    public const string First = "First";
    public const string Last = "Last";

    private static readonly Vector2 IconSize = new(64, 64);

    public static void AddTo(SpriteLibrary library)
    {
        // Play stands for the whole set, as all six are registered together; a second call on the
        // same library changes nothing.
        if (library.TryGet(Category, Play, out _))
            return;
        Add(library, Play, static (r, a, tint) => Triangle(r, a, 0.3f, 0.8f, true, tint));
        Add(library, Pause, static (r, a, tint) =>
        {
            // The bars cover 0.26 to 0.42 and 0.58 to 0.74, which is symmetric about the middle.
            r.FillRect(Part(a, 0.26f, 0.2f, 0.16f, 0.6f), tint);
            r.FillRect(Part(a, 0.58f, 0.2f, 0.16f, 0.6f), tint);
        });
        Add(library, Next, static (r, a, tint) =>
        {
            // The tip ends at 0.66, exactly where the bar starts, and the pair spans 0.22 to 0.78.
            Triangle(r, a, 0.22f, 0.66f, true, tint);
            r.FillRect(Part(a, 0.66f, 0.22f, 0.12f, 0.56f), tint);
        });
        Add(library, Previous, static (r, a, tint) =>
        {
            r.FillRect(Part(a, 0.22f, 0.22f, 0.12f, 0.56f), tint);
            Triangle(r, a, 0.34f, 0.78f, false, tint);
        });
        Add(library, First, static (r, a, tint) =>
        {
            r.FillRect(Part(a, 0.12f, 0.22f, 0.1f, 0.56f), tint);
            Triangle(r, a, 0.22f, 0.54f, false, tint);
            Triangle(r, a, 0.54f, 0.86f, false, tint);
        });
        // Mirrors First: its bar ends at 0.88 where the other starts at 0.12.
        Add(library, Last, static (r, a, tint) =>
        {
            Triangle(r, a, 0.14f, 0.46f, true, tint);
            Triangle(r, a, 0.46f, 0.78f, true, tint);
            r.FillRect(Part(a, 0.78f, 0.22f, 0.1f, 0.56f), tint);
        });
    }

    private static void Add(SpriteLibrary library, string label, Action<IRenderer, RectF, Color> draw) =>
        library.Register(Category, label, new ProceduralSprite(label, IconSize, draw));

    /// <summary>
    /// Offsets and sizes are fractions of the rect: in one 100 wide at X 10, x 0.2 gives 30.
    /// </summary>
    private static RectF Part(RectF a, float x, float y, float width, float height) =>
        new(a.X + a.Width * x, a.Y + a.Height * y, a.Width * width, a.Height * height);

    // A triangle between two horizontal fractions of the rect, pointing right or left.
    private static void Triangle(IRenderer r, RectF a, float from, float to, bool pointsRight, Color tint)
    {
        Span<Vector2> points = stackalloc Vector2[3];
        // The base is the upright side. From 0.34 to 0.78 pointing left, it stands at 0.78 and the
        // tip at 0.34.
        var baseX = a.X + a.Width * (pointsRight ? from : to);
        var tipX = a.X + a.Width * (pointsRight ? to : from);
        points[0] = new Vector2(baseX, a.Y + a.Height * 0.22f);
        points[1] = new Vector2(tipX, a.Center.Y);
        points[2] = new Vector2(baseX, a.Y + a.Height * 0.78f);
        r.FillPolygon(points, tint);
    }
}
