/*
 * Covers the commands that end a turn, "et:" and "ff:", and the surrender, "sg:". Ending a turn
 * first lets the incoming side capture neutral bonus tiles under its units, then pays its income,
 * then clears the per-turn flags and raises the turn number. A surrender does none of this: it
 * only names the winner, which is kept in the match data and not in the new state.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class TurnAndSurrenderCommandTests
{
    /// <summary>
    /// The side is taken from the turn number: ending an even turn brings in player 2, ending an
    /// odd one player 1. Income is 5 and is added to a debt as well, so -3 becomes 2. After turn 0
    /// player 2 gets 0 and stays at 8.
    /// </summary>
    [Theory]
    [InlineData(0, "et:", 5, 8, "AnimoChange{8 0 False}, EndTurn{False False}", 5, 8)]
    [InlineData(1, "et:", 5, 8, "AnimoChange{10 5 True}, EndTurn{True False}", 10, 8)]
    [InlineData(2, "ff:", 0, -3, "AnimoChange{2 5 False}, EndTurn{False False}", 0, 2)]
    [InlineData(7, "ff:", -4, 0, "AnimoChange{1 5 True}, EndTurn{True False}", 1, 0)]
    public void Ending_a_turn_gives_the_incoming_side_its_income_but_player_2_none_after_turn_0(
        int turn, string text, int p1Energy, int p2Energy, string tree, int p1After, int p2After)
    {
        GameState root = CommandBoard.With().WithEnergy(p1Energy, p2Energy);
        root.CurrentTurnNumber = turn;

        PushActionResult result = root.Play(text);

        Assert.Equal("", result.ValidationError);
        Assert.Equal(tree, Describe.Tree(result));
        Assert.Equal((p1After, p2After, turn + 1), (result.NewGameState.Player1Energy, result.NewGameState.Player2Energy, result.NewGameState.CurrentTurnNumber));
    }

    /// <summary>
    /// Turn 0 ends here, so the basic income is 0 and a gain can only come from the tile. A tile
    /// captured at this moment already pays: 8 becomes 9. Unlike a move onto the tile, standing
    /// there does not weaken an enemy hold.
    /// </summary>
    [Theory]
    [InlineData(OwningForce.None, false, "ChangeOwner{Player2 2,2}, AnimoChange{9 1 False}", OwningForce.Player2)]
    [InlineData(OwningForce.Player2, false, "AnimoChange{9 1 False}", OwningForce.Player2)]
    [InlineData(OwningForce.Player1, false, "AnimoChange{8 0 False}", OwningForce.Player1)] // the enemy's hold stands
    [InlineData(OwningForce.None, true, "AnimoChange{8 0 False}", OwningForce.None)] // the outgoing side's unit takes nothing
    public void At_the_end_of_a_turn_the_incoming_side_captures_the_neutral_bonus_tiles_it_stands_on(
        OwningForce before, bool standerIsPlayer1, string gains, OwningForce after)
    {
        GameState root = CommandBoard.With(Unit(EntityType.Scout, 1, 2, 2, standerIsPlayer1));
        root.SetBonusTileOwner(new Position(2, 2), before);

        PushActionResult result = root.Play("et:");

        Assert.Equal(gains + ", EndTurn{False False}", Describe.Tree(result));
        Assert.Equal(after, result.NewGameState.animoTileOwnerLookup[new Position(2, 2)]);
    }

    [Fact]
    public void Ending_a_turn_clears_every_per_turn_flag_and_spawn_flag_but_keeps_stances()
    {
        Entity busy = Unit(EntityType.Wizard, 1, 1, 1).Planted();
        busy.HasMovedThisTurn = busy.HasAttackedThisTurn = busy.HasPlantedThisTurn = busy.HasHealedThisTurn = true;
        GameState root = CommandBoard.With(busy);
        root.MarkSpawned(new Position(0, 3), true);
        root.MarkSpawned(new Position(6, 0), true);

        GameState after = root.Play("et:").NewGameState;

        // No letters remain after the stance mark, though the Wizard belongs to the side whose
        // turn just ended. The spawn flags of both sides' tiles are cleared as well.
        Assert.Equal("1 Wizard 1,1 P1 3/1 1 *", Describe.Unit(after.UnitById(1)));
        Assert.All(after.spawnTileHasSpawnedLookup.Values, Assert.False);
    }

    [Fact]
    public void Turns_count_every_end_of_turn_and_forfeit()
    {
        // The move in between must not count, even though it is in the same history.
        GameState root = Load(0, "et:", "ff:", "mc:1:-3,-3", "et:");

        Assert.Equal(3, root.TotalCompletedTurns);
        Assert.Equal(3, root.GetLatestState().CurrentTurnNumber);
    }

    [Theory]
    [InlineData("sg:1", Player2Id, "DeclareWinner{False}")]
    [InlineData("sg:0", Player1Id, "DeclareWinner{True}")]
    public void A_surrender_makes_the_other_side_the_winner_at_any_turn_and_energy(string text, string winner, string tree)
    {
        GameState root = CommandBoard.With(Unit(EntityType.Scout, 1, 1, 1)).WithEnergy(0, 0);
        // Turn 3 is player 2's, so "sg:1" shows that a side can give up outside its own turn.
        // Energy of 0 does not matter, since nothing is charged.
        root.CurrentTurnNumber = 3;

        PushActionResult result = root.Play(text);

        Assert.Equal(("", tree, winner), (result.ValidationError, Describe.Tree(result), root.CurrentMatchData.WinningPlayerId));
        Assert.Equal((0, 0, 3), (result.NewGameState.Player1Energy, result.NewGameState.Player2Energy, result.NewGameState.CurrentTurnNumber));
    }

    [Fact]
    public void A_surrender_replaces_a_winner_already_named()
    {
        GameState root = OnBoard(CommandBoard.Create(),
            Unit(EntityType.Knight, 1, 1, 1), Unit(EntityType.Base, 2, 2, 1, player1: false).WithHp(3), Unit(EntityType.Base, 3, 6, 3));

        // The Knight's attack brings down a base with 3 hp, which makes player 1 the winner before
        // the surrender is played.
        root.Play("ae:1:2,1");
        Assert.Equal(Player1Id, root.CurrentMatchData.WinningPlayerId);
        PushActionResult surrender = root.Play("sg:1");

        Assert.Equal(Player2Id, root.CurrentMatchData.WinningPlayerId);
        Assert.Equal("DeclareWinner{False}", Describe.Tree(surrender));
    }
}
