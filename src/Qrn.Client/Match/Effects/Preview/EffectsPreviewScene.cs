using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects.Preview;

/// <summary>
/// A snapshot scene with every effect on a grid of dark tiles: one-shots replay every
/// <see cref="EffectsPreview.ReplaySeconds"/>, looping effects run on, and the character shadow fades in and out
/// under a figure. Team-coloured effects alternate blue and red from cell to cell.
/// </summary>
public static class EffectsPreviewScene
{
    public const string Name = "Preview Effects";

    public const int Columns = 7;
    public const float CellWidth = 9f;
    public const float CellHeight = 11f;

    private static readonly Color Background = new(14, 17, 24);
    private static readonly Color TileColor = new(38, 44, 58);
    private static readonly Color TileEdge = new(70, 80, 100);
    private static readonly Color LabelColor = new(200, 206, 220);

    public static void Register(Engine.Engine engine)
    {
        if (!engine.Scenes.IsRegistered(Name))
            engine.Scenes.Register(Name, Build);
    }

    /// <summary>The centre of a grid cell in world units; three rows of seven around the origin.</summary>
    public static Vector2 CellCenter(int index)
    {
        var column = index % Columns;
        var row = index / Columns;
        return new Vector2((column - (Columns - 1) / 2f) * CellWidth, (1 - row) * CellHeight + 1f);
    }

    /// <summary>The side a cell's effect is shown for: team-coloured effects alternate blue and red.</summary>
    public static OwningForce SideOf(EffectPreset preset, int index) =>
        !ParticlePresets.IsTeamColoured(preset) ? OwningForce.None : index % 2 == 0 ? OwningForce.Player1 : OwningForce.Player2;

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera").AddComponent<BoardCamera>();
        camera.OrthographicSize = 18f;
        camera.Background = Background;

        var presets = Enum.GetValues<EffectPreset>();
        var preview = scene.CreateObject("Effects preview").AddComponent<EffectsPreview>();
        for (var i = 0; i < presets.Length; i++)
        {
            var side = SideOf(presets[i], i);
            var label = side == OwningForce.None ? presets[i].ToString() : presets[i] + (side == OwningForce.Player1 ? " (blue)" : " (red)");
            var cell = AddCell(scene, i, label);
            preview.Add(presets[i], side, cell);
        }
        var shadowCell = AddCell(scene, presets.Length, "Character shadow");
        preview.AddShadow(AddFigure(shadowCell));
    }

    private static GameObject AddCell(Scene scene, int index, string label)
    {
        var cell = scene.CreateObject("Cell " + label);
        cell.LocalPosition = CellCenter(index);
        var tile = cell.AddComponent<SpriteRenderer>();
        tile.Sprite = PreviewHex;
        tile.Size = new Vector2(8f, 7f);
        tile.Color = TileColor;
        var text = cell.CreateChild("Label").AddComponent<WorldLabel>();
        text.GameObject.LocalPosition = new Vector2(0f, -4.6f);
        text.Text = label;
        text.FontSize = 0.8f;
        text.Color = LabelColor;
        return cell;
    }

    private static VFXAnimationEventHandler AddFigure(GameObject cell)
    {
        var holder = cell.CreateChild("Avatar Holder");
        holder.LocalPosition = new Vector2(0f, -1.5f);
        ParticlePresets.CreateCharacterShadow(holder, new Vector2(4.2f, 1.5f));
        var art = holder.CreateChild("Figure");
        var figure = art.AddComponent<SpriteRenderer>();
        figure.Sprite = cell.Engine.Sprites.Get(StarterSprites.Units, "Figure");
        figure.Size = new Vector2(2.4f, 3.6f);
        figure.Pivot = new Vector2(0.5f, 0f);
        figure.Color = new Color(110, 150, 220);
        figure.SortingOrder = ParticlePresets.ShadowOrder + 1;
        return art.AddComponent<VFXAnimationEventHandler>();
    }

    /// <summary>A flat-topped hex with a light rim, drawn into its area.</summary>
    private static readonly ISprite PreviewHex = new ProceduralSprite("Preview hex", new Vector2(100, 87), static (r, a, tint) =>
    {
        Span<Vector2> points = stackalloc Vector2[6];
        var c = a.Center;
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            points[i] = new Vector2(c.X + MathF.Cos(angle) * a.Width / 2f, c.Y + MathF.Sin(angle) * a.Height / 2f);
        }
        r.FillPolygon(points, tint);
        r.OutlinePolygon(points, a.Width * 0.02f, TileEdge.Fade(tint.Af));
    });
}
