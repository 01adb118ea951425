/*
 * Plays attack texts of the form "ae:attackerId:x,y" on small boards and compares the validation
 * message, the printed action tree and the units left afterwards. A failed check is recorded but
 * does not stop the command: the energy is still charged, and the hit still lands when attacker
 * and target are found. Boards come from CommandBoard.With, whose two far bases keep a kill from
 * ending the match. In the trees, AnimoChange starts with the energy left after the change, and
 * BeAttacked ends with the hit points left.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class AttackCommandTests
{
    /// <summary>
    /// Places the units so that the checks can be provoked separately: Soldier 7 has already
    /// attacked, Wizard 5 is planted while Wizard 4 is not, and the Archer stands out of the
    /// Soldiers' reach. The energy argument is player 1's, who is on turn.
    /// </summary>
    private static GameState Skirmish(int energy)
    {
        Entity tired = Unit(EntityType.Soldier, 7, 3, 2);
        tired.HasAttackedThisTurn = true;
        return CommandBoard.With(
            Unit(EntityType.Soldier, 1, 1, 2),
            Unit(EntityType.Knight, 2, 2, 2, player1: false),
            Unit(EntityType.Scout, 3, 1, 1),
            Unit(EntityType.Wizard, 4, 4, 1),
            Unit(EntityType.Wizard, 5, 3, 0).Planted(),
            Unit(EntityType.Archer, 6, 5, 3, player1: false),
            tired).WithEnergy(energy, 5);
    }

    /// <summary>
    /// Rows that break two rules at once fix the order. Unit 77 with 0 energy reports the energy,
    /// the tired Soldier 7 aiming at the distant Archer reports the range, and the unplanted Wizard
    /// 4 aiming at a friend reports the planting.
    /// </summary>
    [Theory]
    [InlineData(5, "ae:1:2,2", "")]
    [InlineData(0, "ae:1:2,2", "Not enough energy for this action.")]
    [InlineData(0, "ae:77:0,2", "Not enough energy for this action.")]
    [InlineData(5, "ae:77:2,2", "Unable to find attacking unit.")]
    [InlineData(5, "ae:1:0,2", "Unable to find opposing unit.")]
    [InlineData(5, "ae:1:9,9", "Unable to find opposing unit.")]
    [InlineData(5, "ae:1:5,3", "Opposing unit is outside of the attack range.")]
    [InlineData(5, "ae:7:5,3", "Opposing unit is outside of the attack range.")]
    [InlineData(5, "ae:7:2,2", "Unit has already attacked this turn.")]
    [InlineData(5, "ae:1:1,1", "Only an opposing unit can be attacked.")]
    [InlineData(5, "ae:2:1,2", "Only an opposing unit can be attacked.")] // player 2's unit used on player 1's turn
    [InlineData(5, "ae:4:2,2", "Wizard must be planted before it can attack.")]
    [InlineData(5, "ae:4:1,1", "Wizard must be planted before it can attack.")]
    [InlineData(5, "ae:5:1,1", "")] // struck tile friendly, splash reaches the Knight
    [InlineData(5, "ae:5:2,1", "")] // empty struck tile next to the Knight
    [InlineData(5, "ae:5:0,1", "Only an opposing unit can be attacked.")] // splash reaches only friends
    public void Attack_checks_run_in_order_and_the_first_failure_is_recorded(int energy, string text, string message)
    {
        Assert.Equal(message, Skirmish(energy).Play(text).ValidationError);
    }

    /// <summary>
    /// Player 1 starts with 5 energy; the attack takes 1, leaving 4, and a kill gives 1 back,
    /// making 5. The Soldier deals 2, so a Knight with 4 hit points keeps 2 and one with 2 dies.
    /// Planted Wizard 5 strikes the friendly tile (1,1), and only its splash of 1 reaches the
    /// Knight, 4 to 3.
    /// </summary>
    [Theory]
    [InlineData(4, "ae:1:2,2", "AnimoChange{4 1 True}, AttackEntities{2,2 1}[BeAttacked{2 2,2 1,2 2}]", 4)]
    [InlineData(2, "ae:1:2,2", "AnimoChange{4 1 True}, AttackEntities{2,2 1}[Die{2 2,2 Versai Knight False}[AnimoChange{5 -1 True}]]", 5)]
    [InlineData(4, "ae:5:1,1", "AnimoChange{4 1 True}, AttackEntities{2,2 5}[BeAttacked{2 2,2 3,0 3}]", 4)]
    [InlineData(4, "ae:1:0,2", "AnimoChange{4 1 True}", 4)] // nobody there: the cost and the flag only
    [InlineData(4, "ae:77:2,2", "AnimoChange{4 1 True}", 4)]
    [InlineData(4, "ae:4:2,2", "AnimoChange{4 1 True}, AttackEntities{2,2 4}[BeAttacked{2 2,2 4,1 1}]", 4)] // unplanted Wizard, still hits
    [InlineData(1, "ae:1:5,3", "AnimoChange{4 1 True}, AttackEntities{5,3 1}[Die{6 5,3 Versai Archer False}[AnimoChange{5 -1 True}]]", 5)] // out of range, still hits
    public void An_attack_hurts_or_kills_and_refunds_each_kill(int knightHp, string text, string tree, int energyAfter)
    {
        GameState root = Skirmish(5);
        root.UnitById(2).SetHp(knightHp);

        PushActionResult result = root.Play(text);

        Assert.Equal(tree, Describe.Tree(result));
        Assert.Equal(energyAfter, result.NewGameState.Player1Energy);
        Assert.DoesNotContain(result.NewGameState.Entities, e => e.Hp <= 0);
    }

    [Fact]
    public void An_attack_sets_the_attacker_flag_and_turns_it_towards_the_target()
    {
        // The target lies at a smaller x than the attacker, so the Soldier's facing becomes -1.
        // The Knight keeps its own facing of -1 although it was hit from the other side.
        GameState root = CommandBoard.With(Unit(EntityType.Soldier, 1, 3, 2), Unit(EntityType.Knight, 2, 2, 2, player1: false));

        GameState after = root.Play("ae:1:2,2").NewGameState;

        Assert.Equal("1 Soldier 3,2 P1 3/3 -1 A", Describe.Unit(after.UnitById(1)));
        Assert.Equal("2 Knight 2,2 P2 2/4 -1", Describe.Unit(after.UnitById(2)));
    }

    [Fact]
    public void A_planted_Wizard_strikes_the_tile_for_3_then_each_neighbour_for_1_sparing_friends()
    {
        // The Knight has exactly the 3 hit points that the strike takes, and the neighbours lose 1
        // each: the Soldier drops from 3 to 2 and the enemy Scout dies. The friendly Scout at
        // (2,1) is a neighbour too but stays unhurt. Two kills raise the energy from 4 to 5 and
        // then 6, above the 5 it started with.
        GameState root = CommandBoard.With(
            Unit(EntityType.Wizard, 1, 4, 1).Planted(),
            Unit(EntityType.Knight, 2, 2, 2, player1: false).WithHp(3),
            Unit(EntityType.Soldier, 3, 2, 3, player1: false),
            Unit(EntityType.Scout, 4, 1, 2, player1: false),
            Unit(EntityType.Scout, 5, 2, 1));

        PushActionResult result = root.Play("ae:1:2,2");

        Assert.Equal(
            "AnimoChange{4 1 True}, AttackEntities{2,2 1}[Die{2 2,2 Versai Knight False}[AnimoChange{5 -1 True}]], "
            + "AttackEntities{2,3 1}[BeAttacked{3 2,3 4,1 2}], "
            + "AttackEntities{1,2 1}[Die{4 1,2 Versai Scout False}[AnimoChange{6 -1 True}]]",
            Describe.Tree(result));
        // Cutting at "; 900" drops the two far bases, which are listed last.
        Assert.Equal("1 Wizard 4,1 P1 3/1 -1 A*; 3 Soldier 2,3 P2 2/3 -1; 5 Scout 2,1 P1 1/1 1",
            Describe.Units(result.NewGameState).Split("; 900")[0]);
    }

    /// <summary>
    /// A base answers for its own tile and the ring around it, so strike and splash can both find
    /// it. The first hit counts: a strike of 3 takes it from 5 to 2, with no further splash damage,
    /// while a strike at (2,0) leaves 4 because just the splash of 1 touches the ring.
    /// </summary>
    [Theory]
    [InlineData("ae:1:2,2", "AttackEntities{2,2 1}[BeAttacked{2 2,2 4,1 2}]")] // the base's own tile, its ring all around
    [InlineData("ae:1:2,1", "AttackEntities{2,2 1}[BeAttacked{2 2,2 4,1 2}]")] // a ring tile
    [InlineData("ae:1:2,0", "AttackEntities{2,2 1}[BeAttacked{2 2,2 4,1 4}]")] // only the splash reaches the ring
    public void One_attack_hurts_a_base_at_most_once(string text, string hit)
    {
        GameState root = CommandBoard.With(Unit(EntityType.Wizard, 1, 4, 1).Planted(), Unit(EntityType.Base, 2, 2, 2, player1: false));

        Assert.Equal("AnimoChange{4 1 True}, " + hit, Describe.Tree(root.Play(text)));
    }

    [Fact]
    public void A_unit_on_a_ring_tile_is_shielded_by_the_base_listed_before_it()
    {
        // The base is listed before the spawned Scout and also covers (2,1), so the lookup for
        // that tile returns the friendly base. The enemy Scout is therefore never hit, and only
        // the energy cost shows in the tree.
        GameState root = CommandBoard.With(Unit(EntityType.Base, 1, 2, 2), Unit(EntityType.Soldier, 2, 1, 0));
        root.SpawnEntity(EntityType.Scout, new Position(2, 1), false);

        PushActionResult result = root.Play("ae:2:2,1");

        Assert.Equal("Only an opposing unit can be attacked.", result.ValidationError);
        Assert.Equal("AnimoChange{4 1 True}", Describe.Tree(result));
        Assert.Equal("1000 Scout 2,1 P2 1/1 -1", Describe.Unit(result.NewGameState.UnitById(1000)));
    }

    [Fact]
    public void Killing_an_Octo_removes_its_tentacles_at_every_depth_without_refunds_for_them()
    {
        // Unit 6 hangs from 5, which hangs from Octo 2, so removal has to follow parent ids
        // through more than one level. Only the Octo's death carries a refund, from 4 to 5; Scout
        // 8 has no parent link and stays.
        GameState root = CommandBoard.With(
            Unit(EntityType.Soldier, 1, 1, 2),
            Unit(EntityType.Octo, 2, 2, 2, player1: false),
            Unit(EntityType.OctoTentacle, 5, 5, 3, player1: false).ChildOf(2),
            Unit(EntityType.OctoTentacle, 6, 6, 3, player1: false).ChildOf(5),
            Unit(EntityType.Scout, 8, 6, 2, player1: false));

        PushActionResult result = root.Play("ae:1:2,2");

        Assert.Equal(
            "AnimoChange{4 1 True}, AttackEntities{2,2 1}[Die{2 2,2 Versai Octo False}[AnimoChange{5 -1 True}, "
            + "Die{5 5,3 Versai OctoTentacle False}, Die{6 6,3 Versai OctoTentacle False}]]",
            Describe.Tree(result));
        Assert.Equal([1, 8, 900, 901], result.NewGameState.Entities.Select(e => e.EntityId));
    }

    [Fact]
    public void A_splash_that_kills_an_Octo_and_its_tentacle_refunds_each_kill_once()
    {
        // The tentacle is both offspring of the dying Octo and a victim of the splash. It must
        // appear once, under its own hit and with its own refund, so the energy goes from 4 to 5
        // to 6.
        GameState root = CommandBoard.With(
            Unit(EntityType.Wizard, 1, 4, 1).Planted(),
            Unit(EntityType.Octo, 2, 2, 2, player1: false).WithHp(2),
            Unit(EntityType.OctoTentacle, 7, 1, 2, player1: false).ChildOf(2));

        PushActionResult result = root.Play("ae:1:2,2");

        Assert.Equal(
            "AnimoChange{4 1 True}, AttackEntities{2,2 1}[Die{2 2,2 Versai Octo False}[AnimoChange{5 -1 True}]], "
            + "AttackEntities{1,2 1}[Die{7 1,2 Versai OctoTentacle False}[AnimoChange{6 -1 True}]]",
            Describe.Tree(result));
        Assert.Equal([1, 900, 901], result.NewGameState.Entities.Select(e => e.EntityId));
    }

    [Theory]
    [InlineData(EntityType.Worp)]
    [InlineData(EntityType.None)]
    [InlineData((EntityType)99)]
    public void A_unit_already_at_0_hp_that_the_attack_did_not_hurt_gets_no_refund_and_stays(EntityType zeroHpType)
    {
        // Such a unit can only come from a logged spawn of a type without hit points.
        GameState root = CommandBoard.With(Unit(EntityType.Soldier, 1, 1, 2), Unit(EntityType.Knight, 2, 2, 2, player1: false).WithHp(2));
        // The type is written as a number so that 99, which has no name, can be spawned too.
        // Ending the turn before and after puts the spawn in player 2's turn, on its spawn tile
        // (6,0), and hands the attack back to player 1.
        root.PlayAll("et:", $"sp:{(int)zeroHpType}:6,0", "et:");

        PushActionResult result = root.Play("ae:1:2,2");

        Assert.Equal("AnimoChange{9 1 True}, AttackEntities{2,2 1}[Die{2 2,2 Versai Knight False}[AnimoChange{10 -1 True}]]", Describe.Tree(result));
        Assert.Equal($"1000 {zeroHpType} 6,0 P2 0/0 -1", Describe.Unit(result.NewGameState.UnitById(1000)));
    }

    [Fact]
    public void A_unit_at_0_hp_that_the_attack_hurts_dies_with_a_refund()
    {
        // Here the unit without hit points is the target itself, so being hurt is what makes it
        // die and pay the refund, 9 to 10.
        GameState root = CommandBoard.With(Unit(EntityType.Soldier, 1, 5, 0));
        root.PlayAll("et:", "sp:Worp:6,0", "et:");

        PushActionResult result = root.Play("ae:1:6,0");

        Assert.Equal("AnimoChange{9 1 True}, AttackEntities{6,0 1}[Die{1000 6,0 Versai Worp False}[AnimoChange{10 -1 True}]]", Describe.Tree(result));
        Assert.DoesNotContain(result.NewGameState.Entities, e => e.EntityId == 1000);
    }
}
