/*
 * Plays the planting, tentacle spawning, mind control and self-destruct commands and compares
 * messages, action trees and remaining units. Play changes the state it is called on, so tests
 * that send several texts to one root depend on their order. A failed check is recorded while the
 * command carries on with whatever units it can find. Parent ids tie tentacles to their Octo, and
 * several tests follow how removal walks those links, including links that form a cycle.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class GeneralAbilityCommandTests
{
    /// <summary>
    /// Planting adds 2 hit points even to a unit already planted, 3 to 5. Unplanting takes 2 but
    /// stops at 1, so 4 becomes 2 while both 3 and 2 become 1. When the value does not change, as
    /// at 1, no HPChange node is written.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Wizard, false, 1, "ws:1:true", "", "Plant{1 1,1 True}, HPChange{1 3 True}", 3)]
    [InlineData(EntityType.Wizard, true, 3, "ws:1:false", "", "Unplant{1 1,1 True}, HPChange{1 1 True}", 1)]
    [InlineData(EntityType.Wizard, true, 2, "ws:1:false", "", "Unplant{1 1,1 True}, HPChange{1 1 True}", 1)]
    [InlineData(EntityType.Wizard, true, 1, "ws:1:false", "", "Unplant{1 1,1 True}", 1)]
    [InlineData(EntityType.Wizard, true, 4, "ws:1:false", "", "Unplant{1 1,1 True}, HPChange{1 2 True}", 2)]
    [InlineData(EntityType.Wizard, true, 3, "ws:1:true", "Unit is already in a state of being planted.", "Plant{1 1,1 True}, HPChange{1 5 True}", 5)]
    [InlineData(EntityType.Wizard, false, 1, "ws:1:false", "Unit is already in a state of being unplanted.", "Unplant{1 1,1 True}", 1)]
    [InlineData(EntityType.Knight, false, 4, "ws:1:true", "", "Plant{1 1,1 True}, HPChange{1 6 True}", 6)] // no type check
    [InlineData(EntityType.Wizard, false, 1, "ws:77:true", "Unable to find planting unity", "", 1)]
    public void A_Wizard_gains_2_hp_when_planted_and_loses_them_when_unplanted_but_never_drops_below_1(
        EntityType type, bool planted, int hp, string text, string message, string nodes, int hpAfter)
    {
        Entity unit = Unit(type, 1, 1, 1);
        if (planted)
        {
            unit.Planted();
        }

        // Hit points are set last, so the row's value is the starting one whatever planting did to
        // the unit.
        GameState root = CommandBoard.With(unit.WithHp(hp));

        PushActionResult result = root.Play(text);

        Assert.Equal(message, result.ValidationError);
        // A row without nodes would leave a dangling comma after the cost, which the trim removes.
        Assert.Equal(("AnimoChange{4 1 True}, " + nodes).TrimEnd(',', ' '), Describe.Tree(result));
        Assert.Equal(hpAfter, result.NewGameState.UnitById(1).Hp);
        // The unit is flagged as having attacked even when the command was refused for its planted
        // state. Only the row with the unknown id 77 leaves unit 1 unflagged.
        bool unitFound = message != "Unable to find planting unity";
        Assert.Equal(unitFound, result.NewGameState.UnitById(1).HasAttackedThisTurn);
    }

    /// <summary>
    /// The unknown id 77 reports its own message at 0 energy, which shows that self-destruction
    /// skips the energy check altogether.
    /// </summary>
    [Theory]
    [InlineData(0, "ws:1:true", "Not enough energy for this action.")]
    [InlineData(0, "op:2:true", "Not enough energy for this action.")]
    [InlineData(0, "os:OctoTentacle:3,2:1:2", "Not enough energy for this action.")]
    [InlineData(0, "tm:3:4", "Not enough energy for this action.")]
    [InlineData(0, "ed:2", "")] // self-destruction is free
    [InlineData(0, "ed:77", "Unable to find planting unit.")]
    public void Every_ability_but_self_destruction_needs_a_point_of_energy(int energy, string text, string message)
    {
        GameState root = CommandBoard.With(
            Unit(EntityType.Wizard, 1, 1, 1), Unit(EntityType.Octo, 2, 2, 2), Unit(EntityType.Thrall, 3, 4, 2),
            Unit(EntityType.Scout, 4, 4, 3, player1: false)).WithEnergy(energy, 5);

        PushActionResult result = root.Play(text);

        Assert.Equal(message, result.ValidationError);
        // The cost is charged despite the refusal, taking the energy from 0 to -1;
        // self-destruction leaves it at 0.
        Assert.Equal(text.StartsWith("ed", StringComparison.Ordinal) ? 0 : -1, result.NewGameState.Player1Energy);
    }

    [Fact]
    public void A_Wizard_that_plants_cannot_attack_in_the_same_turn()
    {
        GameState root = CommandBoard.With(Unit(EntityType.Wizard, 1, 1, 1), Unit(EntityType.Knight, 2, 2, 2, player1: false));

        // Played on the same root as the attack below, because planting sets the flag that the
        // attack check reads.
        root.Play("ws:1:true");

        Assert.Equal("Unit has already attacked this turn.", root.Play("ae:1:2,2").ValidationError);
    }

    /// <summary>
    /// Unplanting removes tentacle 5 and, through it, 6, but leaves 7, whose parent 9 is not on the
    /// board. It does so without changing the Octo's hit points, unlike a Wizard's. In the unit
    /// texts the asterisk marks a planted unit.
    /// </summary>
    [Theory]
    [InlineData(false, "op:1:true", "", "Plant{1 1,1 True}", "1 Octo 1,1 P1 2/2 1 P*; 5 OctoTentacle 1,2 P1 1/1 1 ^1; 6 OctoTentacle 6,3 P1 1/1 1 ^5; 7 OctoTentacle 5,3 P1 1/1 1 ^9")]
    [InlineData(true, "op:1:true", "Unit is already in a state of being planted.", "Plant{1 1,1 True}", "1 Octo 1,1 P1 2/2 1 P*; 5 OctoTentacle 1,2 P1 1/1 1 ^1; 6 OctoTentacle 6,3 P1 1/1 1 ^5; 7 OctoTentacle 5,3 P1 1/1 1 ^9")]
    [InlineData(true, "op:1:false", "", "Unplant{1 1,1 True}, Die{5 1,2 Versai OctoTentacle True}, Die{6 6,3 Versai OctoTentacle True}", "1 Octo 1,1 P1 2/2 1 P; 7 OctoTentacle 5,3 P1 1/1 1 ^9")]
    [InlineData(true, "op:77:false", "Unable to find planting unit.", "", "1 Octo 1,1 P1 2/2 1 *; 5 OctoTentacle 1,2 P1 1/1 1 ^1; 6 OctoTentacle 6,3 P1 1/1 1 ^5; 7 OctoTentacle 5,3 P1 1/1 1 ^9")]
    public void Unplanting_an_Octo_removes_its_tentacles_and_theirs(bool planted, string text, string message, string nodes, string units)
    {
        Entity octo = Unit(EntityType.Octo, 1, 1, 1);
        if (planted)
        {
            octo.Planted();
        }

        GameState root = CommandBoard.With(octo,
            Unit(EntityType.OctoTentacle, 5, 1, 2).ChildOf(1), Unit(EntityType.OctoTentacle, 6, 6, 3).ChildOf(5), Unit(EntityType.OctoTentacle, 7, 5, 3).ChildOf(9));

        PushActionResult result = root.Play(text);

        Assert.Equal(message, result.ValidationError);
        Assert.Equal(("AnimoChange{4 1 True}, " + nodes).TrimEnd(',', ' '), Describe.Tree(result));
        Assert.Equal(units, Describe.Units(result.NewGameState).Split("; 900")[0]);
    }

    /// <summary>
    /// Unit 77 with the occupied tile (2,1) reports the missing spawner, and the tired Octo 2 with
    /// the same tile reports its earlier attack, so the tile is checked last.
    /// </summary>
    [Theory]
    [InlineData(5, "os:OctoTentacle:1,2:1:1", "")]
    [InlineData(5, "os:OctoTentacle:1,2:1:77", "Unable to find spawning unit")]
    [InlineData(5, "os:OctoTentacle:2,1:1:77", "Unable to find spawning unit")]
    [InlineData(5, "os:OctoTentacle:1,2:1:2", "Unit has already attacked this turn.")]
    [InlineData(5, "os:OctoTentacle:2,1:1:2", "Unit has already attacked this turn.")]
    [InlineData(5, "os:OctoTentacle:2,1:1:1", "An entity is already spawned in this position.")]
    [InlineData(5, "os:OctoTentacle:5,0:1:1", "An entity is already spawned in this position.")] // a base's own tile
    [InlineData(5, "os:OctoTentacle:4,1:1:1", "")] // its ring
    [InlineData(5, "os:OctoTentacle:-9,9:1:1", "")] // no distance or terrain check
    [InlineData(5, "os:OctoTentacle:3,1:1:1", "")]
    [InlineData(5, "os:Knight:6,3:0:3", "")] // any type, any side, any spawner
    public void Tentacle_spawn_checks_run_in_order_and_the_first_failure_is_recorded(int energy, string text, string message)
    {
        Entity tired = Unit(EntityType.Octo, 2, 5, 2);
        tired.HasAttackedThisTurn = true;
        GameState root = CommandBoard.With(
            Unit(EntityType.Octo, 1, 1, 1).Planted(), tired, Unit(EntityType.Scout, 3, 2, 1, player1: false), Unit(EntityType.Base, 4, 5, 0)).WithEnergy(energy, 5);

        Assert.Equal(message, root.Play(text).ValidationError);
    }

    /// <summary>
    /// The third field decides the side, 0 for player 2 and 1 for player 1, regardless of who is on
    /// turn. An unknown spawner does not prevent the spawn: the new unit simply keeps 77 as its
    /// parent id, and no unit is flagged.
    /// </summary>
    [Theory]
    [InlineData("os:OctoTentacle:1,2:0:1", "1000 OctoTentacle 1,2 P2 1/1 -1 ^1", true)]
    [InlineData("os:OctoTentacle:1,2:1:77", "1000 OctoTentacle 1,2 P1 1/1 1 ^77", false)]
    [InlineData("os:Knight:2,1:1:1", "1000 Knight 2,1 P1 4/4 1 ^1", true)]
    public void A_tentacle_spawn_makes_the_unit_for_the_side_named_in_the_text(string text, string unit, bool spawnerFlagged)
    {
        GameState root = CommandBoard.With(Unit(EntityType.Octo, 1, 1, 1));

        PushActionResult result = root.Play(text);

        // Type and position are taken from the command text itself to build the expected Spawn
        // node. Its last field is True even in the row that creates a unit for player 2.
        string[] fields = text.Split(':');
        Assert.Equal($"AnimoChange{{4 1 True}}, Spawn{{1000 {fields[1]} {fields[2]} True}}", Describe.Tree(result));
        Assert.Equal(unit, Describe.Unit(result.NewGameState.UnitById(1000)));
        Assert.Equal(spawnerFlagged, result.NewGameState.UnitById(1).HasAttackedThisTurn);
    }

    /// <summary>
    /// With both ids unknown the attacker is reported first. The tired Thrall 5 aiming at the
    /// distant Scout reports the range, so the range is checked before the earlier attack.
    /// </summary>
    [Theory]
    [InlineData(5, "tm:1:2", "")]
    [InlineData(0, "tm:1:2", "Not enough energy for this action.")]
    [InlineData(5, "tm:77:2", "Unable to find attacking unit")]
    [InlineData(5, "tm:77:77", "Unable to find attacking unit")]
    [InlineData(5, "tm:1:77", "Unable to find opposing unit")]
    [InlineData(5, "tm:1:3", "Opposing unit is outside of the attack range.")]
    [InlineData(5, "tm:5:3", "Opposing unit is outside of the attack range.")]
    [InlineData(5, "tm:5:6", "Unit has already attacked this turn.")]
    [InlineData(5, "tm:1:4", "Only an opposing unit can be attacked.")]
    [InlineData(5, "tm:4:1", "Only an opposing unit can be attacked.")]
    [InlineData(5, "tm:2:1", "Only an opposing unit can be attacked.")] // player 2's knight on player 1's turn
    [InlineData(5, "tm:6:1", "")] // any unit may take over one in its attack range
    public void Mind_control_checks_run_in_order_and_the_first_failure_is_recorded(int energy, string text, string message)
    {
        Entity tired = Unit(EntityType.Thrall, 5, 0, 0);
        tired.HasAttackedThisTurn = true;
        GameState root = CommandBoard.With(
            Unit(EntityType.Thrall, 1, 1, 1), Unit(EntityType.Knight, 2, 2, 1, player1: false), Unit(EntityType.Scout, 3, 5, 3, player1: false),
            Unit(EntityType.Scout, 4, 1, 2), tired, Unit(EntityType.Soldier, 6, 1, 0, player1: false)).WithEnergy(energy, 5);
        // Turn 1 belongs to player 2, which lets its Soldier 6 take over the Thrall as an opposing
        // unit; the other rows run on player 1's turn 0.
        root.CurrentTurnNumber = text == "tm:6:1" ? 1 : 0;

        Assert.Equal(message, root.Play(text).ValidationError);
    }

    [Fact]
    public void A_controlled_unit_changes_side_at_1_hp_facing_back_and_may_act_at_once()
    {
        // Planted and given a parent so that the test can show what a change of side leaves alone:
        // the Knight keeps both its planted state and parent 8, while side, hit points and facing
        // change from player 2, 4 and -1 to player 1, 1 and 1.
        Entity knight = Unit(EntityType.Knight, 2, 2, 1, player1: false).Planted();
        GameState root = CommandBoard.With(Unit(EntityType.Thrall, 1, 1, 1), knight.ChildOf(8));

        PushActionResult result = root.Play("tm:1:2");
        // Sent in the same turn, so it passes only if the converted Knight counts as player 1's
        // and is still free to act. The first result is read after this move and still has the
        // Knight at (2,1).
        PushActionResult move = root.Play("mc:2:3,2");

        Assert.Equal("AnimoChange{4 1 True}, ThrallConvertEntity{1 2}, HPChange{2 1 True}", Describe.Tree(result));
        Assert.Equal("1 Thrall 1,1 P1 1/1 1 A; 2 Knight 2,1 P1 1/4 1 * ^8", Describe.Units(result.NewGameState).Split("; 900")[0]);
        Assert.Equal("", move.ValidationError);
    }

    [Fact]
    public void Taking_over_the_enemy_base_wins_the_match()
    {
        // Built without the far bases, since base 901 would leave player 2 with a base and the
        // match would go on. Base 3 keeps player 1 in the match.
        GameState root = OnBoard(CommandBoard.Create(), Unit(EntityType.Thrall, 1, 1, 1), Unit(EntityType.Base, 2, 2, 1, player1: false), Unit(EntityType.Base, 3, 6, 3));

        PushActionResult result = root.Play("tm:1:2");

        Assert.Equal("AnimoChange{4 1 True}, ThrallConvertEntity{1 2}, HPChange{2 1 True}, DeclareWinner{True}", Describe.Tree(result));
        Assert.Equal(Player1Id, root.CurrentMatchData.WinningPlayerId);
    }

    [Fact]
    public void A_controlled_tentacle_still_goes_when_its_old_Octo_unplants()
    {
        // The tentacle changes side but keeps parent 3, and removal goes by that link and not by
        // side.
        GameState root = CommandBoard.With(
            Unit(EntityType.Thrall, 1, 1, 1), Unit(EntityType.OctoTentacle, 2, 2, 1, player1: false).ChildOf(3), Unit(EntityType.Octo, 3, 5, 3, player1: false).Planted());

        // The turn must pass to player 2, who owns the Octo, before it can be unplanted.
        root.PlayAll("tm:1:2", "et:");
        PushActionResult unplant = root.Play("op:3:false");

        Assert.Equal("AnimoChange{7 1 False}, Unplant{3 5,3 False}, Die{2 2,1 Versai OctoTentacle True}", Describe.Tree(unplant));
        Assert.DoesNotContain(unplant.NewGameState.Entities, e => e.EntityId == 2);
    }

    /// <summary>
    /// Destroying tentacle 5 takes its child 6 but not its sibling 7. Destroying the Octo takes all
    /// three tentacles, yet 7 vanishes without a Die node because it has no hit points left.
    /// </summary>
    [Theory]
    [InlineData("ed:5", "Die{5 1,2 Versai OctoTentacle True}, Die{6 6,3 Versai OctoTentacle True}", "1 Octo; 4 Knight; 7 OctoTentacle")]
    [InlineData("ed:1", "Die{1 1,1 Versai Octo True}, Die{5 1,2 Versai OctoTentacle True}, Die{6 6,3 Versai OctoTentacle True}", "4 Knight")] // 7 is at 0 hp: no node
    [InlineData("ed:4", "Die{4 4,2 Versai Knight True}", "1 Octo; 4 Knight; 5 OctoTentacle; 6 OctoTentacle; 7 OctoTentacle")] // stays on the board
    [InlineData("ed:77", "", "1 Octo; 4 Knight; 5 OctoTentacle; 6 OctoTentacle; 7 OctoTentacle")]
    public void A_self_destruct_is_free_and_takes_an_Octo_family_member_with_its_offspring(string text, string tree, string remaining)
    {
        GameState root = CommandBoard.With(
            Unit(EntityType.Octo, 1, 1, 1), Unit(EntityType.Knight, 4, 4, 2),
            Unit(EntityType.OctoTentacle, 5, 1, 2).ChildOf(1), Unit(EntityType.OctoTentacle, 6, 6, 3).ChildOf(5), Unit(EntityType.OctoTentacle, 7, 5, 3).ChildOf(1).WithHp(0));

        PushActionResult result = root.Play(text);

        Assert.Equal(tree, Describe.Tree(result));
        // Ids below 900 leave out the two far bases.
        Assert.Equal(remaining, string.Join("; ", result.NewGameState.Entities.Where(e => e.EntityId < 900).Select(e => $"{e.EntityId} {e.Type}")));
        Assert.Equal(5, result.NewGameState.Player1Energy);
    }

    /// <summary>
    /// Spawned units get ids from 1000 upwards, so a text can name a parent that does not exist
    /// yet: the first spawn names 1001, the id the second will receive. In the third row removal
    /// runs 1000, 1001, then Octo 1, and stops at the link back to 1000. In the last row the Octo
    /// stays although it descends from 1001, because it is the unit being unplanted and not its
    /// offspring.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "os:OctoTentacle:1,2:1:1000" }, "ed:1000", "Die{1000 1,2 Versai OctoTentacle True}", "1 Octo")] // its own parent
    [InlineData(0, new[] { "os:OctoTentacle:1,2:1:1001", "os:OctoTentacle:2,2:1:1000" }, "ed:1000", "Die{1000 1,2 Versai OctoTentacle True}, Die{1001 2,2 Versai OctoTentacle True}", "1 Octo")]
    [InlineData(1001, new[] { "os:OctoTentacle:1,2:1:1001", "os:OctoTentacle:2,2:1:1000" }, "ed:1000", "Die{1000 1,2 Versai OctoTentacle True}, Die{1001 2,2 Versai OctoTentacle True}, Die{1 1,1 Versai Octo True}", "")]
    [InlineData(1001, new[] { "os:OctoTentacle:1,2:1:1", "os:OctoTentacle:2,2:1:1000" }, "op:1:false", "AnimoChange{2 1 True}, Unplant{1 1,1 True}, Die{1000 1,2 Versai OctoTentacle True}, Die{1001 2,2 Versai OctoTentacle True}", "1 Octo")]
    public void Removing_offspring_ends_even_when_parents_form_a_cycle(int octoParent, string[] spawns, string text, string tree, string remaining)
    {
        // With parent 1001 the Octo descends from its own grandchild.
        GameState root = CommandBoard.With(Unit(EntityType.Octo, 1, 1, 1).Planted().ChildOf(octoParent));
        // A spawn naming a missing parent fails its check but still creates the unit, which is
        // what allows the cycle to be closed.
        root.PlayAll(spawns);

        PushActionResult result = root.Play(text);

        Assert.Equal(tree, Describe.Tree(result));
        Assert.Equal(remaining, string.Join("; ", result.NewGameState.Entities.Where(e => e.EntityId < 900).Select(e => $"{e.EntityId} {e.Type}")));
    }

    [Fact]
    public void Killing_a_unit_that_is_its_own_parent_ends()
    {
        GameState root = CommandBoard.With(Unit(EntityType.Soldier, 1, 1, 1));
        // The tentacle receives id 1000 and so becomes its own parent. It is spawned in player 2's
        // turn and for player 2, which makes it a legal target once the turn returns.
        root.PlayAll("et:", "os:OctoTentacle:2,1:0:1000", "et:");

        PushActionResult result = root.Play("ae:1:2,1");

        // One Die node and one refund, 9 to 10, show that the unit is not visited again as its own
        // offspring.
        Assert.Equal("AnimoChange{9 1 True}, AttackEntities{2,1 1}[Die{1000 2,1 Versai OctoTentacle False}[AnimoChange{10 -1 True}]]", Describe.Tree(result));
        Assert.DoesNotContain(result.NewGameState.Entities, e => e.EntityId == 1000);
    }
}
