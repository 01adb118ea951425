/*
 * Plays move commands, written "mc:unit:x,y", and compares the recorded message, the visual
 * changes and the resulting units. A broken rule only sets the message: the point of energy is
 * still charged, and a unit that can be found still goes to the given position. Entering a bonus
 * tile also changes who holds it, and there the turn number decides which side acts.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class MoveCommandTests
{
    private static GameState Skirmish(int energy = 5)
    {
        // Unit 4 has its move used up. "mc:4:6,3" is also out of reach, so its message shows that
        // range is checked before the used move.
        Entity tired = Unit(EntityType.Scout, 4, 0, 0);
        tired.HasMovedThisTurn = true;
        return CommandBoard.With(
            Unit(EntityType.Soldier, 1, 1, 2),
            Unit(EntityType.Knight, 2, 4, 2, player1: false),
            Unit(EntityType.Base, 3, 5, 0),
            tired).WithEnergy(energy, 5);
    }

    /// <summary>
    /// Rows that break two rules fix the order. Unit 99 aimed at the taken tile 4,2 reports the
    /// missing unit, and the same command with no energy reports the energy first.
    /// </summary>
    [Theory]
    [InlineData(5, "mc:1:2,1", "")]
    [InlineData(1, "mc:1:2,1", "")]
    [InlineData(0, "mc:1:2,1", "Not enough energy for this action.")]
    [InlineData(0, "mc:99:4,2", "Not enough energy for this action.")]
    [InlineData(5, "mc:99:4,2", "Unable to find moving unit")]
    [InlineData(5, "mc:1:4,2", "Position is already occupied by another unit.")]
    [InlineData(5, "mc:1:4,1", "Position is already occupied by another unit.")] // ring of a base
    [InlineData(5, "mc:1:1,2", "Position is already occupied by another unit.")] // its own tile
    [InlineData(5, "mc:1:3,1", "Destination is outside of the move range.")] // hole
    [InlineData(5, "mc:1:3,3", "Destination is outside of the move range.")] // obstacle
    [InlineData(5, "mc:1:6,3", "Destination is outside of the move range.")]
    [InlineData(5, "mc:1:9,9", "Destination is outside of the move range.")]
    [InlineData(5, "mc:4:1,0", "Unit has already moved this turn.")]
    [InlineData(5, "mc:4:6,3", "Destination is outside of the move range.")]
    [InlineData(5, "mc:2:4,3", "")] // the rules do not ask whose unit it is
    public void Move_checks_run_in_order_and_the_first_failure_is_recorded(int energy, string text, string message)
    {
        PushActionResult result = Skirmish(energy).Play(text);

        Assert.Equal(message, result.ValidationError);
        Assert.Equal(message.Length == 0, result.Legal);
    }

    /// <summary>
    /// The number before the M follows the x direction of the step: from 1,2 a move to 0,2 gives
    /// -1, a move to 2,1 gives 1, and a move to 1,0, with x unchanged, keeps the 1 it had.
    /// </summary>
    [Theory]
    [InlineData("mc:1:2,1", "AnimoChange{4 1 True}, MoveEntities{1 1,2 2,1 True}", "1 Soldier 2,1 P1 3/3 1 M")]
    [InlineData("mc:1:0,2", "AnimoChange{4 1 True}, MoveEntities{1 1,2 0,2 True}", "1 Soldier 0,2 P1 3/3 -1 M")]
    [InlineData("mc:1:1,0", "AnimoChange{4 1 True}, MoveEntities{1 1,2 1,0 True}", "1 Soldier 1,0 P1 3/3 1 M")]
    [InlineData("mc:1:6,3", "AnimoChange{4 1 True}, MoveEntities{1 1,2 6,3 True}", "1 Soldier 6,3 P1 3/3 1 M")] // illegal, still moves
    [InlineData("mc:1:-5,9", "AnimoChange{4 1 True}, MoveEntities{1 1,2 -5,9 True}", "1 Soldier -5,9 P1 3/3 -1 M")] // off the board
    [InlineData("mc:99:2,1", "AnimoChange{4 1 True}", null)]
    public void A_move_charges_one_point_and_moves_the_unit_even_when_illegal(string text, string tree, string? unit)
    {
        GameState root = Skirmish();
        PushActionResult result = root.Play(text);

        Assert.Equal(tree, Describe.Tree(result));
        Assert.Equal(4, result.NewGameState.Player1Energy);
        if (unit is not null)
        {
            Assert.Equal(unit, Describe.Unit(result.NewGameState.UnitById(1)));
        }

        // The root must still show unit 1 where it began, since Play puts its changes into a new
        // state and leaves the units of the earlier one alone.
        Assert.Equal("1 Soldier 1,2 P1 3/3 1", Describe.Unit(root.UnitById(1)));
    }

    [Theory]
    [InlineData(0, OwningForce.None, OwningForce.Player1)]
    [InlineData(0, OwningForce.Player1, OwningForce.Player1)]
    [InlineData(0, OwningForce.Player2, OwningForce.None)]
    [InlineData(1, OwningForce.None, OwningForce.Player2)]
    [InlineData(1, OwningForce.Player2, OwningForce.Player2)]
    [InlineData(1, OwningForce.Player1, OwningForce.None)]
    public void Stepping_on_a_bonus_tile_claims_it_or_neutralises_the_enemy_hold(int turn, OwningForce before, OwningForce after)
    {
        GameState root = Skirmish();
        // The mover is player 1's unit in each row, but on turn 1 the tile goes to player 2 and
        // player 2 pays. An enemy hold drops to None first, so taking such a tile needs a further
        // claim.
        root.CurrentTurnNumber = turn;
        root.SetBonusTileOwner(new Position(2, 2), before);

        PushActionResult result = root.Play("mc:1:2,2");

        Assert.Equal(after, result.NewGameState.animoTileOwnerLookup[new Position(2, 2)]);
        bool p1 = turn == 0;
        // ChangeOwner is expected even where the holder stays the same, as in the Player1 to
        // Player1 row.
        Assert.Equal($"AnimoChange{{4 1 {p1}}}, MoveEntities{{1 1,2 2,2 {p1}}}[ChangeOwner{{{after} 2,2}}]", Describe.Tree(result));
    }
}
