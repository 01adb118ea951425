/*
 * Draws a fixed sample scene of board, status bar, dialog and particles that exercises the
 * renderer's shapes, text, clipping and textures. Awake creates the particle field, Update
 * advances it and the clock, and Paint draws from that state without advancing it, so Awake has to
 * run first. Paint works from back to front, starting with a background over the whole canvas.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;
using static Qrn.Engine.Raylib.Gallery.GalleryLayout;

namespace Qrn.Engine.Raylib.Gallery;

public sealed class GalleryPainter : Component, ICanvasPainter
{
    private const int SparkTextureSize = 64;

    private ParticleField _sparks = null!;
    private int _sparkTexture;
    private float _time;

    protected internal override void Awake() =>
        _sparks = new ParticleField(80, SparkEmitter, 160f, Spark, seed: 7);

    protected internal override void Update()
    {
        _time += Engine.Time.DeltaTime;
        _sparks.Update(Engine.Time.DeltaTime);
    }

    public void Paint(IRenderer renderer, IFontMetrics fonts)
    {
        // Zero means not created yet. The texture waits for the first Paint because that is where
        // a renderer is at hand, and is then reused by later frames.
        if (_sparkTexture == 0)
            _sparkTexture = renderer.CreateTexture(SparkTextureSize, SparkTextureSize, GeneratedArt.SoftCircle(SparkTextureSize));

        renderer.FillRect(new RectF(0, 0, 1280, 720), Background);
        PaintBoard(renderer, fonts);
        PaintHud(renderer, fonts);
        PaintDialog(renderer, fonts);
        _sparks.Draw(renderer, _sparkTexture, SparkTextureSize);
        renderer.DrawText("Particles", SparkEmitter + new Vector2(-50, 30), 0f, FontIds.Regular, 20f, new Color(200, 200, 210));
    }

    private void PaintBoard(IRenderer renderer, IFontMetrics fonts)
    {
        for (var x = 0; x < BoardColumns; x++)
        for (var y = 0; y < BoardRows; y++)
        {
            // The corner tiles are matched first. Stone goes where x + y leaves 4 when divided by
            // 5, as at (1, 3); (3, 3) leaves 1 and stays sand, which SandTile relies on.
            var fill = (x, y) switch
            {
                (0, 0) => ProceduralArt.Player1,
                (BoardColumns - 1, 0) => ProceduralArt.Player2,
                _ when (x + y) % 5 == 4 => new Color(150, 140, 130),
                _ => Sand,
            };
            var center = ProceduralArt.HexCenter(x, y, HexRadius, BoardOrigin);
            // Drawn 2 units short of the grid radius, which leaves room between neighbours for the
            // edge.
            ProceduralArt.Hex(renderer, center, HexRadius - 2f, fill, TileEdge, 2f);
        }

        // Swings between -2 and 2 about every 2.1 s; the red unit gets the negated value, so the
        // two move in opposition.
        var bob = MathF.Sin(_time * 3f) * 2f;
        var blue = ProceduralArt.HexCenter(2, 1, HexRadius, BoardOrigin);
        var red = ProceduralArt.HexCenter(4, 2, HexRadius, BoardOrigin);
        ProceduralArt.Unit(renderer, blue + new Vector2(0, 16), 52f, ProceduralArt.Player1, 0.8f, bob);
        ProceduralArt.Unit(renderer, red + new Vector2(0, 16), 52f, ProceduralArt.Player2, 0.35f, -bob);
        renderer.DrawText("(2, 1)", blue + new Vector2(-22, 20), 0f, FontIds.Regular, 14f, Color.Black);
        renderer.DrawText("Desert", BoardOrigin + new Vector2(-40, 390), -8f, FontIds.Bold, 30f, Sand);
    }

    private static void PaintHud(IRenderer renderer, IFontMetrics fonts)
    {
        renderer.FillRect(Hud, HudBar);
        renderer.DrawText("Turn 3 \u2014 Animo 12/20 \u2022 $1,234.50 \u2022 \u20AC9,99 \u2026 \u2190 \u2192", HudTextAt, 0f, FontIds.Bold, 26f, Color.White);
    }

    private static void PaintDialog(IRenderer renderer, IFontMetrics fonts)
    {
        ProceduralArt.Panel(renderer, fonts, Dialog, "Add $20.00 to your account?");
        // Clips only the body text. The buttons start at y 350, below the clip's end at 320, so
        // the pop has to come before them or they would be cut away.
        renderer.PushClip(DialogText);
        var line = fonts.LineHeight(FontIds.Regular, 22f);
        renderer.DrawText("VISA ending in 1111", DialogText.Position, 0f, FontIds.Regular, 22f, new Color(220, 220, 230));
        renderer.DrawText("Caf\u00E9 cr\u00E8me, \u00A3 \u00A5 \u00A9 \u00BD \u2013 \u201Cquoted\u201D", DialogText.Position + new Vector2(0, line), 0f, FontIds.Regular, 22f, new Color(220, 220, 230));
        renderer.DrawText("A long line that runs past the dialog's edge and must be clipped there, not drawn on the board.",
            DialogText.Position + new Vector2(0, 2 * line), 0f, FontIds.Regular, 22f, new Color(255, 120, 220));
        renderer.PopClip();
        ProceduralArt.Button(renderer, fonts, Cancel, "Cancel", CancelFill);
        ProceduralArt.Button(renderer, fonts, Confirm, "Confirm", ConfirmFill);
    }
}
