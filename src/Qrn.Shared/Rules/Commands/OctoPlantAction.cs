/*
 * Switches an Octo between planted and unplanted according to the stance in the command.
 * FindRuleViolation rejects a lack of energy, a missing unit or a stance the unit already has.
 * Push pays first, then sets the stance and the turn flag, and adds a plant or unplant node.
 * Unplanting goes on to remove the unit's dependants from the state.
 */
namespace Qrn.Shared.Rules;

/// <summary>Plants or unplants an Octo; unplanting takes all its tentacles (and theirs) off the board.</summary>
public sealed class OctoPlantAction : GameStateAction
{
    public const string Code = "op";

    public int UnitId { get; set; }

    /// <summary>The stance wanted.</summary>
    public bool IsPlanted { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        UnitId = CommandText.ParseInt(serializedSplits[1]);
        IsPlanted = CommandText.ParseBool(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(UnitId), CommandText.Format(IsPlanted));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.WIZARD_PLANT_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? unit = state.FindEntity(UnitId);
        if (unit is null)
        {
            return "Unable to find planting unit.";
        }

        // The command names a target stance and does not toggle, so planting a planted unit breaks
        // this rule.
        return unit.IsPlanted == IsPlanted ? PlantMessages.AlreadyInStance(IsPlanted) : null;
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        VisualChangeAction root = result.RootVisualChangeAction;

        // Checked against the plant cost, charged as an attack; both are one point.
        Pay(iAmPlayer1, state, result, Settings.ATTACK_ENERGY_COST);
        Entity? unit = state.FindEntityForChange(UnitId);
        // The cost has been paid by now, so an unknown unit id still costs energy.
        if (unit is null)
        {
            return result;
        }

        unit.SetIsPlanted(IsPlanted, EntityType.Octo);
        unit.HasPlantedThisTurn = true;
        if (IsPlanted)
        {
            root.AddChange(new PlantVisualChangeAction(UnitId, unit.Position, iAmPlayer1));
            return result;
        }

        root.AddChange(new UnplantVisualChangeAction(UnitId, unit.Position, iAmPlayer1));
        // With includeParent false the Octo itself remains while its descendants are tagged and
        // removed. The unplant node is added to the root first, so it precedes whatever the
        // tagging adds there.
        state.RemoveEntities(GameState.TagEntityAndChildrenForRemoval(unit, state, root, includeParent: false));
        return result;
    }
}
