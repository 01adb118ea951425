/*
 * Checks single units apart from any match: the numbers each type starts with, what planting does
 * to hit points, facing, occupied tiles, cloning and the reset at a turn's end. Units are built
 * directly and changed through their own methods, so the starting numbers in the first table
 * explain many values expected further down, such as 1 for a wizard and 2 for an Octo.
 */
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Units;

public class EntityTests
{
    private static readonly Position Here = new(2, -1);

    /// <summary>
    /// The columns follow the parameters: hit points, move, attack, damage, action range and cost.
    /// The last three rows cast numbers to the enum, and such values must give zeros and a cost of
    /// 1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(EntityType.None, 0, 0, 0, 0, 0, 1)]
    [InlineData(EntityType.Scout, 1, 5, 1, 1, 0, 1)]
    [InlineData(EntityType.Soldier, 3, 3, 1, 2, 0, 2)]
    [InlineData(EntityType.Archer, 1, 1, 3, 3, 0, 3)]
    [InlineData(EntityType.Knight, 4, 2, 1, 3, 0, 4)]
    [InlineData(EntityType.Healer, 1, 3, 1, 0, 0, 2)]
    [InlineData(EntityType.Wizard, 1, 3, 3, 1, 0, 7)]
    [InlineData(EntityType.Thrall, 1, 3, 1, 0, 0, 7)]
    [InlineData(EntityType.Octo, 2, 3, 2, 0, 0, 7)]
    [InlineData(EntityType.OctoTentacle, 1, 0, 1, 1, 2, 1)]
    [InlineData(EntityType.Base, 5, 0, 0, 0, 0, 1)]
    [InlineData(EntityType.Worp, 0, 0, 0, 0, 0, 1)]
    [InlineData((EntityType)12, 0, 0, 0, 0, 0, 1)]
    [InlineData((EntityType)(-1), 0, 0, 0, 0, 0, 1)]
    [InlineData((EntityType)99, 0, 0, 0, 0, 0, 1)]
    public void A_new_unit_takes_its_numbers_from_the_tables(
        EntityType type, int maxHp, int move, int attack, int damage, int action, int cost)
    {
        var unit = new Entity(type, 42, Here, isPlayer1: true);

        // A new unit is at full strength, so its current hit points, the MaxHp property and
        // GetMaxHp all agree. They can part once a wizard plants.
        Assert.Equal((maxHp, maxHp, maxHp), (unit.Hp, unit.MaxHp, unit.GetMaxHp()));
        Assert.Equal((move, attack, damage, damage, action),
            (unit.GetMoveRange(), unit.GetAttackRange(), unit.GetDamagePoints(), unit.DamagePoints, unit.GetActionRange()));
        Assert.Equal(cost, SpawnUnit.GetUnitCost(type));
    }

    /// <summary>
    /// Direction is 1 for player 1 and -1 for player 2, which is only the starting value; moves can
    /// change it.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void A_new_unit_faces_the_enemy_and_starts_clean(bool isPlayer1, int direction)
    {
        var unit = new Entity(EntityType.Knight, 7, Here, isPlayer1);

        Assert.Equal((7, EntityType.Knight, Here, isPlayer1), (unit.EntityId, unit.Type, unit.Position, unit.IsPlayer1));
        Assert.Equal(direction, unit.CharacterDirection);
        Assert.Equal(FactionType.Versai, unit.Faction);
        Assert.Equal(0, unit.ParentEntityId);
        Assert.False(unit.HasMovedThisTurn || unit.HasAttackedThisTurn || unit.HasPlantedThisTurn
            || unit.HasHealedThisTurn || unit.IsPlanted);
        Assert.Empty(unit.OccupiedBaseTiles);
    }

    [Fact]
    public void A_planted_wizard_gains_two_hit_points_and_follows_its_stance_for_max_hp()
    {
        var wizard = new Entity(EntityType.Wizard, 1000, Here, isPlayer1: true);
        Assert.Equal((1, 1, 1), (wizard.Hp, wizard.MaxHp, wizard.GetMaxHp()));

        wizard.SetIsPlanted(true, EntityType.Wizard);
        // Planting raises the current hit points from 1 to 3, and GetMaxHp follows the stance to
        // 3. The MaxHp property stays at 1, so code that needs the limit for a planted wizard must
        // ask GetMaxHp.
        Assert.Equal((3, 1, 3, true), (wizard.Hp, wizard.MaxHp, wizard.GetMaxHp(), wizard.IsPlanted));

        wizard.SetIsPlanted(false, EntityType.Wizard);
        Assert.Equal((1, 1, 1, false), (wizard.Hp, wizard.MaxHp, wizard.GetMaxHp(), wizard.IsPlanted));
    }

    /// <summary>
    /// The result is the larger of 1 and hp - 2: 7 gives 5, 4 gives 2, 3 gives 1, and even -3 gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 5)]
    [InlineData(-3, 1)]
    public void Unplanting_a_wizard_takes_two_hit_points_but_never_below_one(int hp, int after)
    {
        var wizard = new Entity(EntityType.Wizard, 1000, Here, isPlayer1: false);
        wizard.SetHp(hp);
        // The wizard was never planted, so the two points are taken on the call itself and not
        // only when leaving a planted stance. Calling it twice would cost hit points twice.
        wizard.SetIsPlanted(false, EntityType.Wizard);
        Assert.Equal(after, wizard.Hp);
    }

    [Theory]
    [InlineData(EntityType.Octo)]
    [InlineData(EntityType.Thrall)]
    [InlineData(EntityType.Knight)]
    public void Only_a_wizard_stance_changes_hit_points(EntityType generalType)
    {
        var unit = new Entity(EntityType.Octo, 1000, Here, isPlayer1: true);
        // The second argument is a type passed in by the caller and may differ from the unit's
        // own, as with the Knight and Thrall rows. None of the three moves the Octo from its 2 hit
        // points, while IsPlanted still follows the first argument.
        unit.SetIsPlanted(true, generalType);
        Assert.Equal((2, true), (unit.Hp, unit.IsPlanted));
        unit.SetIsPlanted(false, generalType);
        Assert.Equal((2, false), (unit.Hp, unit.IsPlanted));
    }

    /// <summary>
    /// Only x counts: going from 0 to 3 gives 1, and from 0 to -1 gives -1. From (4,2) to (4,-3) x
    /// stays the same, so the current direction is kept, which is why that move is listed with
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 5, 1, 1)]
    [InlineData(0, 0, -1, 5, 1, -1)]
    [InlineData(4, 2, 4, -3, 1, 1)]
    [InlineData(4, 2, 4, -3, -1, -1)]
    [InlineData(-2, 0, -5, 0, 1, -1)]
    public void Facing_follows_the_x_of_a_move_and_keeps_within_a_column(
        int oldX, int oldY, int newX, int newY, int current, int expected)
    {
        // Passing current == 1 as the player flag sets the starting direction, since a new unit of
        // player 1 faces 1 and one of player 2 faces -1.
        var unit = new Entity(EntityType.Scout, 3, new Position(oldX, oldY), current == 1);
        Assert.Equal(expected, unit.CalculateCharacterDirection(new Position(oldX, oldY), new Position(newX, newY)));
    }

    [Fact]
    public void A_base_occupies_its_tile_and_ring_and_other_units_only_their_tile()
    {
        var center = new Position(-4, 4);
        var baseUnit = new Entity(EntityType.Base, 7, center, isPlayer1: true);
        List<Position> ring = new MapCore(new MapTileset()).GetSurroundingTiles(center);
        // The ring must be handed to the base; a new unit starts with no occupied base tiles. The
        // soldier on the same centre gets none and so occupies only its own tile.
        baseUnit.SetOccupiedTiles(ring);
        var soldier = new Entity(EntityType.Soldier, 1, center, isPlayer1: true);

        Assert.True(baseUnit.OccupiesTile(center));
        Assert.All(ring, p => Assert.True(baseUnit.OccupiesTile(p)));
        // This tile is two rows from the centre, just beyond the ring.
        Assert.False(baseUnit.OccupiesTile(new Position(-4, 6)));
        Assert.True(soldier.OccupiesTile(center));
        Assert.All(ring, p => Assert.False(soldier.OccupiesTile(p)));
    }

    [Fact]
    public void A_clone_copies_every_field_and_shares_nothing_with_its_source()
    {
        var source = new Entity(EntityType.Base, 11, new Position(-4, -3), isPlayer1: false);
        source.SetOccupiedTiles([new Position(-4, -2), new Position(-3, -3)]);
        source.ParentEntityId = 5;
        source.HasMovedThisTurn = true;
        source.HasHealedThisTurn = true;
        // A new unit of player 2 faces -1, so 1 here would expose a clone that worked its
        // direction out again from the owner. The 2 hit points do the same against the base's full
        // 5.
        source.CharacterDirection = 1;
        source.SetHp(2);
        source.SetIsPlanted(true, EntityType.Octo);

        Entity clone = source.Clone();
        // The strict comparison looks at public members and fails on any that differ, so a new
        // public property that Clone forgets is caught once this source gives it a value other
        // than its default.
        Assert.Equivalent(source, clone, strict: true);

        clone.Position = new Position(0, 0);
        clone.SetHp(5);
        // Emptying the clone's tiles must leave the source's two in place, so the list may not be
        // shared between them.
        clone.SetOccupiedTiles([]);
        clone.IsPlayer1 = true;
        Assert.Equal((new Position(-4, -3), 2, false), (source.Position, source.Hp, source.IsPlayer1));
        Assert.Equal([new Position(-4, -2), new Position(-3, -3)], source.OccupiedBaseTiles);
    }

    [Fact]
    public void Resetting_the_turn_clears_the_action_flags_but_keeps_the_stance()
    {
        var octo = new Entity(EntityType.Octo, 1001, Here, isPlayer1: true)
        {
            HasMovedThisTurn = true,
            HasAttackedThisTurn = true,
            HasPlantedThisTurn = true,
            HasHealedThisTurn = true,
        };
        octo.SetIsPlanted(true, EntityType.Octo);

        // The four flags record what was done this turn and are cleared together. IsPlanted is a
        // lasting stance, so the Octo must still be planted afterwards.
        octo.ResetHasActionedThisTurn();
        Assert.False(octo.HasMovedThisTurn || octo.HasAttackedThisTurn || octo.HasPlantedThisTurn || octo.HasHealedThisTurn);
        Assert.True(octo.IsPlanted);
    }
}
