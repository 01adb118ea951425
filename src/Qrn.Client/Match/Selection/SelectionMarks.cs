/*
 * Works out which tiles a selected unit can move to, attack, heal or control, and records the
 * answer as tile modes plus a separate map of icons. The constructor clones the shown state, and
 * the marks and lookups that follow work on that clone. SelectMoveTiles wipes earlier marks before
 * it sets its own, while the attack and action methods add to what is there, so a move pass has to
 * come before them. The private helpers at the end tell who stands on a tile, whether its ground
 * is passable and whether it is in sight.
 */
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Selection;

/// <summary>
/// The tile modes and action icons of the current selection. They live on a private copy of the shown state, so a
/// mark never touches a state the match history holds.
/// </summary>
public sealed class SelectionMarks
{
    /// <summary>
    /// Cloned once in the constructor, so units that move in a later state are not seen here; a new
    /// state needs a new SelectionMarks.
    /// </summary>
    private readonly GameState _board;
    /// <summary>
    /// Side of the viewing player. Friend and foe are judged against it, not against the selected
    /// unit's own side.
    /// </summary>
    private readonly bool _iAmPlayer1;
    /// <summary>
    /// Kept apart from the tile modes: changing a mode leaves the icon, and clearing the icons
    /// leaves the modes.
    /// </summary>
    private readonly Dictionary<Position, ActionIcon> _icons = [];

    public SelectionMarks(GameState shown, bool iAmPlayer1)
    {
        ArgumentNullException.ThrowIfNull(shown);
        _board = shown.Clone();
        _iAmPlayer1 = iAmPlayer1;
    }

    /// <summary>The tile the confirm icon stands on, or null.</summary>
    public Position? ConfirmedTilePosition { get; private set; }

    public IReadOnlyDictionary<Position, ActionIcon> Icons => _icons;

    /// <summary>The board of the copy, for the walks of the selection: same tiles as the shown state's.</summary>
    public MapCore Terrain => _board.Map;

    public TileMode ModeAt(Position tile) =>
        _board.Map.Tiles.TryGetValue(tile, out MapTile? mapTile) ? mapTile.CurrentMode : TileMode.Default;

    /// <summary>
    /// Lazy: the modes are read while the result is enumerated, so marks changed before then show
    /// up in it. Copy it to a list to keep the tiles of one moment.
    /// </summary>
    public IEnumerable<Position> TilesIn(TileMode mode) =>
        _board.Map.Tiles.Values.Where(t => t.CurrentMode == mode).Select(t => t.Position);

    public void HideAllIcons()
    {
        _icons.Clear();
        ConfirmedTilePosition = null;
    }

    public void ShowIcon(Position tile, ActionIcon icon) => _icons[tile] = icon;

    /// <summary>
    /// Replaces whatever icon the tile had. Only the newest tile is remembered, and an earlier
    /// confirm icon stays in the map until HideAllIcons clears it or another icon replaces it.
    /// </summary>
    public void ShowConfirmCancelIcon(Position tile)
    {
        ConfirmedTilePosition = tile;
        _icons[tile] = ActionIcon.ConfirmCancel;
    }

    /// <summary>
    /// Resets fogged tiles too, unlike DeselectAllMapTilesExcept, and leaves the icons alone.
    /// </summary>
    public void DeselectAllMapTiles()
    {
        foreach (MapTile tile in _board.Map.Tiles.Values)
        {
            tile.CurrentMode = TileMode.Default;
        }
    }

    /// <summary>
    /// The kept tile holds its mode, whatever that is, and fogged tiles stay fogged. The icons are
    /// not touched.
    /// </summary>
    public void DeselectAllMapTilesExcept(Position kept)
    {
        foreach (MapTile tile in _board.Map.Tiles.Values)
        {
            if (tile.Position != kept && tile.CurrentMode != TileMode.Fogged)
            {
                tile.CurrentMode = TileMode.Default;
            }
        }
    }

    /// <summary>
    /// A position off the map is ignored, so a range that runs over the edge does no harm.
    /// </summary>
    public void SetMode(Position tile, TileMode mode)
    {
        if (_board.Map.Tiles.TryGetValue(tile, out MapTile? mapTile))
        {
            mapTile.CurrentMode = mode;
        }
    }

    public void SelectMoveTiles(IEnumerable<Position> tiles)
    {
        DeselectAllMapTiles();
        HideAllIcons();
        foreach (Position position in tiles)
        {
            // Tests the ground only: an occupied tile in the given range is marked as well.
            if (IsWalkableGround(position))
            {
                SetMode(position, TileMode.CanMoveTo);
            }
        }
    }

    /// <summary>
    /// Adds to the current marks, so an enemy's tile already at CanMoveTo becomes CanAttack. Own
    /// units, empty tiles and enemies out of sight are passed over.
    /// </summary>
    public void SelectAttackTiles(IEnumerable<Position> tiles, Entity selected)
    {
        foreach (Position position in tiles)
        {
            if (EnemyAt(position) is not null && Sees(selected, position))
            {
                SetMode(position, TileMode.CanAttack);
                // For an Octo the tile still turns to CanAttack, only without an icon.
                // MarkAreaTarget differs: there None leaves the mode alone too.
                ActionIcon icon = selected.Type switch
                {
                    EntityType.Wizard => ActionIcon.WizardAttack,
                    EntityType.Thrall => ActionIcon.MindControl,
                    EntityType.Octo => ActionIcon.None,
                    _ => ActionIcon.Attack,
                };
                if (icon != ActionIcon.None)
                {
                    ShowIcon(position, icon);
                }
            }
        }
    }

    /// <summary>Wizard, Octo and tentacle targets; the tentacle also reaches empty tiles within its action range.</summary>
    public void SelectAreaEffectAttackTiles(IEnumerable<Position> radiusTiles, Entity selected, IEnumerable<Position>? actionTiles)
    {
        foreach (Position position in radiusTiles)
        {
            Entity? occupant = OccupantOf(position);
            if (occupant is not null)
            {
                // An occupied tile is settled within this branch. Own units and enemies out of
                // sight get no mark, and the rules for empty ground below are not reached.
                if (occupant.IsPlayer1 == _iAmPlayer1 || !Sees(selected, position))
                {
                    continue;
                }

                MarkAreaTarget(position, selected.Type switch
                {
                    EntityType.Wizard => ActionIcon.WizardAttack,
                    EntityType.Octo => ActionIcon.None,
                    _ => ActionIcon.Attack,
                });
                continue;
            }

            if (!IsWalkableGround(position))
            {
                continue;
            }

            // A Wizard may aim at empty ground only if an enemy stands on a surrounding tile;
            // otherwise the blast would hit nobody. Empty tiles are not tested for line of sight.
            if (selected.Type == EntityType.Wizard
                && !_board.Map.GetSurroundingTiles(position).Any(n => EnemyAt(n) is not null))
            {
                continue;
            }

            // Octo and tentacle trade places here: empty ground gives the Octo a spawn icon and
            // the tentacle nothing, while an enemy's tile above gives the tentacle an attack icon
            // and the Octo nothing.
            MarkAreaTarget(position, selected.Type switch
            {
                EntityType.Wizard => ActionIcon.WizardAttack,
                EntityType.Octo => ActionIcon.OctoSpawnTentacle,
                EntityType.OctoTentacle => ActionIcon.None,
                _ => ActionIcon.Attack,
            });
        }

        // A null range counts as empty. For a tentacle this puts the spawn icon on empty ground
        // that the radius pass left unmarked; other types get only the mode from this pass.
        foreach (Position position in actionTiles ?? [])
        {
            if (OccupantOf(position) is null && IsWalkableGround(position))
            {
                SetMode(position, TileMode.CanAttack);
                if (selected.Type == EntityType.OctoTentacle)
                {
                    ShowIcon(position, ActionIcon.OctoSpawnTentacle);
                }
            }
        }
    }

    /// <summary>Heal targets of a Healer (my side) or mind-control targets of a Thrall (the enemy's); no line of sight.</summary>
    public void SelectActionableUnitTiles(IEnumerable<Position> tiles, Entity selected)
    {
        foreach (Position position in tiles)
        {
            Entity? occupant = OccupantOf(position);
            // The selected unit is not its own target, and a Base can be neither healed nor
            // controlled.
            if (occupant is null || occupant.EntityId == selected.EntityId || occupant.Type == EntityType.Base)
            {
                continue;
            }

            bool mine = occupant.IsPlayer1 == _iAmPlayer1;
            if (selected.Type == EntityType.Healer && mine)
            {
                SetMode(position, TileMode.CanHeal);
                ShowIcon(position, ActionIcon.Heal);
            }
            else if (selected.Type == EntityType.Thrall && !mine)
            {
                SetMode(position, TileMode.CanAttack);
                ShowIcon(position, ActionIcon.MindControl);
            }
        }
    }

    /// <summary>No icon means the tile stays at Default: an Octo strikes only through tentacles, and a tentacle's
    /// empty targets come from its action range.</summary>
    private void MarkAreaTarget(Position position, ActionIcon icon)
    {
        // Returns before SetMode, so a mark set earlier, such as CanMoveTo, survives.
        if (icon == ActionIcon.None)
        {
            return;
        }

        SetMode(position, TileMode.CanAttack);
        ShowIcon(position, icon);
    }

    private bool Sees(Entity selected, Position target) =>
        LineOfSight.HasClearLineOfSight(_board, _iAmPlayer1, selected.Position, target);

    /// <summary>
    /// False off the map as well as on an Obstacle or a Hole; it says nothing about occupants.
    /// </summary>
    private bool IsWalkableGround(Position position) =>
        _board.Map.Tiles.TryGetValue(position, out MapTile? tile)
        && tile.Type is not (TileType.Obstacle or TileType.Hole);

    /// <summary>
    /// Asks the entity whether it covers the tile instead of comparing positions, and takes the
    /// first match in list order. Null means that nobody stands there. The list is scanned anew on
    /// each call.
    /// </summary>
    private Entity? OccupantOf(Position position) => _board.Entities.FirstOrDefault(e => e.OccupiesTile(position));

    private Entity? EnemyAt(Position position) =>
        OccupantOf(position) is { } occupant && occupant.IsPlayer1 != _iAmPlayer1 ? occupant : null;
}
