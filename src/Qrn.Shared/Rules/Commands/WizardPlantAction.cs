/*
 * Switches a unit between planted and unplanted. The command text holds the unit's id and the
 * stance wanted, not a toggle, so FindRuleViolation can refuse a stance the unit already has. Push
 * pays, sets the stance, spends the attack and reports the new stance, then the hit points if they
 * moved.
 */
namespace Qrn.Shared.Rules;

/// <summary>
/// Plants or unplants a Wizard. Planting adds its planted hit-point bonus, unplanting takes it off again (never
/// below 1); either uses up the unit's attack for the turn.
/// </summary>
public sealed class WizardPlantAction : GameStateAction
{
    public const string Code = "ws";

    public int CharacterId { get; set; }

    /// <summary>The stance wanted.</summary>
    public bool IsPlanted { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        CharacterId = CommandText.ParseInt(serializedSplits[1]);
        IsPlanted = CommandText.ParseBool(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(CharacterId), CommandText.Format(IsPlanted));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.WIZARD_PLANT_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? unit = state.FindEntity(CharacterId);
        if (unit is null)
        {
            return "Unable to find planting unity";
        }

        return unit.IsPlanted == IsPlanted ? PlantMessages.AlreadyInStance(IsPlanted) : null;
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        VisualChangeAction root = result.RootVisualChangeAction;
        Pay(iAmPlayer1, state, result, Settings.WIZARD_PLANT_ENERGY_COST);
        // Fetched through FindEntityForChange because the unit is written to below; the rule test
        // only reads and uses FindEntity.
        Entity? unit = state.FindEntityForChange(CharacterId);
        if (unit is null)
        {
            return result;
        }

        // Must be read before SetIsPlanted, which can alter the hit points; read afterwards, it
        // would always equal the new value and no hit-point node would be added.
        int oldHp = unit.Hp;
        unit.SetIsPlanted(IsPlanted, EntityType.Wizard);
        unit.HasAttackedThisTurn = true;
        root.AddChange(IsPlanted
            ? new PlantVisualChangeAction(CharacterId, unit.Position, iAmPlayer1)
            : new UnplantVisualChangeAction(CharacterId, unit.Position, iAmPlayer1));
        // The floor of 1 can leave the number unchanged: a planted unit with 1 hit point keeps 1
        // when unplanted, and the view gets only the stance node.
        if (unit.Hp != oldHp)
        {
            root.AddChange(new HPChangeVisualChangeAction(CharacterId, unit.Hp, iAmPlayer1));
        }

        return result;
    }
}
