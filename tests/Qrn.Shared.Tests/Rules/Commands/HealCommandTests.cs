/*
 * Plays heal commands, written "hc:healer:x,y", on a small board and reads back what they did. The
 * checks run in a fixed order, and the first one to fail leaves its message in ValidationError.
 * The heal is then carried out anyway, as far as its healer and patient can be found. So the tests
 * look at two things apart: the message, and the tree of visual changes together with the state
 * that comes out.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class HealCommandTests
{
    private static GameState Skirmish(int energy = 5)
    {
        // Unit 4 starts with its heal used up. "hc:4:2,2" aims it at an enemy, which breaks two
        // rules at once and shows that the used heal is reported before the wrong side.
        Entity tired = Unit(EntityType.Healer, 4, 0, 0);
        tired.HasHealedThisTurn = true;
        return CommandBoard.With(
            Unit(EntityType.Healer, 1, 1, 2),
            Unit(EntityType.Knight, 2, 5, 3).WithHp(1),
            Unit(EntityType.Knight, 3, 2, 2, player1: false),
            tired,
            Unit(EntityType.Base, 5, 5, 0)).WithEnergy(energy, 5);
    }

    [Theory]
    [InlineData(5, "hc:1:5,3", "")] // no range check
    [InlineData(0, "hc:1:5,3", "Not enough energy for this action.")]
    [InlineData(0, "hc:77:9,9", "Not enough energy for this action.")]
    [InlineData(5, "hc:77:5,3", "Unable to find healing unit.")]
    [InlineData(5, "hc:1:3,2", "Unable to find friendly unit.")]
    [InlineData(5, "hc:1:4,1", "Unable to find friendly unit.")] // a ring tile is not the base's own tile
    [InlineData(5, "hc:4:5,3", "Unit has already healed this turn.")]
    [InlineData(5, "hc:4:2,2", "Unit has already healed this turn.")]
    [InlineData(5, "hc:1:2,2", "Only a friendly unit can be healed.")]
    [InlineData(5, "hc:2:5,0", "")] // any unit may heal
    public void Heal_checks_run_in_order_and_the_first_failure_is_recorded(int energy, string text, string message)
    {
        Assert.Equal(message, Skirmish(energy).Play(text).ValidationError);
    }

    [Theory]
    [InlineData(EntityType.Knight, false, 1, 5)]
    [InlineData(EntityType.Soldier, false, 3, 4)]
    [InlineData(EntityType.Wizard, false, 1, 2)]
    [InlineData(EntityType.Wizard, true, 3, 4)]
    [InlineData(EntityType.Base, false, 2, 6)]
    [InlineData(EntityType.Scout, false, -2, 2)]
    public void A_heal_sets_the_unit_to_one_above_its_maximum_whatever_it_had(EntityType type, bool planted, int hp, int healedHp)
    {
        Entity patient = Unit(type, 2, 0, 2);
        if (planted)
        {
            patient.Planted();
        }

        // WithHp comes after Planted, so the row's hp is what the heal starts from. In the Scout
        // row -2 becomes 2, one above its maximum of 1, and BeHealed reports a gain of 2 - (-2) =
        // 4.
        GameState root = CommandBoard.With(Unit(EntityType.Healer, 1, 1, 2), patient.WithHp(hp));

        PushActionResult result = root.Play("hc:1:0,2");

        Assert.Equal($"AnimoChange{{4 1 True}}, Heal{{1 0,2}}[BeHealed{{2 1,2 {healedHp - hp} {healedHp}}}]", Describe.Tree(result));
        Assert.Equal(healedHp, result.NewGameState.UnitById(2).Hp);
        Assert.Equal("1 Healer 1,2 P1 1/1 -1 H", Describe.Unit(result.NewGameState.UnitById(1)));
    }

    [Theory]
    [InlineData("hc:77:5,3")]
    [InlineData("hc:1:3,2")]
    public void A_heal_without_healer_or_patient_only_costs_its_energy(string text)
    {
        PushActionResult result = Skirmish().Play(text);

        Assert.Equal("AnimoChange{4 1 True}", Describe.Tree(result));
        // Unit 4 carried the flag from the start. Healer 1 does exist in the second row, yet a
        // heal that finds no patient does not use up its heal for the turn.
        Assert.DoesNotContain(result.NewGameState.Entities, e => e.HasHealedThisTurn && e.EntityId != 4);
    }

    [Fact]
    public void An_illegal_heal_of_an_enemy_still_heals_it()
    {
        PushActionResult result = Skirmish().Play("hc:1:2,2");

        Assert.Equal("AnimoChange{4 1 True}, Heal{1 2,2}[BeHealed{3 1,2 1 5}]", Describe.Tree(result));
    }
}
