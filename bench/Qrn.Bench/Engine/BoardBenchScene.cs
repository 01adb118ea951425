/*
 * Registers a scene with a camera, a board, two spark emitters and a HUD, so a benchmark can load
 * it by name. Positions are laid out in canvas pixels with y pointing down, and ToWorld turns them
 * into world units centred on the canvas with y pointing up. BenchBoardView computes its tiles
 * once in Awake, advances a clock in Update, and in Draw maps the tiles to the window through the
 * matrix it is given.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Particles;
using Qrn.Engine.Raylib;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Bench.Engine;

/// <summary>A match-sized scene: 181 hex tiles and 30 bobbing units through a board camera, two particle systems,
/// and a HUD canvas with labels and a button.</summary>
public static class BoardBenchScene
{
    public const string Name = "BoardBench";
    public const int TileCount = 181;
    public const int UnitCount = 30;

    public static void Register(Qrn.Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera").AddComponent<BoardCamera>();
        camera.MaxSize = 1000f;
        // Half the canvas height matches ToWorld, whose y runs from plus to minus that value over
        // the canvas.
        camera.OrthographicSize = CanvasFit.CanvasHeight / 2f;
        camera.Background = new Color(24, 28, 36);
        scene.CreateObject("Board").AddComponent<BenchBoardView>();
        // Tile 40 is column 8, row 2, and tile 120 below is column 8, row 7, so the two emitters
        // sit apart on the board.
        AddSparks(scene, BenchBoardView.TileCenter(40), new Color(120, 255, 140), 1);
        AddSparks(scene, BenchBoardView.TileCenter(120), new Color(255, 150, 60), 2);

        var canvas = scene.CreateCanvas("Hud").GameObject;
        var bar = canvas.CreateRect("Bar", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1280, 48)).Add<Image>();
        bar.Color = new Color(12, 14, 20);
        // The x offset of 316 is half the 600 width plus a 16 pixel left margin.
        var text = canvas.CreateRect("Turn", new Vector2(0f, 1f), new Vector2(316, -24), new Vector2(600, 32)).Add<Label>();
        text.Text = "Turn 12 \u2014 Animo 12/20 \u2022 $1,234.50";
        text.FontId = FontIds.Bold;
        text.FontSize = 26f;
        var button = canvas.CreateRect("End turn", new Vector2(1f, 0f), new Vector2(-120, 46), new Vector2(200, 52)).Add<Image>();
        button.Color = new Color(46, 160, 90);
        button.CornerRadius = 12f;
        button.GameObject.AddComponent<Button>().TargetGraphic = button;
        var caption = button.RectTransform.GameObject.CreateRect("Caption").Add<Label>();
        // The caption is a child of the button and is stretched over it, so centred text stays in
        // the middle if the button is resized.
        caption.RectTransform.Stretch();
        caption.Text = "End Turn";
        caption.Alignment = TextAlignment.Center;
        caption.FontId = FontIds.Bold;
    }

    private static void AddSparks(Scene scene, Vector2 canvasAt, Color color, int seed)
    {
        var o = scene.CreateObject("Sparks");
        o.WorldPosition = BenchBoardView.ToWorld(canvasAt);
        var sparks = o.AddComponent<ParticleSystem>();
        sparks.Seed = seed;
        sparks.Lifetime = 1.2f;
        sparks.Speed = 60f;
        sparks.StartSize = 16f;
        // At 50 sparks a second living 1.2 seconds each, a system settles at about 60 live sparks.
        sparks.EmissionRate = 50f;
        sparks.ShapeRadius = 25f;
        sparks.Gradient = ColorGradient.FadeOut(color);
        sparks.SortingOrder = 10;
    }
}

/// <summary>The tiles and units, drawn in one renderer so the per-frame work is the drawing itself.</summary>
public sealed class BenchBoardView : WorldRenderer
{
    private const float Radius = 26f;
    private static readonly Vector2 Origin = new(60, 90);

    /// <summary>
    /// Shares its index with the colour table; both are filled together in Awake.
    /// </summary>
    private readonly Vector2[] _tiles = new Vector2[BoardBenchScene.TileCount];
    private readonly Color[] _tileColors = new Color[BoardBenchScene.TileCount];
    private float _time;

    /// <summary>Tile <paramref name="index"/> of a 16-column offset grid, read row by row, in canvas pixels.</summary>
    public static Vector2 TileCenter(int index) => ProceduralArt.HexCenter(index % 16, index / 16, Radius, Origin);

    /// <summary>
    /// Moves the origin to the canvas centre and flips y: the canvas centre becomes (0, 0), and the
    /// top left corner gets a negative x and a positive y.
    /// </summary>
    public static Vector2 ToWorld(Vector2 canvas) =>
        new(canvas.X - CanvasFit.CanvasWidth / 2f, CanvasFit.CanvasHeight / 2f - canvas.Y);

    protected override void Awake()
    {
        for (var i = 0; i < _tiles.Length; i++)
        {
            _tiles[i] = ToWorld(TileCenter(i));
            // Greys each tile whose column plus twice its row is divisible by 7. Index 21 is
            // column 5, row 1, and 5 + 2 = 7, so it is grey; index 22 gives 8 and is sand.
            _tileColors[i] = (i % 16 + 2 * (i / 16)) % 7 == 0 ? new Color(150, 140, 130) : new Color(212, 184, 126);
        }
    }

    protected override void Update() => _time += Engine.Time.DeltaTime;

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        // Points go through the whole matrix, but radii and heights need a plain factor. M11
        // serves as that factor as long as the matrix scales evenly and does not rotate.
        var scale = worldToWindow.M11;
        for (var i = 0; i < _tiles.Length; i++)
            ProceduralArt.Hex(renderer, Vector2.Transform(_tiles[i], worldToWindow), (Radius - 1.5f) * scale, _tileColors[i], new Color(120, 96, 60), 1.5f);
        for (var u = 0; u < BoardBenchScene.UnitCount; u++)
        {
            // Steps of 37 scatter the units. Because 181 is prime, the 30 units land on different
            // tiles: unit 4 is on tile 148, and unit 5 wraps from 185 to tile 4.
            var feet = Vector2.Transform(_tiles[u * 37 % _tiles.Length], worldToWindow) + new Vector2(0, 10);
            var team = u % 2 == 0 ? ProceduralArt.Player1 : ProceduralArt.Player2;
            // The fraction runs from 0.3 to 0.9 over seven steps. Adding the unit's number to the
            // sine's angle keeps neighbours from bobbing in step, by at most 2 pixels either way.
            ProceduralArt.Unit(renderer, feet, 34f * scale, team, 0.3f + u % 7 * 0.1f, MathF.Sin(_time * 3f + u) * 2f);
        }
    }
}
