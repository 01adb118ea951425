/*
 * Builds and repaints the match board. Initialize loads the map, places the art and creates a body
 * per tile; it must run after Awake, which makes the holders. Highlights flow one way: a
 * SelectionMarks decides, MirrorModes copies its modes into the tiles of TheMapCore, SyncIcons
 * matches the icon objects to it, and UpdateAllTileColors paints the bodies from those tiles. Fog
 * and owners take a separate path, from a GameState straight into the bodies. Icon presses are
 * hit-tested here and handed to the icon, which holds the IconHandler.
 */
using System.Globalization;
using System.Numerics;
using Qrn.Client.Match.Selection;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// The board of the match screen: one tile body per tile in world space over the map's backdrop and grid, a view
/// copy of the map whose tiles carry the shown highlight modes, the action icons, fog of war and tile owners.
/// The marks themselves are decided by a <see cref="SelectionMarks"/>; the board only shows them.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class GameMap : Component
{
    public const int BackgroundSortOrder = -20;
    public const int GridSortOrder = -10;

    /// <summary>
    /// Tiles of an unknown type, or whose creation failed, have no entry, so readers must use
    /// TryGetValue.
    /// </summary>
    private readonly Dictionary<Position, MapTileBody> _bodies = [];
    /// <summary>
    /// Positions in the order their bodies were made. GetMapTilePositionFromWorld passes this list
    /// to NearestTile, where a tie keeps the earlier entry, so the order decides the result. It
    /// must be filled and cleared together with _bodies.
    /// </summary>
    private readonly List<Position> _bodyOrder = [];
    /// <summary>
    /// Holds at most one icon per tile; PlaceIcon removes an icon of another kind before it adds
    /// its own.
    /// </summary>
    private readonly Dictionary<Position, ActionIconBase> _icons = [];
    /// <summary>
    /// The last icon kind other than confirm/cancel placed on each tile. A confirm/cancel icon
    /// takes its symbol and rim from here, so it still shows the action being confirmed. Entries
    /// outlive RemoveIcon and go only in HideAllIcons.
    /// </summary>
    private readonly Dictionary<Position, ActionIcon> _lastActionKind = [];
    /// <summary>
    /// The selection being shown, or null when there is none. The board holds the caller's object
    /// and changes it through the Select and Show methods, so the caller sees those changes.
    /// </summary>
    private SelectionMarks? _marks;
    /// <summary>
    /// Loaded when the first icon is placed and reused for later ones.
    /// </summary>
    private QRNUniverseSymbolsLibrary? _symbols;

    public GameObject mapTilesHolder { get; private set; } = null!;

    public GameObject obstaclesHolder { get; private set; } = null!;

    public GameObject holesHolder { get; private set; } = null!;

    public GameObject actionIconsHolder { get; private set; } = null!;

    public SpriteRenderer backgroundArt { get; private set; } = null!;

    public SpriteRenderer tileGridArt { get; private set; } = null!;

    /// <summary>Backdrop and grid of each map; made for the three maps when none are given.</summary>
    public MapBackgroundConfiguration[] mapBackgroundConfigurations { get; set; } = [];

    public ISprite basicTileDefault { get; set; } = BoardArt.BasicTile;

    public ISprite bonusTileDefault { get; set; } = BoardArt.BonusTileNeutral;

    public ISprite bonusTilePlayer1 { get; set; } = BoardArt.BonusTilePlayer1;

    public ISprite bonusTilePlayer2 { get; set; } = BoardArt.BonusTilePlayer2;

    public ISprite spawnTilePlayer1 { get; set; } = BoardArt.SpawnTilePlayer1;

    public ISprite spawnTilePlayer2 { get; set; } = BoardArt.SpawnTilePlayer2;

    /// <summary>The match controller: gets the icons' presses.</summary>
    public IActionIconHandler? IconHandler { get; set; }

    /// <summary>The unit on a tile of the shown state (a base by any of its ring tiles): the match controller's lookup.</summary>
    public Func<Position, Entity?>? GetEntityAtTile { get; set; }

    /// <summary>Shows or hides a unit's figure after a fog pass (the unit bodies).</summary>
    public Action<Entity, bool>? SetAvatarVisibility { get; set; }

    public MapType _mapType { get; private set; }

    public bool iAmPlayer1 { get; private set; }

    public MapTileset? Tileset { get; private set; }

    public MapCore? TheMapCore { get; private set; }

    public IReadOnlyDictionary<Position, MapTileBody> mapTileBodies => _bodies;

    /// <summary>The tile of the last confirm/cancel icon.</summary>
    public Position? ConfirmedTilePosition { get; private set; }

    public IReadOnlyDictionary<Position, ActionIconBase> ActionIcons => _icons;

    /// <summary>The live confirm/cancel icon, whose bounds the camera keeps on screen.</summary>
    public ActionIconBase? ConfirmIcon =>
        ConfirmedTilePosition is { } tile && _icons.TryGetValue(tile, out ActionIconBase? icon) && icon.IsConfirmCancel ? icon : null;

    /// <summary>The last fog pass.</summary>
    public FogView? Fog { get; private set; }

    public bool IsInitialized => TheMapCore is not null;

    protected override void Awake()
    {
        mapTilesHolder = GameObject.CreateChild("Map Tiles");
        obstaclesHolder = GameObject.CreateChild("Obstacles");
        holesHolder = GameObject.CreateChild("Holes");
        actionIconsHolder = GameObject.CreateChild("Action Icons");
        backgroundArt = CreateArt("Background Art", BackgroundSortOrder);
        tileGridArt = CreateArt("Tile Grid Art", GridSortOrder);
        // Both art objects stay inactive until ShowBackground has found sprites for them.
        backgroundArt.GameObject.SetActive(false);
        tileGridArt.GameObject.SetActive(false);
        HideAllIcons();
    }

    /// <summary>
    /// The side is stored before the board is built; fog and line of sight read it later. This
    /// shows no fog, owners or marks, so the caller follows up with UpdateFogOfWar,
    /// UpdateTileOwnerships and ShowMarks.
    /// </summary>
    public void Initialize(MapType mapType, bool isPlayer1)
    {
        _mapType = mapType;
        iAmPlayer1 = isPlayer1;
        ConfigureInitialBoardState(mapType);
    }

    public void ConfigureInitialBoardState(MapType mapType)
    {
        // The old board goes first, while _bodies still lists what to destroy. Tileset and
        // TheMapCore must then be set before ShowBackground and the tile loop, which read them.
        ClearBodies();
        Tileset = InitialStateProvider.GetMapTileset((int)mapType);
        TheMapCore = new MapCore(Tileset);
        ShowBackground(mapType);

        foreach (MapTile tile in TheMapCore.Tiles.Values)
        {
            // The try sits inside the loop so that one failing tile is logged and left without a
            // body while the remaining tiles are still built.
            try
            {
                MapTileBody? body = CreateBody(tile, mapType);
                if (body is null)
                {
                    continue;
                }

                body.GameObject.WorldPosition = GetWorldPositionFromMapTile(tile.Position);
                body.GameObject.LocalRotation = 0f;
                _bodies[tile.Position] = body;
                _bodyOrder.Add(tile.Position);
            }
            catch (Exception e)
            {
                Engine.Log.Error("Error creating map tile body: " + e.Message);
            }
        }

        UpdateAllTileColors();
    }

    /// <summary>A second set-up replaces the first board instead of stacking a second one over it.</summary>
    private void ClearBodies()
    {
        // Icons belong to tiles of the old board, so they go with it; the call also clears them
        // from the current marks.
        HideAllIcons();
        foreach (MapTileBody body in _bodies.Values)
        {
            body.GameObject.Destroy();
        }

        _bodies.Clear();
        _bodyOrder.Clear();
    }

    private MapTileBody? CreateBody(MapTile tile, MapType mapType)
    {
        switch (tile.Type)
        {
            case TileType.Default:
                // All three sprite slots hold the same picture, so a plain tile looks the same
                // whoever owns it.
                return BasicBody(tile, basicTileDefault, basicTileDefault, basicTileDefault, OwningForce.None);
            case TileType.Spawn:
                // A spawn tile's owner is fixed by the map, so it is set once here and not by a
                // state.
                return BasicBody(tile, basicTileDefault, spawnTilePlayer1, spawnTilePlayer2, tile.PermanentOwner);
            case TileType.Bonus:
                // Bonus tiles start unowned; UpdateTileOwnerships gives them their owner once a
                // state is known.
                return BasicBody(tile, bonusTileDefault, bonusTilePlayer1, bonusTilePlayer2, OwningForce.None);
            case TileType.Obstacle:
            case TileType.Hole:
                // Both types share one kind of body and differ only in the holder and in the
                // variation set from the tile type.
                GameObject holder = tile.Type == TileType.Obstacle ? obstaclesHolder : holesHolder;
                TerrainFeature feature = TileBodyFactory.CreateTerrainFeature(holder, tile.Position, mapType);
                feature.SetFeatureVariation(tile.Type, tile.Position, mapType);
                return feature;
            default:
                return null;
        }
    }

    private MapTileBody BasicBody(MapTile tile, ISprite none, ISprite player1, ISprite player2, OwningForce owner)
    {
        MapTileBody body = TileBodyFactory.CreateTileBody(mapTilesHolder, tile.Position, tile.Type);
        // All three sprites are handed over with the starting owner, so SetOwner can later be
        // called with an owner alone.
        body.SetTileSprite(tile.Type, owner, none, player1, player2);
        return body;
    }

    private void ShowBackground(MapType mapType)
    {
        // An empty array means no art was supplied, so sets for every map are made once and kept
        // for later set-ups. Custom art has to be assigned before Initialize to take effect.
        if (mapBackgroundConfigurations.Length == 0)
        {
            mapBackgroundConfigurations =
            [
                .. Enum.GetValues<MapType>().Select(m => MapArt.For(m, InitialStateProvider.GetMapTileset((int)m))),
            ];
        }

        foreach (MapBackgroundConfiguration configuration in mapBackgroundConfigurations)
        {
            // Configurations of other maps are passed over. If two name the same map, the later
            // one wins; if none does, the art keeps its sprite and active state.
            if (configuration.mapId != mapType)
            {
                continue;
            }

            backgroundArt.Sprite = configuration.mapBackgroundVisual;
            tileGridArt.Sprite = configuration.mapGridVisual;
            backgroundArt.GameObject.SetActive(true);
            tileGridArt.GameObject.SetActive(true);
        }

        Place(backgroundArt, MapArt.BackdropArea(Tileset!));
        Place(tileGridArt, MapArt.GridArea(Tileset!));
    }

    private static void Place(SpriteRenderer art, Engine.Rendering.RectF worldArea)
    {
        // A world centre is written as a local position, so the art lines up with the tiles only
        // while the board object sits unrotated and unscaled at the world origin.
        art.GameObject.LocalPosition = worldArea.Center;
        art.Size = worldArea.Size;
    }

    private SpriteRenderer CreateArt(string name, int order)
    {
        var art = GameObject.CreateChild(name).AddComponent<SpriteRenderer>();
        art.SortingOrder = order;
        return art;
    }

    public Vector2 GetWorldPositionFromMapTile(Position tile) => BoardGeometry.WorldPosition(tile);

    /// <summary>The tile whose body is nearest to the point (ties keep the earlier body), or null when none is near.</summary>
    public Position? GetMapTilePositionFromWorld(Vector2 world) => BoardGeometry.NearestTile(_bodyOrder, world);

    /// <summary>
    /// Null both before the board is set up and for a position outside the map, which is how
    /// PlaceIcon rejects such tiles.
    /// </summary>
    public MapTile? GetMapTile(Position tile) =>
        TheMapCore is { } map && map.CheckIfMapContainsTile(tile) ? map.Tiles[tile] : null;

    public MapTileBody? GetMapTileBody(Position tile)
    {
        // Meant for callers that expect a body: a miss is logged as an error. Code that can meet
        // tiles without one reads _bodies directly.
        if (_bodies.TryGetValue(tile, out MapTileBody? body))
        {
            return body;
        }

        Engine.Log.Error("MapTileBody not found for tile position: " + tile);
        return null;
    }

    /// <summary>A unit stands on the tile itself; the ring of a base does not count.</summary>
    public static bool IsTileOccupied(Position tile, IEnumerable<Entity> entities) => entities.Any(e => e.Position == tile);

    public bool HasClearLineOfSight(GameState state, Position start, Position end) =>
        LineOfSight.HasClearLineOfSight(state, iAmPlayer1, start, end);

    /// <summary>
    /// Needs an initialized board; before that TheMapCore is null and this throws, as does
    /// GetLineBetweenTiles.
    /// </summary>
    public Position GetDirectionToEnd(Position current, Position end) => TheMapCore!.GetDirectionToEnd(current, end);

    public List<Position> GetLineBetweenTiles(Position start, Position end) => TheMapCore!.GetLineBetweenTiles(start, end);

    // ---- marks -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Shows a finished selection: every tile's mode, the icons the marks name and a repaint. Null clears the board
    /// of marks and icons.
    /// </summary>
    public void ShowMarks(SelectionMarks? marks)
    {
        _marks = marks;
        // Modes are copied before the icons are synced because PlaceIcon may read a tile's
        // CurrentMode to choose the symbol of a confirm/cancel icon. The repaint comes last, when
        // the modes are final.
        MirrorModes();
        SyncIcons();
        UpdateAllTileColors();
    }

    public void SelectMoveTiles(IEnumerable<Position> tiles)
    {
        // Repaints only if there was a selection to change. The other Select and Set methods
        // update modes and icons but leave the repaint to the caller, who can then make several
        // changes and call UpdateAllTileColors once.
        if (WithMarks(m => m.SelectMoveTiles(tiles)))
        {
            UpdateAllTileColors();
        }
    }

    public void SelectAttackTiles(IEnumerable<Position> tiles, Entity selected) =>
        WithMarks(m => m.SelectAttackTiles(tiles, selected));

    public void SelectAreaEffectAttackTiles(IEnumerable<Position> tiles, Entity selected, IEnumerable<Position>? actionTiles) =>
        WithMarks(m => m.SelectAreaEffectAttackTiles(tiles, selected, actionTiles));

    public void SelectActionableUnitTiles(IEnumerable<Position> tiles, Entity selected) =>
        WithMarks(m => m.SelectActionableUnitTiles(tiles, selected));

    public void SetPlantTile(Position tile) => WithMarks(m => m.SetMode(tile, TileMode.CanPlant));

    public void SetUnplantTile(Position tile) => WithMarks(m => m.SetMode(tile, TileMode.CanUnplant));

    public void SetSelfDestructTile(Position tile) => WithMarks(m => m.SetMode(tile, TileMode.CanSelfDestruct));

    public void DeselectAllMapTiles()
    {
        _marks?.DeselectAllMapTiles();
        // The tiles are reset directly as well, so this works without a selection. Unlike
        // DeselectAllMapTilesExcept it also resets tiles in Fogged mode. Icons are left alone;
        // ResetAllMapTilesState removes those too.
        foreach (MapTile tile in TheMapCore?.Tiles.Values ?? [])
        {
            tile.CurrentMode = TileMode.Default;
        }

        UpdateAllTileColors();
    }

    public void DeselectAllMapTilesExcept(MapTile kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        _marks?.DeselectAllMapTilesExcept(kept.Position);
        foreach (MapTile tile in TheMapCore?.Tiles.Values ?? [])
        {
            // The kept tile holds on to its mode, and tiles in Fogged mode are not turned back to
            // Default.
            if (tile.Position != kept.Position && tile.CurrentMode != TileMode.Fogged)
            {
                tile.CurrentMode = TileMode.Default;
            }
        }

        UpdateAllTileColors();
    }

    public void ResetAllMapTilesState()
    {
        DeselectAllMapTiles();
        HideAllIcons();
    }

    public void UpdateAllTileColors()
    {
        foreach (MapTile tile in TheMapCore?.Tiles.Values ?? [])
        {
            // Tiles without a body are skipped silently, since having none is a normal case here.
            if (_bodies.TryGetValue(tile.Position, out MapTileBody? body))
            {
                body.SetTileColor(tile.Type, tile.CurrentMode, useTween: true);
            }
        }
    }

    /// <summary>
    /// Runs a change on the current selection and then brings tiles and icons in line with it.
    /// Without a selection it logs a warning, changes nothing and returns false, so callers can
    /// skip their repaint.
    /// </summary>
    private bool WithMarks(Action<SelectionMarks> change)
    {
        if (_marks is null)
        {
            Engine.Log.Warning("The board has no selection to mark.");
            return false;
        }

        change(_marks);
        MirrorModes();
        SyncIcons();
        return true;
    }

    private void MirrorModes()
    {
        foreach (MapTile tile in TheMapCore?.Tiles.Values ?? [])
        {
            // The marks overwrite every tile's mode, so a value written straight to CurrentMode
            // lasts only until the next call. Without marks all tiles return to Default.
            tile.CurrentMode = _marks?.ModeAt(tile.Position) ?? TileMode.Default;
        }
    }

    // ---- icons -------------------------------------------------------------------------------------------------

    public void HideAllIcons()
    {
        // The marks are told as well, because SyncIcons would otherwise put back any icon they
        // still name.
        _marks?.HideAllIcons();
        foreach (GameObject child in actionIconsHolder.Children)
        {
            child.Destroy();
        }

        _icons.Clear();
        // Forgetting the kinds keeps a later confirm/cancel icon from showing an action of an
        // earlier selection.
        _lastActionKind.Clear();
        ConfirmedTilePosition = null;
    }

    public ActionIconBase? ShowActionIcon(Position tile, ActionIcon kind)
    {
        // Confirm/cancel takes its own path because it must also record ConfirmedTilePosition.
        if (kind == ActionIcon.ConfirmCancel)
        {
            return ShowConfirmCancelIcon(tile);
        }

        // Recorded in the marks first; an icon they do not name would be removed by the next
        // SyncIcons.
        _marks?.ShowIcon(tile, kind);
        return PlaceIcon(tile, kind);
    }

    public ActionIconBase? ShowAttackIcon(Position tile) => ShowActionIcon(tile, ActionIcon.Attack);

    public ActionIconBase? ShowWizardAttackIcon(Position tile) => ShowActionIcon(tile, ActionIcon.WizardAttack);

    public ActionIconBase? ShowThrallMindControlIcon(Position tile) => ShowActionIcon(tile, ActionIcon.MindControl);

    public ActionIconBase? ShowHealIcon(Position tile) => ShowActionIcon(tile, ActionIcon.Heal);

    public ActionIconBase? ShowOctoUnplantIcon(Position tile) => ShowActionIcon(tile, ActionIcon.OctoUnplant);

    public ActionIconBase? ShowOctoPlantIcon(Position tile)
    {
        Engine.Log.Info("Calling the ShowOctoPlantIcon method");
        return ShowActionIcon(tile, ActionIcon.OctoPlant);
    }

    public ActionIconBase? ShowOctoSpawnTentacleIcon(Position tile)
    {
        Engine.Log.Info("Showing octo spawn tentacle icon");
        return ShowActionIcon(tile, ActionIcon.OctoSpawnTentacle);
    }

    public ActionIconBase? ShowOctoTentacleSelfDestructIcon(Position tile)
    {
        Engine.Log.Info("Showing octo tentacle self destruct icon");
        return ShowActionIcon(tile, ActionIcon.OctoTentacleSelfDestruct);
    }

    /// <summary>The plant icon of the unit on the tile: the Octo's or the Wizard's; other units have none.</summary>
    public ActionIconBase? ShowPlantIcon(Position tile)
    {
        // With no lookup assigned or no unit on the tile the type is null, which ends in the
        // default case and shows no icon.
        switch (GetEntityAtTile?.Invoke(tile)?.Type)
        {
            case EntityType.Octo:
                Engine.Log.Info("Showing OctoPlantIcon (GameMap.cs)");
                return ShowOctoPlantIcon(tile);
            case EntityType.Wizard:
                return ShowActionIcon(tile, ActionIcon.Plant);
            default:
                return null;
        }
    }

    public ActionIconBase? ShowUnplantIcon(Position tile) => GetEntityAtTile?.Invoke(tile)?.Type switch
    {
        EntityType.Octo => ShowOctoUnplantIcon(tile),
        EntityType.Wizard => ShowActionIcon(tile, ActionIcon.Unplant),
        _ => null,
    };

    /// <summary>The move icon, then the confirm/cancel icon on the same tile, which is returned.</summary>
    public ActionIconBase? ShowMoveIcon(Position tile)
    {
        // The move icon is replaced at once, but placing it stores Move in _lastActionKind. The
        // confirm/cancel icon that follows reads that entry and so carries the move symbol and
        // rim.
        ShowActionIcon(tile, ActionIcon.Move);
        return ShowConfirmCancelIcon(tile);
    }

    public ActionIconBase? ShowConfirmCancelIcon(Position tile)
    {
        _marks?.ShowConfirmCancelIcon(tile);
        // Set even if PlaceIcon then returns null for a tile off the map; ConfirmIcon checks
        // _icons too and gives null in that case.
        ConfirmedTilePosition = tile;
        return PlaceIcon(tile, ActionIcon.ConfirmCancel);
    }

    /// <summary>Presses the icon button under a world point, if any; icons take presses before the tiles do.</summary>
    public bool TryPressIconAt(Vector2 world)
    {
        // Reverse works on a buffered copy and the loop ends with the first hit, so a press may
        // add or remove icons without disturbing the walk. The result is what Press returns, not
        // merely that an icon was hit.
        foreach (ActionIconBase icon in _icons.Values.Reverse())
        {
            ActionIconButton button = icon.HitTest(world);
            // Icons already being destroyed are passed over, so a press cannot act on one that is
            // going away.
            if (button != ActionIconButton.None && !icon.GameObject.IsDestroying)
            {
                return icon.Press(button);
            }
        }

        return false;
    }

    /// <summary>
    /// Changes only what differs. If tile A shows Move and the marks want ConfirmCancel on A and
    /// Attack on B, the first loop removes A's icon and the second places both; an icon whose kind
    /// already matches keeps its object.
    /// </summary>
    private void SyncIcons()
    {
        IReadOnlyDictionary<Position, ActionIcon> wanted = _marks?.Icons ?? new Dictionary<Position, ActionIcon>();
        // ToArray takes a copy because RemoveIcon changes _icons during the loop.
        foreach ((Position tile, ActionIconBase icon) in _icons.ToArray())
        {
            if (!wanted.TryGetValue(tile, out ActionIcon kind) || kind != icon.Kind)
            {
                RemoveIcon(tile);
            }
        }

        foreach ((Position tile, ActionIcon kind) in wanted)
        {
            if (!_icons.ContainsKey(tile))
            {
                PlaceIcon(tile, kind);
            }
        }

        ConfirmedTilePosition = _marks?.ConfirmedTilePosition;
    }

    private ActionIconBase? PlaceIcon(Position tile, ActionIcon kind)
    {
        MapTile? mapTile = GetMapTile(tile);
        if (mapTile is null || kind == ActionIcon.None)
        {
            return null;
        }

        if (_icons.TryGetValue(tile, out ActionIconBase? existing))
        {
            // Asking again for the same kind returns the live icon, so repeated calls do not
            // rebuild it.
            if (existing.Kind == kind)
            {
                return existing;
            }

            RemoveIcon(tile);
        }

        _symbols ??= QRNUniverseSymbolsLibrary.FromSprites(Engine.Sprites, Engine.Log);
        GameObject iconObject = actionIconsHolder.CreateChild(string.Create(CultureInfo.InvariantCulture, $"{kind} Icon {tile}"));
        iconObject.WorldPosition = GetWorldPositionFromMapTile(tile);
        var icon = iconObject.AddComponent<ActionIconBase>();
        icon.Kind = kind;
        // The handler is read once, at creation, so IconHandler must be set before icons are
        // shown; changing it later does not reach existing icons.
        icon.Handler = IconHandler;
        // A confirm/cancel icon borrows the look of the last action placed on its tile. If there
        // was none, the tile's highlight mode decides, which is why modes must be current by now.
        ActionIcon symbolKind = kind == ActionIcon.ConfirmCancel
            ? _lastActionKind.GetValueOrDefault(tile, ActionIconArt.KindForMode(mapTile.CurrentMode))
            : kind;
        icon.Symbol = ActionIconArt.SymbolFor(symbolKind, _symbols);
        icon.Rim = ActionIconArt.RimFor(symbolKind);
        icon.SetUpActionIconButton(mapTile);
        iconObject.SetActive(true);
        // Confirm/cancel is not stored, so the action it stands for stays on record if the icon is
        // placed again.
        if (kind != ActionIcon.ConfirmCancel)
        {
            _lastActionKind[tile] = kind;
        }

        _icons[tile] = icon;
        return icon;
    }

    private void RemoveIcon(Position tile)
    {
        // Leaves _lastActionKind alone, because the confirm/cancel icon replacing this one still
        // needs the kind.
        if (_icons.Remove(tile, out ActionIconBase? icon))
        {
            icon.GameObject.Destroy();
        }
    }

    // ---- fog and owners ----------------------------------------------------------------------------------------

    /// <summary>Fogs what my side cannot see, shows or hides unit figures, and repaints.</summary>
    public FogView? UpdateFogOfWar(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Before set-up there are no tiles to fog, so the call does nothing and Fog keeps its
        // value.
        if (TheMapCore is null)
        {
            return null;
        }

        FogView fog = FogOfWar.Compute(TheMapCore, state, iAmPlayer1);
        foreach ((Entity entity, bool visible) in fog.Avatars)
        {
            SetAvatarVisibility?.Invoke(entity, visible);
        }

        foreach ((Position tile, MapTileBody body) in _bodies)
        {
            // Fog is a flag on the body, apart from the tile's CurrentMode, so showing or clearing
            // marks does not lift it. The flag is written for every body, so tiles that came back
            // into view are cleared in the same pass.
            body.IsFogged = fog.Fogged.Contains(tile);
        }

        Fog = fog;
        UpdateAllTileColors();
        return fog;
    }

    public void UpdateTileOwnerships(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Only tiles in the state's lookup are touched; others keep the owner they had. A listed
        // tile without a body is logged and the rest still go through.
        foreach ((Position tile, OwningForce owner) in state.animoTileOwnerLookup)
        {
            if (_bodies.TryGetValue(tile, out MapTileBody? body))
            {
                body.SetOwner(owner);
            }
            else
            {
                Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not find tile body at position {0}", tile));
            }
        }
    }
}
#pragma warning restore IDE1006
