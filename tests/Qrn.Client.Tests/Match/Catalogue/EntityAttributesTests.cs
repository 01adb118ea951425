/*
 * Checks the client's catalogue of unit numbers and texts, a table keyed by entity type with one
 * getter for each value. Expected values are written out in full, so changing a number in the
 * catalogue means changing it here too. The last test ties the catalogue's spawn costs to the
 * shared rules, which keep their own figures.
 */
using Qrn.Client.Match.Catalogue;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Catalogue;

public class EntityAttributesTests
{
    /// <summary>
    /// After the type and display name, the numbers are maximum health, planted health, attack,
    /// move range, action range and spawn cost. Display names need not match the type: Archer is
    /// shown as Ranged and Wizard as Elspar. None has a real row with an empty name and zeros, so
    /// looking it up succeeds.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Scout, "Scout", 1, 0, 1, 5, 1, 1)]
    [InlineData(EntityType.Soldier, "Soldier", 3, 0, 2, 3, 1, 2)]
    [InlineData(EntityType.Healer, "Healer", 1, 0, 0, 3, 1, 2)]
    [InlineData(EntityType.Archer, "Ranged", 1, 0, 3, 1, 3, 3)]
    [InlineData(EntityType.Knight, "Knight", 4, 0, 3, 2, 1, 4)]
    [InlineData(EntityType.Wizard, "Elspar", 1, 3, 1, 3, 3, 7)]
    [InlineData(EntityType.Octo, "Rynn-Ceph", 2, 0, 0, 4, 2, 7)]
    [InlineData(EntityType.OctoTentacle, "Tentacle", 2, 0, 1, 0, 2, 1)]
    [InlineData(EntityType.Thrall, "Blix", 1, 0, 0, 3, 1, 7)]
    [InlineData(EntityType.Base, "Base", 5, 0, 0, 0, 0, 0)]
    [InlineData(EntityType.None, "", 0, 0, 0, 0, 0, 0)]
    public void Rows_hold_the_shown_numbers(EntityType type, string name, int maxHp, int plantedHp, int attack,
        int move, int range, int cost)
    {
        var row = EntityAttributes.GetAttributesForEntity(type);

        Assert.Equal(type, row.Type);
        // The same values are checked twice, first on the row and then through the separate
        // getters, so a getter that reads the wrong column is caught. Comparing them as one tuple
        // shows the whole row when a value is off.
        Assert.Equal((name, maxHp, plantedHp, attack, move, range, cost),
            (row.DisplayName, row.MaxHP, row.PlantedHP, row.AttackPower, row.MoveRange, row.ActionRange,
                row.SpawnCost));
        Assert.Equal((name, maxHp, plantedHp, attack, move, range, cost),
            (EntityAttributes.GetDisplayName(type), EntityAttributes.GetMaxHP(type),
                EntityAttributes.GetPlantedHP(type), EntityAttributes.GetAttackPower(type),
                EntityAttributes.GetMoveRange(type), EntityAttributes.GetActionRange(type),
                EntityAttributes.GetSpawnCost(type)));
    }

    /// <summary>
    /// The texts are compared exactly, including the line break inside the short ones. Knight and
    /// Base have a description but an empty short one, which is an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Healer, "Cannot attack, but can heal ally units to max health +1.", "Heal allies to\nmax health +1.")]
    [InlineData(EntityType.Wizard, "Deals 3 damage to its target & 1 damage to all surrounding spaces.", "3 Damage to Target\nand 1 Splash Damage.")]
    [InlineData(EntityType.Thrall, "Mind control an enemy unit as your own. Reduces unit's health to 1 when controlled.", "Mind control enemy unit.")]
    [InlineData(EntityType.Knight, "Slow, but steady. Deals high damage.", "")]
    [InlineData(EntityType.Base, "Destroy to win.", "")]
    public void Descriptions_are_the_exact_texts(EntityType type, string description, string shortDescription)
    {
        Assert.Equal(description, EntityAttributes.GetDescription(type));
        Assert.Equal(shortDescription, EntityAttributes.GetAttributesForEntity(type).ShortDescription);
    }

    /// <summary>
    /// A type without a row throws, both when the row is asked for and through a getter, and does
    /// not fall back to the empty None row. Callers must not pass Worp.
    /// </summary>
    [Fact]
    public void Worp_has_no_row()
    {
        Assert.Throws<KeyNotFoundException>(() => EntityAttributes.GetAttributesForEntity(EntityType.Worp));
        Assert.Throws<KeyNotFoundException>(() => EntityAttributes.GetSpawnCost(EntityType.Worp));
    }

    /// <summary>
    /// The order of the keys is part of what is checked, not just their presence: Octo and
    /// OctoTentacle come before Thrall, and Base is last. A new row has to be added here at its
    /// place.
    /// </summary>
    [Fact]
    public void Rows_come_in_catalogue_order()
    {
        Assert.Equal(
            [EntityType.None, EntityType.Scout, EntityType.Soldier, EntityType.Healer, EntityType.Archer,
                EntityType.Knight, EntityType.Wizard, EntityType.Octo, EntityType.OctoTentacle, EntityType.Thrall,
                EntityType.Base],
            EntityAttributes.entityAttributes.Keys);
    }

    /// <summary>
    /// Covers the nine unit types, leaving out Base and None, whose catalogue cost is 0. If the two
    /// figures drifted apart, the client would show a price other than the one the rules charge.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Scout)]
    [InlineData(EntityType.Soldier)]
    [InlineData(EntityType.Healer)]
    [InlineData(EntityType.Archer)]
    [InlineData(EntityType.Knight)]
    [InlineData(EntityType.Wizard)]
    [InlineData(EntityType.Thrall)]
    [InlineData(EntityType.Octo)]
    [InlineData(EntityType.OctoTentacle)]
    public void Spawn_cost_agrees_with_what_the_rules_charge(EntityType type)
    {
        Assert.Equal(SpawnUnit.GetUnitCost(type), EntityAttributes.GetSpawnCost(type));
    }
}
