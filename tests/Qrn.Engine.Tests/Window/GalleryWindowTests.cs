/*
 * Judges the gallery scene by its pixels. The Snapshot fixture runs the child process once and
 * shares its result and picture among the tests, which read colours at positions taken from
 * GalleryLayout or count matching pixels in an area through Count and Near. Two tests start
 * processes of their own, one for a window of another shape and one for an unknown scene name.
 */
using System.Numerics;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Raylib.Gallery;
using Qrn.Engine.Raylib.Text;
using Qrn.Engine.Rendering;
using static Qrn.Engine.Raylib.Gallery.GalleryLayout;

namespace Qrn.Engine.Tests.Window;

/// <summary>Renders the gallery in a real window (a child process on the test display) and checks the PNG.</summary>
public sealed class GalleryWindowTests : IClassFixture<GalleryWindowTests.Snapshot>
{
    private readonly Snapshot _snapshot;

    public GalleryWindowTests(Snapshot snapshot) => _snapshot = snapshot;

    public sealed class Snapshot
    {
        /// <summary>
        /// The process starts when a test first asks and runs once for the class. A throw is kept
        /// as well and repeated to later readers.
        /// </summary>
        private readonly Lazy<(WindowProcessResult Result, PngImage? Image)> _run = new(() =>
        {
            var path = Path.Combine(Path.GetTempPath(), "qrn-window-tests", $"gallery-{Environment.ProcessId}.png");
            var result = WindowProcess.Run("snapshot", GalleryScene.Name, path, "30");
            // A missing file gives null here, which keeps Result readable; the error waits until a
            // test asks for Image.
            return (result, File.Exists(path) ? PngImage.Read(path) : null);
        });

        internal WindowProcessResult Result => _run.Value.Result;

        internal PngImage Image => _run.Value.Image
            ?? throw new InvalidOperationException($"No snapshot was written: {Result.Output} {Result.Errors}");
    }

    [WindowFact]
    public void TheWindowProcessReportsItsFontAndExitsCleanly()
    {
        var result = _snapshot.Result;

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        // The same search runs here in the test process, and the child on this machine is expected
        // to reach the same answer.
        var expectedFont = FontLocator.Find(FontLocator.RegularPattern, FontLocator.RegularFallbacks) ?? FontLibrary.BuiltIn;
        // The space after the name makes it match in full, not as the start of a longer path.
        Assert.Contains($"font={expectedFont} ", result.Output);
        Assert.Contains(expectedFont == FontLibrary.BuiltIn ? "euro=False" : "euro=True", result.Output);
        Assert.Equal((1280, 720), (_snapshot.Image.Width, _snapshot.Image.Height));
    }

    [WindowFact]
    public void ShapesLandWhereTheLayoutPutsThem()
    {
        var blueUnit = ProceduralArt.HexCenter(2, 1, HexRadius, BoardOrigin);
        var redUnit = ProceduralArt.HexCenter(4, 2, HexRadius, BoardOrigin);
        (string What, Vector2 At, Color Expected)[] probes =
        {
            ("player 1 tile", Player1Tile, ProceduralArt.Player1),
            ("player 2 tile", Player2Tile, ProceduralArt.Player2),
            ("plain tile", SandTile, Sand),
            ("blue unit's body", blueUnit - new Vector2(4, 0), ProceduralArt.Player1),
            ("red unit's body", redUnit - new Vector2(4, 0), ProceduralArt.Player2),
            ("between tiles and dialog", new Vector2(640, 560), Background),
            ("HUD bar", new Vector2(1250, 24), HudBar),
            ("dialog body", new Vector2(Dialog.X + 14, Dialog.Y + 230), DialogBody),
            ("cancel button", new Vector2(Cancel.X + 12, Cancel.Center.Y), CancelFill),
            ("confirm button", new Vector2(Confirm.X + 12, Confirm.Center.Y), ConfirmFill),
        };
        var image = _snapshot.Image;

        // Wrong probes are gathered first, so one failure lists every spot that is off.
        var wrong = probes
            .Select(p => (p.What, p.At, p.Expected, Actual: image[(int)p.At.X, (int)p.At.Y]))
            .Where(p => !Near(p.Actual, p.Expected, 12))
            .Select(p => $"{p.What} at {p.At}: expected {p.Expected}, got {p.Actual}")
            .ToList();

        Assert.Empty(wrong);
    }

    [WindowFact]
    public void TextIsDrawnInTheHudAndTheDialogTitle()
    {
        var image = _snapshot.Image;

        Assert.True(CountBright(image, new RectF(HudTextAt.X, HudTextAt.Y, 560, 30)) > 400, "HUD text");
        Assert.True(CountBright(image, new RectF(Dialog.X + 40, Dialog.Y + 18, Dialog.Width - 80, 30)) > 300, "dialog title");
        // An empty patch serves as a control: bright pixels here would mean the counts above do
        // not come from text alone.
        Assert.Equal(0, CountBright(image, new RectF(640, 60, 40, 40)));
    }

    [WindowFact]
    public void TheDialogsLongLineIsClippedAtItsTextArea()
    {
        var image = _snapshot.Image;
        var magenta = new Color(255, 120, 220);
        var lineBand = new RectF(DialogText.X, DialogText.Y + 50, DialogText.Width, 30);

        Assert.True(Count(image, lineBand, c => Near(c, magenta, 60)) > 100, "the clipped line is drawn inside");
        // Starts one pixel right of the text area and runs through column 1279, the last of the
        // picture. The tolerance is wider than inside, 80 against 60, so fainter leftovers count
        // too.
        Assert.Equal(0, Count(image, lineBand with { X = DialogText.Right + 1, Width = 1279 - DialogText.Right }, c => Near(c, magenta, 80)));
    }

    [WindowFact]
    public void ParticlesGlowAboveTheEmitter()
    {
        var image = _snapshot.Image;
        var area = new RectF(SparkEmitter.X - 110, SparkEmitter.Y - 170, 220, 180);

        // Picks warm pixels: red well above blue, and green somewhat above it. Grey and blue
        // cannot pass.
        var glowing = Count(image, area, c => c.R > 120 && c.R > c.B + 60 && c.G > c.B + 20);

        Assert.True(glowing > 150, $"{glowing} glowing pixels");
        // This area away from the emitter must have no reddish pixels, even under a looser test
        // without brightness or green.
        Assert.Equal(0, Count(image, new RectF(560, 470, 100, 100), c => c.R > c.B + 60));
    }

    [WindowFact]
    public void GeneratedArtShowsItsGradientAndGlow()
    {
        var image = _snapshot.Image;
        var strip = GradientStrip;
        var y = (int)strip.Center.Y;

        // Sampled just inside the ends, where the gradient has already moved slightly from its end
        // colours; the tolerance takes that up.
        var left = image[(int)strip.X + 2, y];
        var middle = image[(int)strip.Center.X, y];
        var right = image[(int)strip.Right - 3, y];
        var glowCentre = image[(int)GlowCenter.X, (int)GlowCenter.Y];
        // Nine tenths of the way out, the glow must have faded enough for red to be more than 100
        // below the centre's.
        var glowRim = image[(int)(GlowCenter.X + GlowRadius * 0.9f), (int)GlowCenter.Y];

        Assert.True(Near(left, GradientStart, 14), $"left {left}");
        Assert.True(Near(right, GradientEnd, 14), $"right {right}");
        Assert.True(Near(middle, Color.Lerp(GradientStart, GradientEnd, 0.5f), 14), $"middle {middle}");
        Assert.True(Near(glowCentre, GlowTint, 14), $"glow centre {glowCentre}");
        Assert.True(glowRim.R < glowCentre.R - 100, $"glow rim {glowRim}");
    }

    [WindowFact]
    public void InAWindowOfAnotherShapeTheCanvasIsScaledToFitBetweenBars()
    {
        var path = Path.Combine(Path.GetTempPath(), "qrn-window-tests", $"letterbox-{Environment.ProcessId}.png");

        var result = WindowProcess.Run("snapshot-window", GalleryScene.Name, path, "3", "1000", "700");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        var image = PngImage.Read(path);
        var fit = Qrn.Engine.Raylib.CanvasFit.For(1000, 700);
        Assert.Equal((1000, 700), (image.Width, image.Height));
        // The scale is 1000 / 1280, so the canvas is 562.5 high; half of the remaining 137.5 is
        // 68.75, cut to 68.
        Assert.Equal(68f, fit.Viewport.Y);
        Assert.Equal(0, Count(image, new RectF(0, 0, 1000, fit.Viewport.Y - 1), c => c != Color.Black));
        // The canvas ends at 68 + 562.5 = 630.5, in the middle of a row, so the check starts at
        // row 631 and leaves the shared row out.
        Assert.Equal(0, Count(image, new RectF(0, fit.Viewport.Bottom + 1, 1000, 700 - fit.Viewport.Bottom - 1), c => c != Color.Black));
        var blue = fit.CanvasToWindow(Player1Tile);
        var red = fit.CanvasToWindow(Player2Tile);
        Assert.True(Near(image[(int)blue.X, (int)blue.Y], ProceduralArt.Player1, 16), $"{image[(int)blue.X, (int)blue.Y]}");
        Assert.True(Near(image[(int)red.X, (int)red.Y], ProceduralArt.Player2, 16), $"{image[(int)red.X, (int)red.Y]}");
    }

    [WindowFact]
    public void AnUnknownSceneFailsWithItsNameAndWritesNothing()
    {
        var path = Path.Combine(Path.GetTempPath(), "qrn-window-tests", $"missing-{Environment.ProcessId}.png");

        var result = WindowProcess.Run("snapshot", "NoSuchScene", path, "1");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("NoSuchScene", result.Errors);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Channels are compared one by one, and alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int CountBright(PngImage image, RectF area) => Count(image, area, c => c.R > 200 && c.G > 200 && c.B > 200);

    /// <summary>
    /// Edges are cut to whole pixels and the right and bottom ones are excluded, so an area from 10
    /// to 20 covers columns 10 to 19.
    /// </summary>
    private static int Count(PngImage image, RectF area, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
        for (var x = (int)area.X; x < (int)area.Right; x++)
            if (match(image[x, y]))
                count++;
        return count;
    }
}
