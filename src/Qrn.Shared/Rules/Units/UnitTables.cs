/*
 * Pure lookups from a unit type to its hit points, ranges, damage and cost, with no state behind
 * them. Only hit points depend on anything but the type. A new unit type needs a row in every
 * table where the fallback value is wrong for it, because a missing row gives no error.
 */
namespace Qrn.Shared.Rules;

/// <summary>The per-type numbers every client applies alike. Types outside a table's rows read as 0 (cost: 1).</summary>
public static class UnitTables
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so those must be rebuilt when a
    /// value changes.
    /// </summary>
    public const int WizardUnplantedMaxHp = 1;
    public const int WizardPlantedMaxHp = 3;

    /// <summary>
    /// The planted flag matters only for a Wizard, 1 unplanted and 3 planted; an Octo has 2 either
    /// way.
    /// </summary>
    public static int MaxHp(EntityType type, bool isPlanted) => type switch
    {
        EntityType.Scout => 1,
        EntityType.Soldier => 3,
        EntityType.Archer => 1,
        EntityType.Knight => 4,
        EntityType.Healer => 1,
        EntityType.Wizard => isPlanted ? WizardPlantedMaxHp : WizardUnplantedMaxHp,
        EntityType.Thrall => 1,
        EntityType.Octo => 2,
        EntityType.OctoTentacle => 1,
        EntityType.Base => 5,
        _ => 0,
    };

    public static int MoveRange(EntityType type) => type switch
    {
        EntityType.Scout => 5,
        EntityType.Soldier => 3,
        EntityType.Archer => 1,
        EntityType.Knight => 2,
        EntityType.Healer => 3,
        EntityType.Wizard => 3,
        EntityType.Thrall => 3,
        EntityType.Octo => 3,
        _ => 0,
    };

    public static int AttackRange(EntityType type) => type switch
    {
        EntityType.Scout => 1,
        EntityType.Soldier => 1,
        EntityType.Archer => 3,
        EntityType.Knight => 1,
        EntityType.Healer => 1,
        EntityType.Wizard => 3,
        EntityType.Thrall => 1,
        EntityType.Octo => 2,
        EntityType.OctoTentacle => 1,
        _ => 0,
    };

    /// <summary>
    /// Range does not imply damage: Healer, Thrall and Octo have attack ranges 1, 1 and 2 but deal
    /// 0 here.
    /// </summary>
    public static int Damage(EntityType type) => type switch
    {
        EntityType.Scout => 1,
        EntityType.Soldier => 2,
        EntityType.Archer => 3,
        EntityType.Knight => 3,
        EntityType.Wizard => 1,
        EntityType.OctoTentacle => 1,
        _ => 0,
    };

    /// <summary>The radius in which a tentacle may place another tentacle.</summary>
    public static int ActionRange(EntityType type) => type == EntityType.OctoTentacle ? 2 : 0;

    /// <summary>
    /// A Scout has no row and so costs the fallback 1.
    /// </summary>
    public static int SpawnCost(EntityType type) => type switch
    {
        EntityType.Soldier => 2,
        EntityType.Archer => 3,
        EntityType.Knight => 4,
        EntityType.Healer => 2,
        EntityType.Wizard => 7,
        EntityType.Thrall => 7,
        EntityType.Octo => 7,
        _ => 1,
    };
}
