/*
 * Carries the display values of one unit type, set once in the constructor and immutable
 * afterwards.
 */
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Catalogue;

/// <summary>One row of the client's unit catalogue: what the screens show about a unit type.</summary>
public sealed class UnitDefinition
{
    /// <summary>
    /// Stores the values unchecked. The six integers share a type and stand side by side, so
    /// swapping two compiles silently; keep their order in line with the Add function in
    /// EntityAttributes.
    /// </summary>
    public UnitDefinition(EntityType type, string displayName, int maxHP, int plantedHP, int attackPower, int moveRange,
        int actionRange, int spawnCost, string description, string shortDescript)
    {
        Type = type;
        DisplayName = displayName;
        MaxHP = maxHP;
        PlantedHP = plantedHP;
        AttackPower = attackPower;
        MoveRange = moveRange;
        ActionRange = actionRange;
        SpawnCost = spawnCost;
        Description = description;
        ShortDescription = shortDescript;
    }

    public string DisplayName { get; }
    public EntityType Type { get; }
    public string Description { get; }
    public string ShortDescription { get; }
    public int MaxHP { get; }
    public int PlantedHP { get; }
    public int AttackPower { get; }
    public int MoveRange { get; }
    public int ActionRange { get; }
    public int SpawnCost { get; }
}
