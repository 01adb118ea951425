/*
 * Names the kinds of unit, faction, tile, side and map the rules share; renumbering or renaming a
 * member changes what existing data means.
 */
namespace Qrn.Shared.Rules;

// Stored as numbers in documents and bodies; command texts carry the member names.
public enum EntityType
{
    None = 0,
    Scout = 1,
    Soldier = 2,
    Archer = 3,
    Knight = 4,
    Healer = 5,
    Wizard = 6,
    Thrall = 7,
    Octo = 8,
    OctoTentacle = 9,
    Base = 10,
    Worp = 11,
}

public enum FactionType
{
    None = 0,
    Versai = 1,
    Orc = 2,
}

public enum TileType
{
    Default = 0,
    Spawn = 1,
    Bonus = 2,
    Obstacle = 3,
    Base = 4,
    Hole = 5,
}

public enum TileMode
{
    Default = 0,
    Fogged = 1,
    CanMoveTo = 2,
    CanAttack = 3,
    CanHeal = 4,
    CanPlant = 5,
    CanUnplant = 6,
    CanSelfDestruct = 7,
}

public enum OwningForce
{
    None = 0,
    Player1 = 1,
    Player2 = 2,
}

/// <summary>
/// Map ids are cast to and from these numbers, so 0 is a real map, not an empty value.
/// </summary>
public enum MapType
{
    Desert = 0,
    Forest = 1,
    Lava = 2,
}
