/*
 * Registers a named scene whose builder fills it in three stages: a board camera, the world
 * objects, then a UI canvas. Positions are written in canvas pixels with y pointing down, and two
 * helpers convert them: ToWorld for objects the camera shows, and Place for rectangles on the
 * canvas. World views draw themselves each frame once added, so Build only creates and configures
 * them. The canvas is assembled from small factories, with Panel and Text built on Place, and
 * Button built on Panel and Text.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;
using static Qrn.Engine.Raylib.Gallery.GalleryLayout;

namespace Qrn.Engine.Raylib.Gallery;

/// <summary>
/// A scene that shows the backend drawing engine content at a glance: a hex board and two units through a board
/// camera, generated art (a gradient and a texture), a particle system, and a HUD and a dialog on a UI canvas. <see cref="GalleryLayout"/> says where.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(Engine engine)
    {
        // A second call leaves the existing registration alone, so callers may call Register
        // without checking first.
        if (!engine.Scenes.IsRegistered(Name))
            engine.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera").AddComponent<BoardCamera>();
        camera.MaxSize = 1000f;
        camera.OrthographicSize = CanvasFit.CanvasHeight / 2f; // one world unit per canvas pixel
        camera.Background = Background;

        scene.CreateObject("Board").AddComponent<HexBoardView>();
        scene.CreateObject("Generated art").AddComponent<GeneratedArtView>();
        AddUnit(scene, "Blue unit", BlueUnitFeet, ProceduralArt.Player1, 0.8f, 0f);
        AddUnit(scene, "Red unit", RedUnitFeet, ProceduralArt.Player2, 0.35f, 1.5f);

        var sparksObject = scene.CreateObject("Sparks");
        sparksObject.WorldPosition = ToWorld(SparkEmitter);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Seed = 7;
        sparks.Lifetime = 1.3f;
        sparks.Speed = 80f;
        sparks.StartSize = 22f;
        sparks.EndSizeFactor = 0.3f;
        sparks.SpreadDegrees = 25f;
        sparks.EmissionRate = 60f;
        sparks.ShapeRadius = 60f;
        // Both stops use the same colour and only alpha falls, from 0.95 to 0, so a particle fades
        // out instead of vanishing abruptly.
        sparks.Gradient = new ColorGradient((0f, Spark.WithAlpha(0.95f)), (1f, Spark.WithAlpha(0f)));
        sparks.SortingOrder = 10;

        BuildCanvas(scene);
    }

    /// <summary>The world point the gallery's camera shows at a canvas point.</summary>
    public static Vector2 ToWorld(Vector2 canvas) =>
        new(canvas.X - CanvasFit.CanvasWidth / 2f, CanvasFit.CanvasHeight / 2f - canvas.Y);

    /// <summary>
    /// Takes feet in canvas pixels. Phase is added, in radians, to the angle of the figure's bob,
    /// so the different values given to the two units (0 and 1.5) keep them from moving in step.
    /// </summary>
    private static void AddUnit(Scene scene, string name, Vector2 feet, Color team, float health, float phase)
    {
        var unit = scene.CreateObject(name);
        unit.WorldPosition = ToWorld(feet);
        var figure = unit.AddComponent<UnitFigureView>();
        figure.Team = team;
        figure.Health = health;
        figure.Phase = phase;
        figure.SortingOrder = 5;
    }

    private static void BuildCanvas(Scene scene)
    {
        var root = scene.CreateCanvas("Canvas").GameObject;

        Panel(root, "Hud", Hud, HudBar);
        Text(root, "Hud text", new RectF(HudTextAt.X, HudTextAt.Y, 900, 32),
            "Turn 3 \u2014 Animo 12/20 \u2022 $1,234.50 \u2022 \u20AC9,99 \u2026 \u2190 \u2192", 26f, FontIds.Bold, Color.White);

        // The shadow keeps the dialog's size and is only shifted, so it reaches 6 pixels past the
        // right edge and 8 past the bottom.
        Panel(root, "Dialog shadow", Dialog with { X = Dialog.X + 6, Y = Dialog.Y + 8 }, new Color(0, 0, 0, 110), 18f);
        Panel(root, "Dialog", Dialog, DialogBody, 18f);
        Panel(root, "Dialog border", Dialog, new Color(230, 190, 90), 18f).OutlineThickness = 3f;
        Text(root, "Dialog title", new RectF(Dialog.X, Dialog.Y + 18, Dialog.Width, 34), "Add $20.00 to your account?",
            28f, FontIds.Bold, Color.White).Alignment = TextAlignment.Top;

        // The rows below are children of this rectangle, so their coordinates start at its
        // top-left corner: tops at 0, 27.5 and 55. Their 2000 pixel width is deliberately larger
        // than the dialog, which leaves the cutting to the RectMask.
        var body = Place(root.CreateRect("Dialog text"), DialogText);
        body.Add<RectMask>();
        var lineHeight = 27.5f;
        var ink = new Color(220, 220, 230);
        Text(body.GameObject, "Card", new RectF(0, 0, 2000, 28), "VISA ending in 1111", 22f, FontIds.Regular, ink);
        Text(body.GameObject, "Accents", new RectF(0, lineHeight, 2000, 28),
            "Caf\u00E9 cr\u00E8me, \u00A3 \u00A5 \u00A9 \u00BD \u2013 \u201Cquoted\u201D", 22f, FontIds.Regular, ink);
        Text(body.GameObject, "Too long", new RectF(0, 2 * lineHeight, 2000, 28),
            "A long line that runs past the dialog's edge and must be clipped there, not drawn on the board.",
            22f, FontIds.Regular, ClippedInk);

        Button(root, "Cancel", Cancel, CancelFill);
        Button(root, "Confirm", Confirm, ConfirmFill);
        // The rectangle is 120 wide and starts 60 left of the emitter, which centres the caption
        // under the sparks.
        Text(root, "Particles caption", new RectF(SparkEmitter.X - 60, SparkEmitter.Y + 28, 120, 24), "Particles",
            20f, FontIds.Regular, new Color(200, 200, 210)).Alignment = TextAlignment.Top;
    }

    // Canvas rects are y up from the parent's top-left anchor; the layout's are y down.
    private static RectTransform Place(RectTransform rect, RectF area)
    {
        // With y up, (0, 1) is the top-left corner, so an area at (10, 20) is placed at (10, -20)
        // from the parent's top-left. Returning the rect lets callers chain Add onto it.
        rect.Place(new Vector2(0f, 1f), new Vector2(area.X, -area.Y), area.Size, new Vector2(0f, 1f));
        return rect;
    }

    /// <summary>
    /// Raycasts are switched off because most panels are decoration; Button switches them on again
    /// for its own. The image is returned so callers can adjust it further, as the dialog border
    /// does with its outline.
    /// </summary>
    private static Image Panel(GameObject parent, string name, RectF area, Color color, float cornerRadius = 0f)
    {
        var image = Place(parent.CreateRect(name), area).Add<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Word wrap is off, so a long string stays on one line and runs past its area; the dialog's
    /// clipped row depends on this.
    /// </summary>
    private static Label Text(GameObject parent, string name, RectF area, string text, float size, int fontId, Color color)
    {
        var label = Place(parent.CreateRect(name), area).Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.FontId = fontId;
        label.Color = color;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    private static void Button(GameObject parent, string caption, RectF area, Color fill)
    {
        // The panel's image serves as both the pointer target and the button's graphic, so its
        // raycast flag must be turned back on. The caption is a child filling the same area, and
        // its own flag stays off.
        var image = Panel(parent, caption, area, fill, 12f);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text(image.GameObject, caption + " caption", new RectF(0, 0, area.Width, area.Height), caption, 24f, FontIds.Bold, Color.White)
            .Alignment = TextAlignment.Center;
    }
}
