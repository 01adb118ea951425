/*
 * Forwards to UnitTables.SpawnCost, so a type without a row costs 1.
 */
namespace Qrn.Shared.Rules;

public static class SpawnUnit
{
    public static int GetUnitCost(EntityType type) => UnitTables.SpawnCost(type);
}
