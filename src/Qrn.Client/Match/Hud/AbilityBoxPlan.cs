using System.Globalization;
using Qrn.Client.Match.Catalogue;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>How one ability box of the info box appears.</summary>
public readonly record struct AbilityBox(bool Shown, bool Available, string Label);

/// <summary>
/// Which ability boxes the unit info box shows for a selected unit, and how. A base shows no boxes at all; the
/// generals that plant trade their move box for the attack box while planted.
/// </summary>
public readonly record struct AbilityBoxPlan(bool ShowsBoxes, AbilityBox Move, AbilityBox Attack, AbilityBox Heal, AbilityBox Plant)
{
    public static AbilityBoxPlan For(EntityType type, bool canMove, bool canAttack, bool canHeal, bool canPlant, bool isPlanted)
    {
        if (type == EntityType.Base)
            return default;
        var row = EntityAttributes.GetAttributesForEntity(type);
        bool plants = type is EntityType.Wizard or EntityType.Octo;
        var move = new AbilityBox(
            Shown: type != EntityType.OctoTentacle && !(plants && isPlanted),
            Available: canMove && !isPlanted,
            Label: Number(row.MoveRange));
        var attack = new AbilityBox(
            Shown: type != EntityType.Healer && (plants ? isPlanted : canAttack),
            Available: canAttack,
            Label: Number(row.AttackPower));
        var heal = new AbilityBox(type == EntityType.Healer, canHeal, Number(row.ActionRange));
        var plant = new AbilityBox(plants || type == EntityType.OctoTentacle, canAttack && canPlant, "0");
        return new AbilityBoxPlan(true, move, attack, heal, plant);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
