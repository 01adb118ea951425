using System.Globalization;
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Input;

/// <summary>
/// Turns a tap on the board into a tile for the match controller. The UI gets presses first (a touch that began
/// over it is never a board tap), then the action icons, then the tiles; a tap off the board clears the marks.
/// The mouse button is touch 0.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class InputManagerLegacy : Component
{
    private readonly TapRecognizer _taps = new();

    public GameMap? gameMap { get; set; }

    /// <summary>The board camera; the main camera of the world when not set.</summary>
    public BoardCamera? mainCamera { get; set; }

    public ITilePressHandler? gameManager { get; set; }

    public bool CurrentTouchStartedOverUI => _taps.CurrentTouchStartedOverUI;

    public bool CurrentTouchIsDrag => _taps.CurrentTouchIsDrag;

    protected override void Awake()
    {
        gameMap ??= GetComponent<GameMap>();
        gameManager ??= GetComponent<ITilePressHandler>();
    }

    protected override void Update()
    {
        _taps.DragThreshold = Engine.Input.DragThreshold;
        if (_taps.Feed(Engine.Input.Touch, IsTouchOverUI))
        {
            OnTap(Engine.Input.Touch.Position);
        }
    }

    public bool IsTouchOverUI(Vector2 screenPoint) => Engine.Ui.IsPointerOverUi(screenPoint);

    private void OnTap(Vector2 screenPoint)
    {
        BoardCamera? camera = mainCamera.IsAlive() ? mainCamera : Engine.WorldDrawing.MainCamera;
        if (camera is null || !gameMap.IsAlive() || gameMap!.TheMapCore is not { } board)
        {
            return;
        }

        Vector2 world = camera.ScreenToWorld(screenPoint);
        if (gameMap.TryPressIconAt(world))
        {
            return;
        }

        Position? position = gameMap.GetMapTilePositionFromWorld(world);
        if (position is not { } tile || !board.CheckIfMapContainsTile(tile))
        {
            Engine.Log.Info("Map does not contain tile: " + position);
            gameMap.DeselectAllMapTiles();
            return;
        }

        MapTile mapTile = board.Tiles[tile];
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Selected tile position: {0}, {1} | TileType: {2} | CurrentMode: {3}",
            tile.x, tile.y, mapTile.Type, mapTile.CurrentMode));
        gameManager?.OnTilePressed(tile, mapTile);
    }
}
#pragma warning restore IDE1006
