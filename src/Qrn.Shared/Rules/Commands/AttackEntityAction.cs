namespace Qrn.Shared.Rules;

/// <summary>
/// Attacks a tile. A Wizard strikes the tile and splashes the six around it; every other unit strikes the tile once.
/// Each kill refunds the acting side and takes the dead unit's tentacles with it.
/// </summary>
public sealed class AttackEntityAction : GameStateAction
{
    public const string Code = "ae";

    // The strike point and the six tiles around it.
    private const int MaxStruckTiles = 7;

    public int AttackingCharacterId { get; set; }

    public Position StrikePoint { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        AttackingCharacterId = CommandText.ParseInt(serializedSplits[1]);
        StrikePoint = CommandText.ParsePosition(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(AttackingCharacterId), CommandText.Format(StrikePoint));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.ATTACK_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? attacker = state.FindEntity(AttackingCharacterId);
        if (attacker is null)
        {
            return "Unable to find attacking unit.";
        }

        // The first unit occupying each struck tile.
        Span<Position> tiles = stackalloc Position[MaxStruckTiles];
        bool anyUnit = false;
        bool anyEnemy = false;
        foreach (Position tile in tiles[..StruckTiles(attacker, tiles)])
        {
            if (state.FindEntityOccupying(tile) is { } unit)
            {
                anyUnit = true;
                anyEnemy |= unit.IsPlayer1 != iAmPlayer1;
            }
        }

        if (!anyUnit)
        {
            return "Unable to find opposing unit.";
        }

        if (!state.Terrain.IsInRadius(attacker.Position, attacker.GetAttackRange(), StrikePoint))
        {
            return "Opposing unit is outside of the attack range.";
        }

        if (attacker.HasAttackedThisTurn)
        {
            return "Unit has already attacked this turn.";
        }

        if (!anyEnemy)
        {
            return "Only an opposing unit can be attacked.";
        }

        return attacker.Type == EntityType.Wizard && !attacker.IsPlanted
            ? "Wizard must be planted before it can attack."
            : null;
    }

    // Fills in the struck tiles and gives their number: the strike point, and for a Wizard then the six around it
    // in direction-table order, off-board ones included.
    private int StruckTiles(Entity attacker, Span<Position> tiles)
    {
        tiles[0] = StrikePoint;
        if (attacker.Type != EntityType.Wizard)
        {
            return 1;
        }

        ReadOnlySpan<Position> directions = MapCore.DirectionsFor(StrikePoint);
        for (int d = 0; d < directions.Length; d++)
        {
            tiles[d + 1] = Position.Add(StrikePoint, directions[d]);
        }

        return 1 + directions.Length;
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        VisualChangeAction root = result.RootVisualChangeAction;
        Pay(iAmPlayer1, state, result, Settings.ATTACK_ENERGY_COST);
        Entity? attacker = state.FindEntityForChange(AttackingCharacterId);
        if (attacker is null)
        {
            return result;
        }

        attacker.HasAttackedThisTurn = true;
        attacker.CharacterDirection = attacker.CalculateCharacterDirection(attacker.Position, StrikePoint);

        var spared = new List<int>();
        Dictionary<int, EntityDieVisualChangeAction>? deathNodes = null;
        Span<Position> tiles = stackalloc Position[MaxStruckTiles];
        int struck = StruckTiles(attacker, tiles);
        for (int i = 0; i < struck; i++)
        {
            int damage = attacker.Type != EntityType.Wizard
                ? attacker.DamagePoints
                : i == 0 ? Settings.WIZARD_DIRECT_HIT_AP : Settings.WIZARD_SPLASH_DAMAGE_AP;
            if (state.AttackEntityAtTile(attacker, tiles[i], damage, spared) is not { } hit)
            {
                continue;
            }

            if (hit.FirstChild is EntityDieVisualChangeAction death)
            {
                (deathNodes ??= new Dictionary<int, EntityDieVisualChangeAction>()).TryAdd(death.EntityId, death);
            }

            root.AddChange(hit);
        }

        RemoveKilled(iAmPlayer1, state, deathNodes);
        return result;
    }

    // Only units this attack killed are refunded and removed: the list is taken before anything leaves the board,
    // and a unit that was already at 0 hit points without being hurt here has no death node to hang a refund on.
    private static void RemoveKilled(bool iAmPlayer1, GameState state, Dictionary<int, EntityDieVisualChangeAction>? deathNodes)
    {
        if (deathNodes is null)
        {
            return;
        }

        var killed = new List<(Entity Unit, EntityDieVisualChangeAction Death)>();
        foreach (Entity unit in state.Entities)
        {
            if (unit.Hp <= 0 && deathNodes.Remove(unit.EntityId, out EntityDieVisualChangeAction? death))
            {
                killed.Add((unit, death));
            }
        }

        foreach ((Entity unit, EntityDieVisualChangeAction death) in killed)
        {
            death.AddFirstChange(state.ReduceMyEnergy(iAmPlayer1, -Settings.KILLED_ON_TURN_ANIMO_BONUS));
            state.RemoveEntities(GameState.TagEntityAndChildrenForRemoval(unit, state, death, includeParent: true));
        }
    }
}
