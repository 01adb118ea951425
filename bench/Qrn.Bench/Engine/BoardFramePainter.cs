/*
 * Paints a complete board frame from one component, working directly in canvas pixels without a
 * camera. Awake computes the tile, colour and unit tables and the two particle fields, Update
 * advances the time, frame number and particles, and Paint only reads that state to draw it.
 * Tables, particle fields and the text buffer are kept between frames, so painting reuses them
 * instead of building new ones.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Raylib;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;

namespace Qrn.Bench.Engine;

/// <summary>A match-sized frame: 181 hex tiles, 30 bobbing units, two particle fields and a HUD whose numbers
/// change every frame. Built to allocate nothing per frame.</summary>
public sealed class BoardFramePainter : Component, ICanvasPainter
{
    public const string SceneName = "BoardBench";
    public const int TileCount = 181;
    public const int UnitCount = 30;

    private const float Radius = 26f;
    private static readonly Vector2 Origin = new(60, 90);

    private readonly Vector2[] _tiles = new Vector2[TileCount];
    private readonly Color[] _tileColors = new Color[TileCount];
    private readonly Vector2[] _units = new Vector2[UnitCount];
    /// <summary>
    /// Room for the whole turn line: 5 characters of prefix, at most 11 for an int and 26 of suffix
    /// make 42.
    /// </summary>
    private readonly char[] _hud = new char[96];
    private ParticleField _heal = null!;
    private ParticleField _fire = null!;
    private int _sparkTexture;
    private float _time;
    private int _frame;

    public static void Register(Qrn.Engine.Engine engine) =>
        engine.Scenes.Register(SceneName, scene => scene.CreateObject("Board").AddComponent<BoardFramePainter>());

    protected override void Awake()
    {
        // 181 tiles of a 16-column offset grid, read row by row.
        for (var i = 0; i < TileCount; i++)
        {
            // Splits the index into column and row: tile 40 becomes (8, 2).
            var (x, y) = (i % 16, i / 16);
            _tiles[i] = ProceduralArt.HexCenter(x, y, Radius, Origin);
            _tileColors[i] = (x + 2 * y) % 7 == 0 ? new Color(150, 140, 130) : new Color(212, 184, 126);
        }
        // Needs the finished tile table. The step of 37 shares no factor with 181, so no two of
        // the 30 units get the same tile.
        for (var u = 0; u < UnitCount; u++)
            _units[u] = _tiles[(u * 37) % TileCount];
        _heal = new ParticleField(60, _tiles[40], 50f, new Color(120, 255, 140), seed: 1);
        _fire = new ParticleField(60, _tiles[120], 50f, new Color(255, 150, 60), seed: 2);
    }

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        _time += dt;
        _frame++;
        _heal.Update(dt);
        _fire.Update(dt);
    }

    public void Paint(IRenderer renderer, IFontMetrics fonts)
    {
        // Zero marks the texture as not yet created. It is made on the first paint because that is
        // where a renderer is at hand, and later frames reuse it.
        if (_sparkTexture == 0)
            _sparkTexture = renderer.CreateTexture(32, 32, GeneratedArt.SoftCircle(32));

        // Drawing order is stacking order: tiles, then units, then particles, with the HUD on top.
        for (var i = 0; i < TileCount; i++)
            ProceduralArt.Hex(renderer, _tiles[i], Radius - 1.5f, _tileColors[i], new Color(120, 96, 60), 1.5f);
        for (var u = 0; u < UnitCount; u++)
        {
            var team = u % 2 == 0 ? ProceduralArt.Player1 : ProceduralArt.Player2;
            ProceduralArt.Unit(renderer, _units[u] + new Vector2(0, 10), 34f, team, 0.3f + u % 7 * 0.1f, MathF.Sin(_time * 3f + u) * 2f);
        }
        _heal.Draw(renderer, _sparkTexture, 32);
        _fire.Draw(renderer, _sparkTexture, 32);
        PaintHud(renderer, fonts);
    }

    private void PaintHud(IRenderer renderer, IFontMetrics fonts)
    {
        renderer.FillRect(new RectF(0, 0, 1280, 48), new Color(12, 14, 20));
        // Counts the characters filled so far; each piece is written at this position and then
        // moves it on.
        var length = 0;
        Append("Turn ", ref length);
        // Formats the number straight into the buffer, which avoids a new string each frame.
        _frame.TryFormat(_hud.AsSpan(length), out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        Append(" \u2014 Animo 12/20 \u2022 $1,234.50", ref length);
        // Only the filled part is passed on, as the rest of the buffer is not text of this frame.
        renderer.DrawText(_hud.AsSpan(0, length), new Vector2(16, 10), 0f, FontIds.Bold, 26f, Color.White);
        var buttons = new RectF(1060, 650, 200, 52);
        ProceduralArt.Button(renderer, fonts, buttons, "End Turn", new Color(46, 160, 90));
    }

    /// <summary>
    /// Copies at the current end and advances it. A text longer than the remaining space makes
    /// CopyTo throw, so longer HUD text may need a larger buffer.
    /// </summary>
    private void Append(string text, ref int length)
    {
        text.AsSpan().CopyTo(_hud.AsSpan(length));
        length += text.Length;
    }
}
