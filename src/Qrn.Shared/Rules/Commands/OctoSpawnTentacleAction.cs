/*
 * Lets an existing unit create another one linked to it by ParentEntityId. FindRuleViolation
 * checks energy, the spawner, its attack flag and whether the tile is empty, in that order. Push
 * pays the attack cost, spawns the unit, stores the link and marks the spawner as having attacked.
 */
namespace Qrn.Shared.Rules;

/// <summary>An Octo or tentacle places a new unit (a tentacle, as the match screen builds it) on a free tile.</summary>
public sealed class OctoSpawnTentacleAction : GameStateAction
{
    public const string Code = "os";

    public EntityType EntityType { get; set; }

    public Position Position { get; set; }

    /// <summary>The side of the new unit only; the acting side is always the side whose turn it is.</summary>
    public bool IAmPlayer1 { get; set; }

    /// <summary>The Octo or tentacle that spawns it.</summary>
    public int ParentEntityId { get; set; }

    /// <summary>
    /// Positions use a comma inside their field, so splitting on ':' leaves them whole:
    /// "os:OctoTentacle:3,4:1:12" gives a Player 1 tentacle at column 3, row 4, with parent 12.
    /// </summary>
    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        EntityType = CommandText.ParseEntityType(serializedSplits[1]);
        Position = CommandText.ParsePosition(serializedSplits[2]);
        IAmPlayer1 = CommandText.ParseFlag(serializedSplits[3]);
        ParentEntityId = CommandText.ParseInt(serializedSplits[4]);
    }

    public override string Serialize() => CommandText.Join(
        Code,
        CommandText.Format(EntityType),
        CommandText.Format(Position),
        CommandText.FormatFlag(IAmPlayer1),
        CommandText.Format(ParentEntityId));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.ATTACK_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? spawner = state.FindEntity(ParentEntityId);
        if (spawner is null)
        {
            return "Unable to find spawning unit";
        }

        // Spawning shares this flag with AttackEntityAction, so a unit that has attacked may not
        // spawn in the same turn, and one that has spawned may not attack.
        if (spawner.HasAttackedThisTurn)
        {
            return "Unit has already attacked this turn.";
        }

        return state.GetTileOccupant(Position) != OwningForce.None
            ? "An entity is already spawned in this position."
            : null;
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        Pay(iAmPlayer1, state, result, Settings.ATTACK_ENERGY_COST);
        // Spawning does not depend on finding the parent: with an unknown parent id the unit still
        // appears and keeps that id, and only the flag below is skipped.
        Entity unit = state.SpawnEntity(EntityType, Position, IAmPlayer1);
        // Set on the returned unit because SpawnEntity is not given the parent.
        unit.ParentEntityId = ParentEntityId;
        if (state.FindEntityForChange(ParentEntityId) is { } spawner)
        {
            spawner.HasAttackedThisTurn = true;
        }

        result.RootVisualChangeAction.AddChange(new SpawnVisualChangeAction(unit.EntityId, EntityType, Position, iAmPlayer1));
        return result;
    }
}
