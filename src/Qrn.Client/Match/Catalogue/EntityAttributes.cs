/*
 * Holds one UnitDefinition per listed unit type, built once when the class is first used and
 * read-only afterwards. Build fills the table through its local Add function. Each getter goes
 * through GetAttributesForEntity, so they share one lookup and fail in the same way for a type
 * without a row.
 */
using System.Collections.ObjectModel;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Catalogue;

/// <summary>
/// The display catalogue of unit types. It feeds the HUD, the spawn picker and the controller's affordability
/// check; the rules keep their own tables and never read this one, so a few numbers deliberately differ
/// (for example the Octo's move range shown to players).
/// </summary>
public static class EntityAttributes
{
    /// <summary>
    /// Wraps an ordered dictionary, so enumeration follows the order of the Add calls in Build;
    /// moving a row changes what a caller that lists the table sees.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, UnitDefinition> entityAttributes = Build();

    private static ReadOnlyDictionary<EntityType, UnitDefinition> Build()
    {
        var rows = new OrderedDictionary<EntityType, UnitDefinition>();
        // The six numbers are positional: max health, planted health, attack, move, range, cost.
        // Scout's 1, 0, 1, 5, 1, 1 therefore means 5 tiles of movement for a cost of 1. Adding a
        // type twice throws, which would make the whole class unusable because it happens during
        // static initialization.
        void Add(EntityType type, string name, int maxHp, int plantedHp, int attack, int move, int range, int cost,
            string description, string shortDescription) =>
            rows.Add(type, new UnitDefinition(type, name, maxHp, plantedHp, attack, move, range, cost, description,
                shortDescription));

        // This row lets a lookup of None return blanks and zeros instead of throwing.
        Add(EntityType.None, "", 0, 0, 0, 0, 0, 0, "", "");
        Add(EntityType.Scout, "Scout", 1, 0, 1, 5, 1, 1,
            "Fast, but weak. Great for scouting enemy territory.", "");
        Add(EntityType.Soldier, "Soldier", 3, 0, 2, 3, 1, 2,
            "Average speed, strength, and health.", "");
        Add(EntityType.Healer, "Healer", 1, 0, 0, 3, 1, 2,
            "Cannot attack, but can heal ally units to max health +1.", "Heal allies to\nmax health +1.");
        // The display name need not match the enum name: Archer shows as "Ranged", Wizard as
        // "Elspar", Thrall as "Blix". Look rows up by type, not by name.
        Add(EntityType.Archer, "Ranged", 1, 0, 3, 1, 3, 3,
            "Can only move 1 tile at a time, but attacks targets up to 3 spaces.", "Attack range 3.");
        Add(EntityType.Knight, "Knight", 4, 0, 3, 2, 1, 4,
            "Slow, but steady. Deals high damage.", "");
        // The only row with planted health: 3, against a normal maximum of 1.
        Add(EntityType.Wizard, "Elspar", 1, 3, 1, 3, 3, 7,
            "Deals 3 damage to its target & 1 damage to all surrounding spaces.",
            "3 Damage to Target\nand 1 Splash Damage.");
        Add(EntityType.Octo, "Rynn-Ceph", 2, 0, 0, 4, 2, 7,
            "Spawn a tentacle within 2 tiles of this unit.", "Spawn Tentacles.");
        Add(EntityType.OctoTentacle, "Tentacle", 2, 0, 1, 0, 2, 1,
            "Tentacles can spawn more tentacles up to 2 tiles away or attack. When a tentacle dies, all tentacles it spawned will also die.",
            "Spawn Tentacles or attack.");
        Add(EntityType.Thrall, "Blix", 1, 0, 0, 3, 1, 7,
            "Mind control an enemy unit as your own. Reduces unit's health to 1 when controlled.",
            "Mind control enemy unit.");
        // Its cost of 0 comes from the table like any other, so a cost check alone would not rule
        // the base out.
        Add(EntityType.Base, "Base", 5, 0, 0, 0, 0, 0, "Destroy to win.", "");
        return new ReadOnlyDictionary<EntityType, UnitDefinition>(rows);
    }

    /// <summary>The row of a type; a type without a row (Worp) throws <see cref="KeyNotFoundException"/>.</summary>
    public static UnitDefinition GetAttributesForEntity(EntityType type) =>
        entityAttributes.TryGetValue(type, out var row)
            ? row
            : throw new KeyNotFoundException($"No catalogue row for unit type {type}.");

    /// <summary>
    /// This getter and those below throw KeyNotFoundException for a type without a row; none falls
    /// back to a default.
    /// </summary>
    public static int GetMoveRange(EntityType type) => GetAttributesForEntity(type).MoveRange;
    public static int GetActionRange(EntityType type) => GetAttributesForEntity(type).ActionRange;
    public static int GetMaxHP(EntityType type) => GetAttributesForEntity(type).MaxHP;
    public static int GetPlantedHP(EntityType type) => GetAttributesForEntity(type).PlantedHP;
    public static int GetAttackPower(EntityType type) => GetAttributesForEntity(type).AttackPower;
    public static int GetSpawnCost(EntityType type) => GetAttributesForEntity(type).SpawnCost;
    public static string GetDisplayName(EntityType type) => GetAttributesForEntity(type).DisplayName;
    public static string GetDescription(EntityType type) => GetAttributesForEntity(type).Description;
}
