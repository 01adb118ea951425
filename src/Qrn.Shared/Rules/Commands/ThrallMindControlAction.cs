/*
 * Applies a Thrall's takeover of another unit, both named by entity id in the command text.
 * FindRuleViolation tests energy, both units, range, the spent attack and the target's side in
 * that order, and the first failure decides the message. Push pays, then changes both units and
 * adds a conversion node followed by a hit-point node.
 */
namespace Qrn.Shared.Rules;

/// <summary>A Thrall takes over an enemy unit in its attack range: the unit changes side with 1 hit point left.</summary>
public sealed class ThrallMindControlAction : GameStateAction
{
    public const string Code = "tm";

    public int UnitId { get; set; }

    public int ControlledEnemyUnitId { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        UnitId = CommandText.ParseInt(serializedSplits[1]);
        ControlledEnemyUnitId = CommandText.ParseInt(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(UnitId), CommandText.Format(ControlledEnemyUnitId));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.ATTACK_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? thrall = state.FindEntity(UnitId);
        if (thrall is null)
        {
            return "Unable to find attacking unit";
        }

        Entity? target = state.FindEntity(ControlledEnemyUnitId);
        if (target is null)
        {
            return "Unable to find opposing unit";
        }

        // Both units are known to exist from here on, so their positions can be compared.
        if (!state.Terrain.IsInRadius(thrall.Position, thrall.GetAttackRange(), target.Position))
        {
            return "Opposing unit is outside of the attack range.";
        }

        if (thrall.HasAttackedThisTurn)
        {
            return "Unit has already attacked this turn.";
        }

        // Equal flags mean the target is on the acting side. As this comes last, a friendly unit
        // out of range is reported as out of range.
        return target.IsPlayer1 == iAmPlayer1 ? "Only an opposing unit can be attacked." : null;
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        VisualChangeAction root = result.RootVisualChangeAction;
        Pay(iAmPlayer1, state, result, Settings.ATTACK_ENERGY_COST);
        // An id that matches no unit ends the command here, after Pay has run and before any unit
        // is changed.
        if (state.FindEntity(UnitId) is null || state.FindEntity(ControlledEnemyUnitId) is null)
        {
            return result;
        }

        // Looked up one after the other: a unit that takes itself over is one and the same copy.
        Entity thrall = state.FindEntityForChange(UnitId)!;
        Entity target = state.FindEntityForChange(ControlledEnemyUnitId)!;

        thrall.HasAttackedThisTurn = true;
        target.SetHp(1);
        // The new side is the Thrall's own. If both ids name the same unit, its side stays as it
        // was, but it still drops to 1 hit point, turns round and has its attack spent.
        target.IsPlayer1 = thrall.IsPlayer1;
        target.CharacterDirection = -target.CharacterDirection;
        root.AddChange(new ThrallConvertEntityVisualChangeAction(UnitId, ControlledEnemyUnitId));
        // The 1 repeats the value given to SetHp above; change the two together or the view will
        // show a different number from the state.
        root.AddChange(new HPChangeVisualChangeAction(ControlledEnemyUnitId, 1, iAmPlayer1));
        return result;
    }
}
