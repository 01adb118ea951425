/*
 * Carries out a heal in which one unit, named by id, restores whichever unit stands on a given
 * tile. FindRuleViolation tests energy, healer, target, the once-per-turn flag and side, in that
 * order, and the first failure supplies the message. Push records that message through the base
 * call, pays, and then changes both units and nests the target's result under the healer's node.
 */
namespace Qrn.Shared.Rules;

/// <summary>Heals the friendly unit standing on a tile to one above its maximum hit points.</summary>
public sealed class HealEntityAction : GameStateAction
{
    public const string Code = "hc";

    public int HealingCharacterId { get; set; }

    public Position HealedPosition { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        HealingCharacterId = CommandText.ParseInt(serializedSplits[1]);
        HealedPosition = CommandText.ParsePosition(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(HealingCharacterId), CommandText.Format(HealedPosition));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.HEAL_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? healer = state.FindEntity(HealingCharacterId);
        if (healer is null)
        {
            return "Unable to find healing unit.";
        }

        Entity? healed = state.FindEntityStandingOn(HealedPosition);
        if (healed is null)
        {
            return "Unable to find friendly unit.";
        }

        if (healer.HasHealedThisTurn)
        {
            return "Unit has already healed this turn.";
        }

        return healed.IsPlayer1 != iAmPlayer1 ? "Only a friendly unit can be healed." : null;
    }

    /// <summary>
    /// A broken rule does not stop the effects: a second heal in one turn still pays and heals,
    /// with the message kept in the result.
    /// </summary>
    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        Pay(iAmPlayer1, state, result, Settings.HEAL_ENERGY_COST);
        // Both units are looked up before either is taken for change, so the null-forgiving
        // lookups below hold. When one is missing the energy is already spent, and the result
        // carries just the payment.
        if (state.FindEntity(HealingCharacterId) is null || state.FindEntityStandingOn(HealedPosition) is null)
        {
            return result;
        }

        Entity healer = state.FindEntityForChange(HealingCharacterId)!;
        Entity healed = state.ForChange(state.FindEntityStandingOn(HealedPosition)!);

        // Read before SetHp, since the node reports the gain as a difference: with a maximum of 10
        // and 4 points left, SetHp receives 11, and an Hp of 11 afterwards gives a gain of 7.
        int oldHp = healed.Hp;
        healer.HasHealedThisTurn = true;
        healed.SetHp(healed.GetMaxHp() + 1);
        healer.CharacterDirection = healer.CalculateCharacterDirection(healer.Position, healed.Position);

        var heal = new HealEntityVisualChangeAction(healer.EntityId, healed.Position);
        heal.AddChange(new BeHealedVisualChangeAction(healed.EntityId, healer.Position, healed.Hp - oldHp, healed.Hp));
        result.RootVisualChangeAction.AddChange(heal);
        return result;
    }
}
