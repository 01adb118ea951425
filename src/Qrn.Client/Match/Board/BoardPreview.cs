/*
 * Builds one preview scene per map without a running match. Register gives the engine a build
 * callback per scene name; Build creates the camera, the board and the canvas, then adds a
 * PreviewSetup that does the rest in Start. PreviewSetup takes its state from PreviewState and
 * drives the GameMap in the order the board needs: set-up, framing, fog, owners, marks, icon.
 * Units are drawn by UnitMarker discs, which the fog pass switches on and off through a callback.
 */
using System.Numerics;
using Qrn.Client.Match.Input;
using Qrn.Client.Match.Selection;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// Snapshot scenes of the board alone, one per map: player 1's view of a state with fog, owned bonus tiles, a
/// selected unit's move and attack marks and a confirm icon. Units show as plain discs, since their bodies are
/// not part of the board.
/// </summary>
public static class BoardPreview
{
    public static readonly IReadOnlyDictionary<MapType, string> SceneNames = new Dictionary<MapType, string>
    {
        [MapType.Desert] = "Preview Board",
        [MapType.Forest] = "Preview Board Forest",
        [MapType.Lava] = "Preview Board Lava",
    };

    public static void Register(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach ((MapType map, string name) in SceneNames)
        {
            engine.Scenes.Register(name, scene => Build(scene, map));
        }
    }

    private static void Build(Scene scene, MapType map)
    {
        var camera = scene.CreateObject("Board Camera").AddComponent<BoardCamera>();
        camera.Background = BoardPalette.For(map).Backdrop;
        var board = scene.CreateObject("Board").AddComponent<GameMap>();
        Canvas canvas = scene.CreateCanvas("Board Preview Canvas");
        SnapBoundary.Create(canvas.GameObject, 40f, BoardFraming.TopMargin, BoardFraming.BottomMargin);
        ExpandableGameMenu.Create(canvas.GameObject);
        // The setup waits for Start because Initialize parents its tiles to holders that GameMap
        // creates in its Awake.
        scene.CreateObject("Preview").AddComponent(new PreviewSetup(map, board, camera));
    }

    /// <summary>Player 1 to move on the map, with an enemy next to one of its units and a bonus tile owned by each side.</summary>
    public static GameState PreviewState(MapType map)
    {
        var record = new MatchData { MapId = (long)map, Player1Id = "preview-one", Player2Id = "preview-two", Commands = [] };
        GameState start = InitialStateProvider.GetInitialStateForMatch(record);
        MapTileset tileset = InitialStateProvider.GetMapTileset((int)map);
        // Clones keep the additions and base tile updates below away from the entities of the
        // starting state.
        var units = start.Entities.Select(e => e.Clone()).ToList();
        // Base ring tiles count as taken too, so no added unit lands on a base.
        var taken = new HashSet<Position>(units.SelectMany(e => e.OccupiedBaseTiles.Append(e.Position)));

        Entity mine = units.First(e => e.IsPlayer1 && e.Type != EntityType.Base);
        var board = new MapCore(tileset);
        // The cast to a nullable position lets FirstOrDefault return null when no free plain tile
        // is adjacent; a bare Position would give its default value, which looks like a real tile.
        Position? beside = board.GetSurroundingTiles(mine.Position)
            .Where(p => board.Tiles.TryGetValue(p, out MapTile? t) && t.Type == TileType.Default && !taken.Contains(p))
            .Cast<Position?>()
            .FirstOrDefault();
        // Added units are numbered from 900: with a free neighbour the soldier is 900 and the
        // scouts 901 and 902; without one the scouts are 900 and 901.
        int id = 900;
        if (beside is { } enemyTile)
        {
            units.Add(new Entity(EntityType.Soldier, id++, enemyTile, false));
            taken.Add(enemyTile);
        }

        Position[] bonus = [.. tileset.BonusTiles.Where(p => !taken.Contains(p))];
        // Two free bonus tiles are needed so that the first and the last differ and each side gets
        // its own scout.
        if (bonus.Length >= 2)
        {
            units.Add(new Entity(EntityType.Scout, id++, bonus[0], true));
            units.Add(new Entity(EntityType.Scout, id, bonus[^1], false));
        }

        InitialStateProvider.SetBaseOccupiedTiles(units, board);
        GameState state = GameState.LoadInitialState(record, units, board);
        // Both end-turn actions are made on the same state object, and the state handed back is
        // the one from the second.
        state.MakeChoice(new EndTurnAction());
        return state.MakeChoice(new EndTurnAction()).NewGameState;
    }

    private sealed class PreviewSetup(MapType map, GameMap board, BoardCamera camera) : Component
    {
        protected override void Start()
        {
            GameState state = PreviewState(map);
            // Initialize must come first: framing reads the Tileset it sets, and UpdateFogOfWar
            // does nothing until the board has its map.
            board.Initialize(map, isPlayer1: true);
            BoardFraming.Apply(camera, board.Tileset!);

            var markers = new Dictionary<int, UnitMarker>();
            foreach (Entity entity in state.Entities)
            {
                GameObject marker = GameObject.CreateChild("Unit " + entity.EntityId);
                marker.WorldPosition = board.GetWorldPositionFromMapTile(entity.Position);
                markers[entity.EntityId] = marker.AddComponent(new UnitMarker(entity));
            }

            // Set before UpdateFogOfWar, which calls it once per figure. Fog views leave bases
            // out, so base markers are not touched here.
            board.SetAvatarVisibility = (entity, visible) =>
            {
                if (markers.TryGetValue(entity.EntityId, out UnitMarker? marker))
                {
                    marker.Enabled = visible;
                }
            };
            board.UpdateFogOfWar(state);
            board.UpdateTileOwnerships(state);

            var selection = new MatchSelection(state, iAmPlayer1: true);
            Entity mine = state.Entities.First(e => e.IsPlayer1 && e.Type != EntityType.Base);
            // The marks come from a press on the unit's own tile; the player id matches Player1Id
            // in PreviewState.
            selection.OnTilePressed(mine.Position, new TapContext(state, "preview-one", false, false, true, false));
            board.ShowMarks(selection.Marks);
            if (selection.Marks.TilesIn(TileMode.CanMoveTo).FirstOrDefault() is var moveTile && moveTile != mine.Position)
            {
                board.ShowMoveIcon(moveTile);
            }

            board.UpdateAllTileColors();
        }
    }

    /// <summary>A disc in the side's colour with the unit type's initial.</summary>
    private sealed class UnitMarker(Entity entity) : WorldRenderer
    {
        /// <summary>
        /// Only the first letter is kept, so Soldier and Scout both show S.
        /// </summary>
        private readonly string _initial = entity.Type.ToString()[..1];

        protected override void Awake() => SortingOrder = 30;

        protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
        {
            // Inside this transform the origin is the marker itself, so the radii and offsets
            // below are relative to it. It must be popped again at the end.
            renderer.PushTransform(DrawMatrix(worldToWindow));
            Color side = entity.IsPlayer1 ? BoardPalette.Player1 : BoardPalette.Player2;
            float radius = entity.Type == EntityType.Base ? 1.9f : 1.2f;
            renderer.FillCircle(new Vector2(0.1f, 0.15f), radius, new Color(0, 0, 0, 90));
            renderer.FillCircle(Vector2.Zero, radius, side);
            renderer.OutlineCircle(Vector2.Zero, radius, 0.15f, Color.White);
            Vector2 size = fonts.MeasureText(_initial, FontIds.Bold, radius);
            // Starting half the measured size before the origin centres the letter on the disc.
            renderer.DrawText(_initial, -size / 2f, 0f, FontIds.Bold, radius, Color.White);
            renderer.PopTransform();
        }
    }
}
