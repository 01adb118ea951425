/*
 * Shows or hides a coordinate label on each walkable tile, following showCoordinates every frame.
 * Update first waits until the GameMap has a tileset, then calls ShowCoordinates or
 * HideCoordinates. The labels are created once, on the first show, and after that only switched
 * active or inactive.
 */
using System.Globalization;
using System.Text;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// Debug labels with each walkable tile's coordinates, off unless switched on. The board is built only after the
/// match has loaded, so the labels wait for it.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class Coordinates : Component
{
    private readonly List<WorldLabel> _coordinateTexts = [];

    public GameMap? gameMap { get; set; }

    public bool showCoordinates { get; set; }

    public GameObject? coordinateTextHolder { get; set; }

    public float LabelSize { get; set; } = 0.9f;

    public Color LabelColor { get; set; } = new(20, 20, 24, 220);

    public IReadOnlyList<WorldLabel> coordinateTexts => _coordinateTexts;

    public MapTileset? mapTileset { get; private set; }

    protected override void Awake()
    {
        // Values assigned before Awake are kept; only missing ones are filled in.
        gameMap ??= GetComponent<GameMap>();
        coordinateTextHolder ??= GameObject.CreateChild("Coordinate Texts");
    }

    protected override void Update()
    {
        // The tileset is taken once and then held, so this check ends the waiting and is skipped
        // from then on.
        if (mapTileset is null)
        {
            if (!gameMap.IsAlive() || gameMap!.Tileset is null)
            {
                return;
            }

            mapTileset = gameMap.Tileset;
        }

        if (showCoordinates)
        {
            ShowCoordinates();
        }
        else
        {
            HideCoordinates();
        }
    }

    public void ShowCoordinates()
    {
        // Update calls this every frame while labels are on, so a filled list means reactivating
        // them, not building a second set.
        if (_coordinateTexts.Count > 0)
        {
            foreach (WorldLabel label in _coordinateTexts)
            {
                label.GameObject.SetActive(true);
            }

            return;
        }

        // Returning with the list still empty makes the next frame try again.
        if (gameMap?.TheMapCore is not { } board)
        {
            return;
        }

        var listing = new StringBuilder();
        foreach (Position tile in board.MapTileset.WalkableTiles)
        {
            CreateText(tile);
            // Each tile is logged as a code fragment, for example new Position(3,4), ready to
            // paste into a tile list.
            listing.Append(CultureInfo.InvariantCulture, $"new Position({tile.x},{tile.y}), \n");
        }

        Engine.Log.Info("Map Tile Coordinates: \n" + listing);
    }

    public void HideCoordinates()
    {
        foreach (WorldLabel label in _coordinateTexts)
        {
            label.GameObject.SetActive(false);
        }
    }

    public WorldLabel CreateText(Position tile)
    {
        GameObject holder = coordinateTextHolder ?? GameObject;
        GameObject labelObject = holder.CreateChild("Coordinate " + tile);
        labelObject.WorldPosition = BoardGeometry.WorldPosition(tile);
        var label = labelObject.AddComponent<WorldLabel>();
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{tile.x},{tile.y}");
        label.FontSize = LabelSize;
        label.Color = LabelColor;
        // One below the action icons, so an icon on the same tile covers the label.
        label.SortingOrder = ActionIconBase.IconSortOrder - 1;
        // HideCoordinates and later shows reach labels only through this list.
        _coordinateTexts.Add(label);
        return label;
    }
}
#pragma warning restore IDE1006
