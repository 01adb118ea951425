/*
 * Holds the selection state for one shown GameState and translates presses into GameStateAction
 * objects, which it returns to the caller rather than applying. OnTilePressed either opens the
 * spawn picker or goes through SelectTile, which selects a unit and writes its options into Marks,
 * or shows an icon on a marked target. OnActionIconPressed then narrows the marks to one tile, and
 * OnConfirmPressed reads that tile's mode to build the command. SelectedEntity, Marks and
 * SpawnTilePosition carry the state between these calls, and Show resets all three.
 */
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Selection;

/// <summary>
/// Turns taps on the shown state into one command: select one of my units, mark what it can reach, show an icon on
/// the tapped target, confirm. Nothing on the board changes when a command is built; it shows only when the command
/// comes back through the match document.
/// </summary>
public sealed class MatchSelection
{
    public MatchSelection(GameState shown, bool iAmPlayer1)
    {
        // Must be set before Show, which passes the side on to the new SelectionMarks.
        IAmPlayer1 = iAmPlayer1;
        Show(shown);
    }

    public bool IAmPlayer1 { get; }

    /// <summary>
    /// Never null after construction, since the constructor calls Show and Show rejects null.
    /// </summary>
    public GameState Shown { get; private set; } = null!;

    public SelectionMarks Marks { get; private set; } = null!;

    public Entity? SelectedEntity { get; private set; }

    /// <summary>The spawn tile the picker is open for, or null when it is closed.</summary>
    public Position? SpawnTilePosition { get; private set; }

    private int MyEnergy => Shown.MyEnergy(IAmPlayer1);

    /// <summary>A new shown state drops the selection: its entity belongs to the previous state.</summary>
    public void Show(GameState shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        Shown = shown;
        Marks = new SelectionMarks(shown, IAmPlayer1);
        SelectedEntity = null;
        SpawnTilePosition = null;
    }

    /// <summary>
    /// Uses OccupiesTile, so an entity is also found from a tile it covers other than its own
    /// Position. Null means the tile is free.
    /// </summary>
    public Entity? GetEntityAtTile(Position tile) => Shown.Entities.FirstOrDefault(e => e.OccupiesTile(tile));

    public TapOutcome OnTilePressed(Position tile, in TapContext gate)
    {
        // A tile that is not on the map is refused just like a press the gate turns down, and the
        // selection stays as it was.
        if (!TapGate.AcceptsInput(gate) || !Marks.Terrain.Tiles.TryGetValue(tile, out MapTile? mapTile))
        {
            return TapOutcome.Refused;
        }

        bool standsOn = Shown.Entities.Any(e => e.Position == tile);
        // The picker opens only on my own free spawn tile that has not spawned yet. If the
        // selected unit can move there, the tap counts as a move target instead, so the mode is
        // checked before the picker gets the tile.
        if (mapTile.Type == TileType.Spawn
            && !standsOn
            && mapTile.OwnedByMe(IAmPlayer1)
            && Marks.ModeAt(tile) != TileMode.CanMoveTo
            && !Shown.HasSpawned(tile))
        {
            SpawnTilePosition = tile;
            return TapOutcome.SpawnPickerOpened;
        }

        return SelectTile(tile);
    }

    /// <summary>
    /// A tap on an occupied tile normally switches the selection to its entity. Tiles marked for
    /// attack or healing are the exception: there the entity is the target, so the tap must go on
    /// to the icon step with the selection intact.
    /// </summary>
    private TapOutcome SelectTile(Position tile)
    {
        TileMode mode = Marks.ModeAt(tile);
        if (GetEntityAtTile(tile) is not null && mode is not (TileMode.CanAttack or TileMode.CanHeal))
        {
            // Clears the old marks first, because SelectEntityAtTile only adds marks for the new
            // unit.
            DeselectCurrentEntity();
            return SelectEntityAtTile(tile) ? TapOutcome.UnitSelected : TapOutcome.Deselected;
        }

        return SelectUnoccupiedTile(tile, mode);
    }

    /// <summary>
    /// The tile must hold an entity. Returns false, with nothing selected, for an enemy unit or
    /// outside my turn; a true result means selected, even if no action is left to mark.
    /// </summary>
    private bool SelectEntityAtTile(Position tile)
    {
        Entity entity = GetEntityAtTile(tile)!;
        if (entity.IsPlayer1 != IAmPlayer1 || !Shown.IsMyTurn(entity.IsPlayer1))
        {
            DeselectCurrentEntity();
            return false;
        }

        SelectedEntity = entity;
        MarkMoves(entity);
        MarkStance(entity);

        MapCore terrain = Marks.Terrain;
        List<Position> radiusTiles = terrain.GetTilesInRadius(entity.Position, entity.GetAttackRange());
        // Healing takes precedence over attacking. A healer that has already healed or cannot pay
        // for it falls through, and can still get ordinary attack tiles from the default case
        // below.
        if (entity.Type == EntityType.Healer && !entity.HasHealedThisTurn && MyEnergy >= Settings.HEAL_ENERGY_COST)
        {
            Marks.SelectActionableUnitTiles(radiusTiles, entity);
            return true;
        }

        if (entity.Type == EntityType.Thrall && !entity.HasAttackedThisTurn && MyEnergy >= Settings.ATTACK_ENERGY_COST)
        {
            Marks.SelectActionableUnitTiles(radiusTiles, entity);
            return true;
        }

        if (entity.HasAttackedThisTurn || MyEnergy < Settings.ATTACK_ENERGY_COST)
        {
            return true;
        }

        switch (entity.Type)
        {
            // Wizard and Octo attack only while planted. The unguarded case after this one catches
            // them unplanted, so that they do not reach the default and get attack tiles.
            case EntityType.Wizard or EntityType.Octo when entity.IsPlanted:
                Marks.SelectAreaEffectAttackTiles(radiusTiles, entity, null);
                break;
            case EntityType.Wizard or EntityType.Octo:
                break;
            // The tentacle passes a second tile list, built from its action range, where the
            // planted casters pass null.
            case EntityType.OctoTentacle:
                Marks.SelectAreaEffectAttackTiles(
                    radiusTiles, entity, terrain.GetTilesInRadius(entity.Position, entity.GetActionRange()));
                break;
            default:
                Marks.SelectAttackTiles(radiusTiles, entity);
                break;
        }

        return true;
    }

    private void MarkMoves(Entity entity)
    {
        // The type pattern groups as Wizard or Octo, so both must be planted to be held in place;
        // an unplanted one can move.
        bool plantedCaster = entity.IsPlanted && entity.Type is EntityType.Wizard or EntityType.Octo;
        if (entity.HasMovedThisTurn
            || MyEnergy < Settings.MOVE_ENERGY_COST
            || entity.Type == EntityType.OctoTentacle
            || plantedCaster)
        {
            return;
        }

        Marks.SelectMoveTiles(Marks.Terrain.GetTilesInMoveRange(entity.Position, entity.GetMoveRange(), IAmPlayer1, Shown));
    }

    /// <summary>
    /// Marks the unit's own tile with its stance action and shows the icon at once, so plant,
    /// unplant and self-destruct need no target tap. Self-destruct has no energy check, while
    /// planting and unplanting cost the same amount.
    /// </summary>
    private void MarkStance(Entity entity)
    {
        Position own = entity.Position;
        switch (entity.Type)
        {
            case EntityType.OctoTentacle when !entity.HasAttackedThisTurn:
                Marks.SetMode(own, TileMode.CanSelfDestruct);
                Marks.ShowIcon(own, ActionIcon.OctoTentacleSelfDestruct);
                break;
            // An Octo that has planted this turn gets no stance mark; the Wizard case does not
            // test that.
            case EntityType.Octo when !entity.HasPlantedThisTurn && !entity.HasAttackedThisTurn
                                      && MyEnergy >= Settings.WIZARD_PLANT_ENERGY_COST:
                Marks.SetMode(own, entity.IsPlanted ? TileMode.CanUnplant : TileMode.CanPlant);
                Marks.ShowIcon(own, entity.IsPlanted ? ActionIcon.OctoUnplant : ActionIcon.OctoPlant);
                break;
            case EntityType.Wizard when !entity.HasAttackedThisTurn && MyEnergy >= Settings.WIZARD_PLANT_ENERGY_COST:
                Marks.SetMode(own, entity.IsPlanted ? TileMode.CanUnplant : TileMode.CanPlant);
                Marks.ShowIcon(own, entity.IsPlanted ? ActionIcon.Unplant : ActionIcon.Plant);
                break;
        }
    }

    /// <summary>
    /// Handles every tap that did not select a unit, which includes occupied tiles marked for
    /// attack or healing. Energy is checked again for the action, and a tap that matches no branch
    /// clears the selection.
    /// </summary>
    private TapOutcome SelectUnoccupiedTile(Position tile, TileMode mode)
    {
        Marks.HideAllIcons();
        if (mode == TileMode.CanMoveTo && MyEnergy >= Settings.MOVE_ENERGY_COST)
        {
            // A move gets its confirm/cancel icon on the first tap and skips OnActionIconPressed;
            // attack and heal targets show their action icon first.
            Marks.ShowIcon(tile, ActionIcon.Move);
            Marks.ShowConfirmCancelIcon(tile);
            return TapOutcome.TargetIconShown;
        }

        if (mode == TileMode.CanAttack && MyEnergy >= Settings.ATTACK_ENERGY_COST && SelectedEntity is { } attacker)
        {
            Marks.ShowIcon(tile, attacker.Type switch
            {
                EntityType.Wizard => ActionIcon.WizardAttack,
                EntityType.Octo => ActionIcon.OctoSpawnTentacle,
                EntityType.Thrall => ActionIcon.MindControl,
                _ => ActionIcon.Attack,
            });
            return TapOutcome.TargetIconShown;
        }

        if (mode == TileMode.CanHeal && MyEnergy >= Settings.HEAL_ENERGY_COST)
        {
            Marks.ShowIcon(tile, ActionIcon.Heal);
            return TapOutcome.TargetIconShown;
        }

        DeselectCurrentEntity();
        return TapOutcome.Deselected;
    }

    /// <summary>
    /// Every action asks for a confirmation unless this is switched off; then plant and unplant go at once and the
    /// other icons do nothing.
    /// </summary>
    public bool IsConfirmModeActive { get; set; } = true;

    /// <summary>
    /// An action icon pressed: its tile gets the confirm/cancel icon and every other mark goes. Without confirm mode
    /// a plant or unplant icon returns its command at once.
    /// </summary>
    public GameStateAction? OnActionIconPressed(Position tile)
    {
        // Needs both a selected unit and an icon on the pressed tile; otherwise nothing changes.
        if (SelectedEntity is not { } unit || !Marks.Icons.ContainsKey(tile))
        {
            return null;
        }

        if (!IsConfirmModeActive)
        {
            GameStateAction? command = Marks.ModeAt(tile) switch
            {
                TileMode.CanPlant => PlantCommand(unit, planted: true),
                TileMode.CanUnplant => PlantCommand(unit, planted: false),
                _ => null,
            };
            if (command is not null)
            {
                DeselectCurrentEntity();
            }

            return command;
        }

        Marks.ShowConfirmCancelIcon(tile);
        // The pressed tile has to keep its mode, because OnConfirmPressed derives the command from
        // it.
        Marks.DeselectAllMapTilesExcept(tile);
        return null;
    }

    /// <summary>
    /// Removes the icons and marks but leaves SelectedEntity set, unlike DeselectCurrentEntity.
    /// </summary>
    public void OnCancelConfirmActionDialog()
    {
        Marks.HideAllIcons();
        Marks.DeselectAllMapTiles();
    }

    /// <summary>The confirm icon: the command for the confirmed tile's mark, then the selection is cleared.</summary>
    public GameStateAction? OnConfirmPressed()
    {
        if (SelectedEntity is not { } unit || Marks.ConfirmedTilePosition is not { } tile)
        {
            return null;
        }

        // The mode is read before the selection is cleared, since clearing removes the marks. The
        // result is null for an unmarked tile or a heal or mind control without a target, and the
        // selection is dropped even then.
        GameStateAction? command = Marks.ModeAt(tile) switch
        {
            TileMode.CanMoveTo => new MoveCharacterAction { CharacterId = unit.EntityId, NewPosition = tile },
            TileMode.CanAttack => AttackCommand(unit, tile),
            TileMode.CanHeal => GetEntityAtTile(tile) is { } healed
                ? new HealEntityAction { HealingCharacterId = unit.EntityId, HealedPosition = healed.Position }
                : null,
            TileMode.CanPlant => PlantCommand(unit, planted: true),
            TileMode.CanUnplant => PlantCommand(unit, planted: false),
            TileMode.CanSelfDestruct => new EntityDestroySelfAction { DyingEntityId = unit.EntityId },
            _ => null,
        };
        DeselectCurrentEntity();
        return command;
    }

    /// <summary>
    /// The unit type decides the command. An Octo spawns a tentacle whether or not the tile is
    /// occupied; a tentacle spawns another on an empty tile, with itself as parent, and strikes on
    /// an occupied one. A Thrall needs a target, while the remaining types strike the tile itself.
    /// </summary>
    private GameStateAction? AttackCommand(Entity unit, Position tile)
    {
        Entity? target = GetEntityAtTile(tile);
        if (unit.Type == EntityType.Octo || (unit.Type == EntityType.OctoTentacle && target is null))
        {
            return new OctoSpawnTentacleAction
            {
                Position = tile,
                EntityType = EntityType.OctoTentacle,
                IAmPlayer1 = IAmPlayer1,
                ParentEntityId = unit.EntityId,
            };
        }

        if (unit.Type == EntityType.Thrall)
        {
            return target is null ? null : new ThrallMindControlAction { UnitId = unit.EntityId, ControlledEnemyUnitId = target.EntityId };
        }

        return new AttackEntityAction { AttackingCharacterId = unit.EntityId, StrikePoint = tile };
    }

    /// <summary>
    /// Null for types that cannot plant, which callers pass on as no command.
    /// </summary>
    private static GameStateAction? PlantCommand(Entity unit, bool planted) => unit.Type switch
    {
        EntityType.Octo => new OctoPlantAction { UnitId = unit.EntityId, IsPlanted = planted },
        EntityType.Wizard => new WizardPlantAction { CharacterId = unit.EntityId, IsPlanted = planted },
        _ => null,
    };

    /// <summary>The spawn picker's confirm. Too little Animo on the side to move sends nothing.</summary>
    public SpawnOutcome OnPurchaseUnitPressed(EntityType type)
    {
        if (SpawnTilePosition is not { } tile)
        {
            return new SpawnOutcome(null, false);
        }

        // The picker closes before the energy check, so a purchase that is too expensive also ends
        // it and the tile must be tapped again.
        SpawnTilePosition = null;
        int energy = Shown.MyEnergy(Shown.IsPlayer1Turn);
        if (energy < SpawnUnit.GetUnitCost(type))
        {
            // True tells the caller that energy was short, as opposed to the picker not being
            // open.
            return new SpawnOutcome(null, true);
        }

        DeselectCurrentEntity();
        return new SpawnOutcome(new SpawnEntityAction { Type = type, Position = tile }, false);
    }

    /// <summary>
    /// End turn goes through the same gate as a tap: pressed while my last command is still on its way, it would be
    /// refused by the match document and lost, so the press is refused here and the button stays as it is.
    /// </summary>
    public EndTurnAction? OnEndTurnButtonPressed(in TapContext gate)
    {
        if (!TapGate.AcceptsInput(gate))
        {
            return null;
        }

        // Runs only after the gate accepts, so a refused press keeps the selection.
        DeselectCurrentEntity();
        return new EndTurnAction();
    }

    /// <summary>
    /// Surrender has its own gate rule and leaves the selection alone; null means it was refused.
    /// </summary>
    public SurrenderGameAction? OnSurrenderConfirmed(in TapContext gate) =>
        TapGate.AcceptsSurrender(gate) ? new SurrenderGameAction { Player1Surrendered = IAmPlayer1 } : null;

    /// <summary>
    /// Clears icons, marks and the selected unit together. SpawnTilePosition is not touched: only
    /// Show and OnPurchaseUnitPressed reset it.
    /// </summary>
    public void DeselectCurrentEntity()
    {
        Marks.HideAllIcons();
        Marks.DeselectAllMapTiles();
        SelectedEntity = null;
    }
}
