/*
 * Carries a spawn order as text (code, unit type, position), tests it against the rules and
 * applies it. FindRuleViolation returns the text of the first broken rule, or null when it finds
 * none. Push pays, makes the unit, marks the spawn tile as used and adds a node for the view. Push
 * does not repeat those tests itself, so it has to cope with a position that is no spawn tile.
 */
namespace Qrn.Shared.Rules;

/// <summary>Makes a unit for the acting side on one of its spawn tiles, at the unit's spawn cost.</summary>
public sealed class SpawnEntityAction : GameStateAction
{
    public const string Code = "sp";

    public EntityType Type { get; set; }

    public Position Position { get; set; }

    /// <summary>
    /// Split 0 is skipped as the place of the code; the arguments follow in the order Serialize
    /// writes them.
    /// </summary>
    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        Type = CommandText.ParseEntityType(serializedSplits[1]);
        Position = CommandText.ParsePosition(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(Type), CommandText.Format(Position));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, SpawnUnit.GetUnitCost(Type)) is { } shortfall)
        {
            return shortfall;
        }

        if (!state.Terrain.CheckIfMapContainsTile(Position))
        {
            return $"No tile exists at Position {Position.Serialize()}";
        }

        OwningForce mine = iAmPlayer1 ? OwningForce.Player1 : OwningForce.Player2;
        OwningForce theirs = iAmPlayer1 ? OwningForce.Player2 : OwningForce.Player1;
        // Whether the tile has spawned and whether it is occupied are asked only for the side's
        // own spawn tiles; other tiles go to the ownership message below.
        if (state.Terrain.IsSpawnTileOf(Position, mine))
        {
            if (state.HasSpawned(Position))
            {
                return $"Spawner at position {Position.Serialize()} has already spawned this turn.";
            }

            // A unit of either side blocks the tile.
            return state.GetTileOccupant(Position) != OwningForce.None
                ? "An entity is already spawned in this position."
                : null;
        }

        return state.Terrain.IsSpawnTileOf(Position, theirs)
            ? $"Spawner at position {Position.Serialize()} is not owned by the player."
            : $"Tile at position {Position.Serialize()} is not a spawn tile.";
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        Pay(iAmPlayer1, state, result, SpawnUnit.GetUnitCost(Type));
        // The id is assigned by the state and is not part of the command, so the unit must exist
        // before the visual node can name it.
        Entity unit = state.SpawnEntity(Type, Position, iAmPlayer1);

        // A tile that is no spawn tile has no flag to set.
        if (state.spawnTileHasSpawnedLookup.ContainsKey(Position))
        {
            state.MarkSpawned(Position, true);
        }

        result.RootVisualChangeAction.AddChange(new SpawnVisualChangeAction(unit.EntityId, Type, Position, iAmPlayer1));
        return result;
    }
}
