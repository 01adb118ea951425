/*
 * Registers procedural sprites in a sprite library: named 64 by 64 icons through Add, then
 * numbered 128 by 128 avatars. Each sprite is a callback taking a renderer, a target rectangle and
 * a tint. Shapes are given as fractions of that rectangle, mostly through P, so a drawing scales
 * with the space it gets. Staff, Octo, Ground and Arrow are parts shared by several icons. AddTo
 * has to run on a library before these labels can be looked up there.
 */
using System.Globalization;
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Client.UI.Symbols;

/// <summary>The client's own icons and avatars, drawn from shapes and added to the engine's sprite library beside
/// its starter drawings.</summary>
public static class SymbolDrawings
{
    public const string Category = "Symbols";
    /// <summary>
    /// Must not exceed the number of pairs in AvatarColors: AddTo indexes that table up to this
    /// count, and one more avatar without a colour pair would throw.
    /// </summary>
    public const int AvatarCount = 12;

    private static readonly Color Gold = new(240, 190, 60);
    private static readonly Color Salt = new(225, 235, 245);
    private static readonly Color Magic = new(170, 110, 240);
    private static readonly Color Sea = new(40, 170, 170);
    private static readonly Color Danger = new(230, 80, 60);
    private static readonly Color Leaf = new(90, 200, 110);

    /// <summary>
    /// Indexed by avatar number. Back fills the disc; Mark draws the head, shoulders and crest.
    /// </summary>
    private static readonly (Color Back, Color Mark)[] AvatarColors =
    [
        (new(66, 135, 245), new(220, 235, 255)), (new(225, 70, 70), new(255, 225, 220)),
        (new(90, 190, 110), new(230, 255, 235)), (new(240, 190, 60), new(90, 60, 20)),
        (new(150, 100, 220), new(240, 225, 255)), (new(40, 170, 170), new(220, 255, 250)),
        (new(230, 120, 40), new(255, 240, 220)), (new(90, 100, 120), new(230, 235, 245)),
        (new(200, 60, 140), new(255, 225, 240)), (new(30, 90, 160), new(255, 215, 120)),
        (new(120, 150, 40), new(245, 250, 220)), (new(160, 40, 40), new(250, 200, 120)),
    ];

    public static void AddTo(SpriteLibrary library)
    {
        Add(library, "wizardPlant", (r, a, t) => { Staff(r, a, Magic.Multiply(t)); Ground(r, a, t); });
        // The plant and unplant icons share a figure and differ only in the extra mark: a ground
        // line for planting, an upward arrow for unplanting.
        Add(library, "wizardUnplant", (r, a, t) => { Staff(r, a, Magic.Multiply(t)); Arrow(r, a, -1, t); });
        Add(library, "wizardAttack", (r, a, t) =>
        {
            Staff(r, a, Magic.Multiply(t));
            r.FillCircle(P(a, 0.72f, 0.28f), a.Width * 0.12f, Gold.Multiply(t));
        });
        Add(library, "octoPlant", (r, a, t) => { Octo(r, a, Sea.Multiply(t)); Ground(r, a, t); });
        Add(library, "octoUnplant", (r, a, t) => { Octo(r, a, Sea.Multiply(t)); Arrow(r, a, -1, t); });
        Add(library, "octoSpawnTentacle", (r, a, t) =>
        {
            var c = Sea.Multiply(t);
            // Three strokes fan out upwards from y 0.85. The tips are at x 0.25, 0.5 and 0.75, and
            // i % 2 lowers the middle one from y 0.2 to 0.3.
            for (var i = 0; i < 3; i++)
                r.DrawLine(P(a, 0.3f + i * 0.2f, 0.85f), P(a, 0.25f + i * 0.25f, 0.2f + (i % 2) * 0.1f), a.Width * 0.09f, c);
        });
        Add(library, "selfDestruct", (r, a, t) =>
        {
            r.FillCircle(P(a, 0.45f, 0.58f), a.Width * 0.3f, new Color(50, 50, 60).Multiply(t));
            // Starts just inside the disc's edge (about 0.29 from its centre, radius 0.3), so no
            // gap shows between the two.
            r.DrawLine(P(a, 0.62f, 0.35f), P(a, 0.8f, 0.15f), a.Width * 0.06f, Gold.Multiply(t));
            r.FillCircle(P(a, 0.82f, 0.13f), a.Width * 0.07f, Danger.Multiply(t));
        });
        Add(library, "thrallMindControl", (r, a, t) =>
        {
            var c = Magic.Multiply(t);
            r.OutlineCircle(a.Center, a.Width * 0.38f, a.Width * 0.06f, c);
            r.OutlineCircle(a.Center, a.Width * 0.22f, a.Width * 0.06f, c);
            r.FillCircle(a.Center, a.Width * 0.08f, c);
        });
        Add(library, "gold", (r, a, t) =>
        {
            r.FillCircle(a.Center, a.Width * 0.4f, Gold.Multiply(t));
            r.OutlineCircle(a.Center, a.Width * 0.3f, a.Width * 0.05f, new Color(180, 130, 30).Multiply(t));
        });
        Add(library, "salt", (r, a, t) =>
        {
            // The corners run in order round the shape: top, right, bottom, left. The fill comes
            // first so that the outline stays visible on top of it.
            Span<Vector2> crystal = [P(a, 0.5f, 0.1f), P(a, 0.8f, 0.45f), P(a, 0.5f, 0.9f), P(a, 0.2f, 0.45f)];
            r.FillPolygon(crystal, Salt.Multiply(t));
            r.OutlinePolygon(crystal, a.Width * 0.04f, new Color(140, 170, 200).Multiply(t));
        });
        Add(library, "rangedEmblem", (r, a, t) =>
        {
            var c = Salt.Multiply(t);
            r.OutlineCircle(P(a, 0.3f, 0.5f), a.Width * 0.35f, a.Width * 0.06f, c);
            r.DrawLine(P(a, 0.2f, 0.5f), P(a, 0.9f, 0.5f), a.Width * 0.06f, c);
        });
        Add(library, "meleeEmblem", (r, a, t) =>
        {
            var c = Salt.Multiply(t);
            // The sword points up: the blade ends at y 0.78, where the grip begins, and the guard
            // crosses it at 0.68.
            r.DrawLine(P(a, 0.5f, 0.12f), P(a, 0.5f, 0.78f), a.Width * 0.1f, c);
            r.DrawLine(P(a, 0.3f, 0.68f), P(a, 0.7f, 0.68f), a.Width * 0.08f, c);
            r.DrawLine(P(a, 0.5f, 0.78f), P(a, 0.5f, 0.92f), a.Width * 0.08f, c);
        });
        Add(library, "healerEmblem", (r, a, t) =>
        {
            var c = Leaf.Multiply(t);
            r.FillRect(new RectF(a.X + a.Width * 0.4f, a.Y + a.Height * 0.15f, a.Width * 0.2f, a.Height * 0.7f), c);
            r.FillRect(new RectF(a.X + a.Width * 0.15f, a.Y + a.Height * 0.4f, a.Width * 0.7f, a.Height * 0.2f), c);
        });
        for (var i = 0; i < AvatarCount; i++)
        {
            var (back, mark) = AvatarColors[i];
            // A for loop's variable is shared by all closures made in it. Without this copy, every
            // callback run after the loop would see i as 12 and draw the same crest.
            var shape = i;
            library.Register(Category, AvatarLabel(i), new ProceduralSprite($"Avatar{i}", new Vector2(128, 128), (r, a, t) =>
            {
                // The shorter side decides, so the disc stays round and fits a rectangle that is
                // not square.
                var radius = MathF.Min(a.Width, a.Height) / 2f;
                r.FillCircle(a.Center, radius, back.Multiply(t));
                var m = mark.Multiply(t);
                // Head and shoulders inside the disc, with a different crest per avatar so they read apart at small sizes.
                r.FillCircle(new Vector2(a.Center.X, a.Center.Y - radius * 0.12f), radius * 0.32f, m);
                // Reaches 0.56 + 0.4 = 0.96 of the radius below the centre, just within the disc,
                // and overlaps the bottom of the head slightly.
                r.FillCircle(new Vector2(a.Center.X, a.Center.Y + radius * 0.56f), radius * 0.4f, m);
                Span<Vector2> crest = stackalloc Vector2[3];
                var top = a.Center.Y - radius * 0.5f;
                // Half the crest's base width, one of four steps from 0.12 to 0.27 of the radius.
                var spread = radius * (0.12f + 0.05f * (shape % 4));
                crest[0] = new Vector2(a.Center.X - spread, top);
                crest[1] = new Vector2(a.Center.X + spread, top);
                // Even shapes have the tip in the middle, odd ones directly above the right
                // corner. Shape 5 gives a spread of 0.17, a height of 0.2 + 0.04 * 5 = 0.4 and a
                // right-hand tip. The pattern repeats after eight, so avatars 8 to 11 have the
                // crests of 0 to 3 and differ from them by colour.
                crest[2] = new Vector2(a.Center.X + (shape % 2 == 0 ? 0 : spread), top - radius * (0.2f + 0.04f * (shape % 8)));
                r.FillPolygon(crest, m);
            }));
        }
    }

    /// <summary>
    /// Builds the key AddTo registers an avatar under. The index is not checked: 12 gives
    /// "avatar12", which AddTo does not register.
    /// </summary>
    public static string AvatarLabel(int index) => "avatar" + index.ToString(CultureInfo.InvariantCulture);

    private static void Add(SpriteLibrary library, string label, Action<IRenderer, RectF, Color> draw) =>
        library.Register(Category, label, new ProceduralSprite(label, new Vector2(64, 64), draw));

    /// <summary>
    /// Maps fractions of the rectangle to a point, with y growing downwards. In a 64 by 64
    /// rectangle at (10, 20), (0.5, 0.25) becomes (42, 36).
    /// </summary>
    private static Vector2 P(RectF a, float x, float y) => new(a.X + a.Width * x, a.Y + a.Height * y);

    /// <summary>
    /// Expects a colour already multiplied by the tint, as Octo does; Ground and Arrow take the
    /// bare tint and apply it to Gold themselves.
    /// </summary>
    private static void Staff(IRenderer r, RectF a, Color c)
    {
        r.DrawLine(P(a, 0.35f, 0.9f), P(a, 0.55f, 0.25f), a.Width * 0.08f, c);
        r.FillCircle(P(a, 0.57f, 0.2f), a.Width * 0.1f, c);
    }

    private static void Octo(IRenderer r, RectF a, Color c)
    {
        r.FillCircle(P(a, 0.5f, 0.38f), a.Width * 0.24f, c);
        // The legs spread as they descend: x runs from 0.32 to 0.68 at the top and from 0.22 to
        // 0.79 at the bottom.
        for (var i = 0; i < 4; i++)
            r.DrawLine(P(a, 0.32f + i * 0.12f, 0.55f), P(a, 0.22f + i * 0.19f, 0.82f), a.Width * 0.06f, c);
    }

    private static void Ground(IRenderer r, RectF a, Color t) =>
        r.DrawLine(P(a, 0.12f, 0.92f), P(a, 0.88f, 0.92f), a.Height * 0.07f, Gold.Multiply(t));

    /// <summary>
    /// A negative direction points up, anything else down. Pass -1 or 1, since the value also
    /// scales the depth of the head.
    /// </summary>
    private static void Arrow(IRenderer r, RectF a, int direction, Color t)
    {
        var c = Gold.Multiply(t);
        var tipY = direction < 0 ? 0.55f : 0.9f;
        var tailY = direction < 0 ? 0.9f : 0.55f;
        r.DrawLine(P(a, 0.8f, tailY), P(a, 0.8f, tipY), a.Width * 0.06f, c);
        // The base lies 0.08 behind the tip, on the shaft's side: for -1 the tip is at y 0.55 and
        // the base at 0.63, for 1 they are at 0.9 and 0.82.
        Span<Vector2> head = [P(a, 0.7f, tipY + 0.08f * direction * -1), P(a, 0.9f, tipY + 0.08f * direction * -1), P(a, 0.8f, tipY)];
        r.FillPolygon(head, c);
    }
}
