/*
 * Assembles the preview entirely from code: Build creates the camera, backdrop, hex grid, spawn
 * points and manager, then Controls creates the panel and hands these to an AnimationPreviewUI
 * component. From then on that component turns list, switch and button changes into calls on the
 * manager. Creation follows dependency order, since the manager needs the spawn points and the
 * controls need the manager, map and grid. Sorting orders layer the ground: backdrop -20, grid
 * -10, spawn pads -5.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Effects;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>
/// The development scene for checking unit art and animations: the player's slot on the left, four opponent slots
/// on the right, the controls along the bottom of the window.
/// </summary>
public static class AnimationPreviewScene
{
    public const string Name = "Animation Preview";

    public static readonly Vector2 PlayerPoint = new(-7f, -2.5f);
    /// <summary>
    /// Array order is the slot order handed to the manager. The panel has four switches, numbered 0
    /// to 3, so adding a point also means adding a switch and its handler.
    /// </summary>
    public static readonly Vector2[] OpponentPoints = [new(3f, 1.2f), new(8.5f, 1.2f), new(3f, -4.2f), new(8.5f, -4.2f)];

    /// <summary>
    /// One table feeds both the backdrop sprites and the names in the Map list, so an index picked
    /// in the list finds the sprite of the same row.
    /// </summary>
    private static readonly (string Name, Color Ground, Color Spot)[] Backgrounds =
    [
        ("Desert", new Color(196, 164, 112), new Color(176, 142, 92)),
        ("Forest", new Color(78, 116, 70), new Color(62, 96, 56)),
        ("Lava", new Color(70, 46, 44), new Color(150, 60, 30)),
    ];

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, scene => Build(scene));

    public static AnimationPreviewUI Build(Scene scene)
    {
        // Creates an audio manager only when no shared instance exists, so building this scene
        // does not add a second one.
        if (AudioManager.Instance is null)
            scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        var camera = scene.CreateObject("Camera").AddComponent<BoardCamera>();
        camera.OrthographicSize = 8f;
        camera.GameObject.LocalPosition = new Vector2(0f, -2f);
        camera.Background = new Color(30, 34, 44);

        var backgrounds = Backgrounds.Select(b => Background(b.Name, b.Ground, b.Spot)).ToArray();
        var map = scene.CreateObject("Map").AddComponent<SpriteRenderer>();
        map.Size = new Vector2(30f, 17f);
        map.SortingOrder = -20;
        map.Sprite = backgrounds[0];
        // Takes the camera's position, so moving the camera here carries the backdrop along; the
        // grid and spawn points keep their own coordinates.
        map.GameObject.LocalPosition = camera.GameObject.LocalPosition;
        var grid = Grid(scene);

        var library = EntityBodyLibrary.Create(scene.CreateObject("Library").Engine);
        var effects = scene.CreateObject("Tile Effects").AddComponent<TileBasedVFXLibrary>();
        var player = SpawnPoint(scene, "Player Spawn Point", PlayerPoint);
        // Select is lazy and SpawnPoint creates scene objects, so ToArray is what makes each point
        // exist, and exist once, before Configure runs.
        var opponents = OpponentPoints.Select((p, i) => SpawnPoint(scene, $"Opponent Spawn Point {i}", p)).ToArray();
        var manager = scene.CreateObject("Preview Manager").AddComponent<AnimationPreviewManager>();
        manager.Configure(library, player, opponents, effects);

        var canvas = scene.CreateCanvas("Preview Controls");
        return Controls(canvas.GameObject, manager, map, backgrounds, grid);
    }

    private static AnimationPreviewUI Controls(GameObject canvas, AnimationPreviewManager manager, SpriteRenderer map, ISprite[] backgrounds, GameObject grid)
    {
        var bottom = new Vector2(0f, 0f);
        var panel = UiKit.Panel(canvas, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1260f, 190f), UiKit.Backdrop, 14f);
        var root = panel.GameObject;
        var ui = root.AddComponent<AnimationPreviewUI>();
        ui.previewManager = manager;
        ui.map = map;
        ui.mapBackgrounds = backgrounds;
        ui.grid = grid;

        // Row heights are measured from the panel's bottom edge. Taken as centres, the x positions
        // leave 10 units between neighbouring lists: Faction at 230, 220 wide, ends at 340, and
        // Unit at 470, 240 wide, begins at 350. Widening one control means shifting those to its
        // right.
        const float rowPlayer = 150f, rowOpponent = 96f, rowScene = 40f;
        UiKit.Text(root, "Player Title", "Player", bottom, new Vector2(60f, rowPlayer), new Vector2(100f, 40f), 20f, color: UiKit.PlayerOne);
        ui.playerDropdown_faction = OptionCycler.Create(root, "Faction", bottom, new Vector2(230f, rowPlayer), 220f);
        ui.playerDropdown_unitType = OptionCycler.Create(root, "Unit", bottom, new Vector2(470f, rowPlayer), 240f);
        ui.playerDropdown_animation = OptionCycler.Create(root, "Animation", bottom, new Vector2(770f, rowPlayer), 340f);
        ui.saltedToggle = Switch(root, "Salted", new Vector2(1010f, rowPlayer), 120f, false);
        ui.playerPlayButton = UiKit.Button(root, "Play Player", "Play", bottom, new Vector2(1200f, rowPlayer), new Vector2(100f, 44f), UiKit.PlayerOne, 20f).Button;

        UiKit.Text(root, "Opponents Title", "Opponents", bottom, new Vector2(60f, rowOpponent), new Vector2(110f, 40f), 20f, color: UiKit.PlayerTwo);
        ui.opponentDropdown_faction = OptionCycler.Create(root, "Faction", bottom, new Vector2(230f, rowOpponent), 220f);
        ui.opponentDropdown_unitType = OptionCycler.Create(root, "Unit", bottom, new Vector2(470f, rowOpponent), 240f);
        ui.opponentDropdown_animation = OptionCycler.Create(root, "Animation", bottom, new Vector2(770f, rowOpponent), 340f);
        ui.opponent0Toggle = Switch(root, "0", new Vector2(965f, rowOpponent), 40f, true);
        ui.opponent1Toggle = Switch(root, "1", new Vector2(1010f, rowOpponent), 40f, true);
        ui.opponent2Toggle = Switch(root, "2", new Vector2(1055f, rowOpponent), 40f, true);
        ui.opponent3Toggle = Switch(root, "3", new Vector2(1100f, rowOpponent), 40f, true);
        ui.opponentPlayButton = UiKit.Button(root, "Play Opponents", "Play", bottom, new Vector2(1200f, rowOpponent), new Vector2(100f, 44f), UiKit.PlayerTwo, 20f).Button;

        // Starts on because the grid is created visible; the switch sets its first state silently,
        // so a mismatch would last until the first click.
        var gridSwitch = Switch(root, "Grid", new Vector2(170f, rowScene), 120f, true);
        var background = OptionCycler.Create(root, "Map", bottom, new Vector2(380f, rowScene), 240f);
        // The list starts at index 0, Desert, which is the sprite Build has already put on the
        // map, so no change event is needed here.
        background.SetOptions(Backgrounds.Select(b => b.Name).ToArray());
        UiKit.Text(root, "Keys", $"{AnimationPreviewUI.PlayerPlayKey}: play player   {AnimationPreviewUI.OpponentPlayKey}: play opponents",
            bottom, new Vector2(880f, rowScene), new Vector2(640f, 36f), 18f, color: UiKit.MutedText);

        // Bound here rather than by the controls: the salted switch, the grid switch and the map list.
        ui.saltedToggle.ValueChanged.Add(ui.TogglePlayerSalted);
        gridSwitch.ValueChanged.Add(ui.ToggleGrid);
        background.ValueChanged += ui.OnMapBackgroundDropdown_Change;

        // The component's Start reads these two values once, so they must be set before it runs.
        ui.initialPlayer = (FactionType.Versai, EntityType.Knight);
        ui.initialOpponents = (FactionType.Versai, EntityType.Soldier);
        return ui;
    }

    private static Toggle Switch(GameObject parent, string caption, Vector2 position, float width, bool isOn)
    {
        var panel = UiKit.Panel(parent, "Switch " + caption, Vector2.Zero, position, new Vector2(width, 44f), UiKit.SecondaryButton, 10f);
        var toggle = panel.GameObject.AddComponent<Toggle>();
        var mark = UiKit.Panel(panel.GameObject, "Checkmark", Vector2.Zero, Vector2.Zero, Vector2.Zero, UiKit.Accent, 10f);
        // Stretching replaces the zero size passed above, and the mark ignores raycasts so that
        // clicks reach the toggle's own panel.
        mark.RectTransform.Stretch();
        mark.RaycastTarget = false;
        toggle.Checkmark = mark.GameObject;
        // Sets the state without raising ValueChanged; callers attach their handlers afterwards
        // and must make the starting state agree with the scene.
        toggle.SetIsOnWithoutNotify(isOn);
        UiKit.Text(panel.GameObject, "Caption", caption, UiKit.Center, Vector2.Zero, new Vector2(width, 40f), 18f);
        return toggle;
    }

    private static GameObject SpawnPoint(Scene scene, string name, Vector2 at)
    {
        var point = scene.CreateObject(name);
        point.LocalPosition = at;
        var pad = point.CreateChild("Pad").AddComponent<SpriteRenderer>();
        pad.Sprite = point.Engine.Sprites.Get(StarterSprites.Tiles, "Hex");
        pad.Size = new Vector2(4.2f, 3.6f);
        pad.Color = new Color(0, 0, 0, 70);
        pad.SortingOrder = -5;
        return point;
    }

    private static GameObject Grid(Scene scene)
    {
        var grid = scene.CreateObject("Grid");
        var outline = grid.Engine.Sprites.Get(StarterSprites.Tiles, "HexOutline");
        const float column = Settings.MAP_TILE_COLUMN_WIDTH, row = Settings.MAP_TILE_HEIGHT_METERS;
        // Covers 9 columns by 6 rows, 54 cells, spaced by the shared tile constants.
        for (var x = -4; x <= 4; x++)
        {
            for (var y = -3; y <= 2; y++)
            {
                var cell = grid.CreateChild("Cell").AddComponent<SpriteRenderer>();
                // Odd columns move up half a row so the hexes interlock. The bit test also works
                // for negative columns: -3 & 1 is 1, whereas -3 % 2 would be -1. With a row height
                // of 2, the cell at x = -3, y = 1 sits at height 2 + 1 = 3.
                cell.GameObject.LocalPosition = new Vector2(x * column, y * row + ((x & 1) != 0 ? row / 2f : 0f));
                cell.Sprite = outline;
                // Neighbouring columns of flat-topped hexes overlap by a quarter of their width,
                // so the full width is 4/3 of the column spacing: spacing 3 gives width 4.
                cell.Size = new Vector2(column * 4f / 3f, row);
                cell.Color = new Color(255, 255, 255, 50);
                cell.SortingOrder = -10;
            }
        }
        return grid;
    }

    /// <summary>
    /// Paints a ground colour with 14 spots on top, in shades multiplied by the tint given at draw
    /// time.
    /// </summary>
    private static ISprite Background(string name, Color ground, Color spot) =>
        new ProceduralSprite(name, new Vector2(1280, 720), (r, a, tint) =>
        {
            r.FillRect(a, ground.Multiply(tint));
            for (var i = 0; i < 14; i++)
            {
                // The remainder after dividing by 1 scatters the spots with no random source, so
                // each redraw gives the same picture. For i = 3, x is 1.11 % 1 = 0.11 of the width
                // and y is 2.03 % 1 = 0.03 of the height.
                var x = a.X + a.Width * ((i * 0.37f) % 1f);
                var y = a.Y + a.Height * ((i * 0.61f + 0.2f) % 1f);
                // The radius cycles through 4, 6 and 8 percent of the height.
                r.FillCircle(new Vector2(x, y), a.Height * (0.04f + (i % 3) * 0.02f), spot.Multiply(tint));
            }
        });
}
