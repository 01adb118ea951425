/*
 * Assembles the match scene and wires its parts together by reference and callback before the
 * controller starts. The board comes first, with its map, bodies and effects sharing one
 * conversion from tile to world position; then the HUD and menu; then the camera and input. The
 * controller is created early as a plain object, because the HUD, the menu and the input need it,
 * but joins the scene only once its view is set and the caller's configure has run.
 */
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Hud;
using Qrn.Client.Match.Input;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Board;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.View;

/// <summary>The "Gameplay" scene: the board under its camera, the unit bodies and effects, the HUD and the controller.</summary>
public static class MatchScene
{
    public static void Build(Scene scene) => Build(scene, null);

    /// <param name="configure">Adjusts the controller before it starts (tests give it services of their own).</param>
    public static GameManager Build(Scene scene, Action<GameManager>? configure)
    {
        var camera = scene.CreateObject("Board Camera").AddComponent<BoardCamera>();
        var engine = camera.Engine;
        // The match's own map is known only when the view is initialized with the record, so the
        // desert's colour stands in until then.
        camera.Background = BoardPalette.For(MapType.Desert).Backdrop;

        var board = scene.CreateObject("Board");
        var map = board.AddComponent<GameMap>();
        var positions = new BoardPositions(map.GetWorldPositionFromMapTile);
        var library = EntityBodyLibrary.Create(engine);
        var spawner = board.CreateChild("Bodies").AddComponent<EntityBodySpawner>();
        spawner.Configure(library, library.SpawnerBaseVariations(), positions);
        var effects = board.CreateChild("Tile Effects").AddComponent<TileBasedVFXLibrary>();
        effects.TileToWorld = map.GetWorldPositionFromMapTile;

        // Not yet a component: the parts below only keep references to it or its methods.
        var controller = new GameManager();
        var canvas = scene.CreateCanvas("Match Hud").GameObject;
        var symbols = QRNUniverseSymbolsLibrary.FromSprites(engine.Sprites, engine.Log);
        var hud = MatchHudLayout.Build(canvas, symbols, library, controller);
        // The area kept clear for the snap camera leaves out the top margin and the HUD's bottom
        // band.
        var boundary = SnapBoundary.Create(canvas, 40f, BoardFraming.TopMargin, MatchHudLayout.BottomBandHeight);
        var menu = ExpandableGameMenu.Create(canvas);
        menu.HelpButton?.Clicked.Add(() => FirstRun.View.FTUENavigationManager.OpenFromHelpButton());
        menu.ReplayButton?.Clicked.Add(controller.OnReplayButtonPressed);
        menu.ExitButton?.Clicked.Add(controller.OnExitPressed);

        var snap = scene.CreateObject("Snap Camera").AddComponent(new SnapCamera { gamePlayCam = camera, snapBoundary = boundary });
        map.IconHandler = controller;
        map.GetEntityAtTile = controller.GetEntityAtTile;
        // Lets the map hide or show a unit without knowing the spawner; a unit with no body is
        // passed over.
        map.SetAvatarVisibility = (entity, visible) => spawner.GetEntityBody(entity.EntityId)?.SetAvatarVisibility(visible, entity);
        board.AddComponent(new InputManagerLegacy { gameMap = map, mainCamera = camera, gameManager = controller });

        // The coordinate labels are a developer's overlay, off unless switched on.
        board.AddComponent(new Coordinates { gameMap = map, coordinateTextHolder = board.CreateChild("Coordinate Labels") });

        // The view must be in place before configure and before the controller is added, so both
        // find a complete screen.
        controller.View = new MatchSceneView(map, positions, spawner, library, effects, hud, menu, snap, camera);
        configure?.Invoke(controller);
        // Added after configure, so services handed over there, as the previews do, are set before
        // the controller starts.
        scene.CreateObject("GameManager").AddComponent(controller);
        FadeNotification.Build(scene);
        return controller;
    }
}
