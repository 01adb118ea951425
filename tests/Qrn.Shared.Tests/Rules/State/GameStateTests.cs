/*
 * Checks how a match's state is loaded, copied, queried and won, mostly from root states built by
 * MatchFixture on a real map or a small drawn board. Commands go in as text through Play, which is
 * called on the root each time, and the effects are read from the returned result, from the root
 * or from the match record. The record is shared state: a winner or a joining player written to it
 * through one state is seen by the others. Describe turns states and change trees into text, so
 * many expectations are exact strings whose order matters.
 */
using System.Globalization;
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.Board;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.State;

public class GameStateTests
{
    // x 0..5; player 1 spawns at (0,2), player 2 at (5,0); a bonus tile at (2,2).
    private static MapCore Board() => BoardFixture.Draw(0, 2,
        "1.B...",
        "......",
        ".....2");

    /// <summary>
    /// Each row gives a real map's id, the number expected after "last" in the header, and the
    /// spawn and bonus tiles in the order the state text prints them. A map whose tiles are listed
    /// in another order would fail even with the same tiles.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "-4,-1=False 4,-1=False", "-3,1=None 3,1=None")]
    [InlineData(1, 12, "-3,-2=False -6,3=False 3,3=False 6,-1=False", "-5,4=None 0,-1=None 0,3=None 5,-3=None")]
    [InlineData(2, 10, "-10,3=False -5,-3=False 5,-3=False 10,3=False", "-6,3=None 0,-4=None 6,3=None")]
    public void A_new_match_gives_player_1_the_first_turn_with_5_energy_against_8(int mapId, int units, string spawnFlags, string bonusOwners)
    {
        GameState root = Load(mapId);

        // The state text is read by line index: 0 holds the counters, 2 the spawn flags and 3 the
        // bonus tile owners. Changing the line layout in Describe.State breaks these checks
        // without any rule having changed.
        Assert.Equal($"turn 0 action 0 last {units} energy 5/8 next 1000", Describe.State(root).Split('\n')[0]);
        Assert.Equal(spawnFlags, Describe.State(root).Split('\n')[2]);
        Assert.Equal(bonusOwners, Describe.State(root).Split('\n')[3]);
        Assert.True(root.IsPlayer1Turn);
        // With no commands in the log, the root is its own initial state, so both ways of asking
        // must return the very same object and not an equal copy.
        Assert.Same(root, root.InitialState);
        Assert.Same(root, root.GetInitialState());
        Assert.Empty(root.ActionHistory);
        Assert.False(root.IsGameOver);
    }

    [Fact]
    public void A_bonus_tile_starts_held_by_the_side_standing_on_it()
    {
        // Player 2's scout is placed on the B tile at (2,2). No command is played, so the owner
        // must already be worked out while the state loads.
        GameState root = OnBoard(Board(), Unit(EntityType.Scout, 1, 2, 2, player1: false));

        Assert.Equal(OwningForce.Player2, root.animoTileOwnerLookup[new Position(2, 2)]);
    }

    [Fact]
    public void A_match_record_without_a_command_list_loads_as_a_match_without_commands()
    {
        // A null list reaches the loader as null here, unlike the Load overload with params, which
        // passes an empty list.
        GameState root = Load(Record(1, commands: null));

        Assert.Empty(root.ActionHistory);
        Assert.Equal(0, root.GetLatestState().CurrentActionId);
    }

    [Fact]
    public void An_unreadable_stored_command_stops_the_load()
    {
        // The first command, "et:", is one that loads elsewhere in these tests, so the failure
        // comes from "zz:1". The exception leaves Load itself, so no partly replayed match is
        // returned.
        Assert.Throws<KeyNotFoundException>(() => Load(0, "et:", "zz:1"));
    }

    [Fact]
    public void Changing_a_clone_leaves_its_source_untouched()
    {
        GameState root = OnBoard(Board(), Unit(EntityType.Soldier, 1, 1, 1));
        // The highlight is set before the clone is made, so that the last assertion can show that
        // Clone gives the tile its Default mode again and does not carry CanMoveTo over.
        root.Map.Tiles[new Position(1, 1)].CurrentMode = TileMode.CanMoveTo;
        // The text is taken before the clone exists and compared after each kind of change has
        // been made to the clone: position, hit points, flags, energy, spawn flag, tile owner and
        // a new unit.
        string before = Describe.State(root);

        GameState clone = root.Clone();
        clone.UnitById(1).Position = new Position(3, 1);
        clone.UnitById(1).SetHp(1);
        clone.UnitById(1).HasMovedThisTurn = true;
        clone.WithEnergy(0, 0);
        clone.MarkSpawned(new Position(0, 2), true);
        clone.SetBonusTileOwner(new Position(2, 2), OwningForce.Player1);
        clone.SpawnEntity(EntityType.Scout, new Position(4, 1), false);

        Assert.Equal(before, Describe.State(root));
        // A clone keeps pointing at the root it came from as its initial state; it does not become
        // a new starting point.
        Assert.Same(root, clone.InitialState);
        Assert.Equal(TileMode.Default, root.Clone().Map.Tiles[new Position(1, 1)].CurrentMode);
    }

    /// <summary>
    /// Every listing removes at most one occurrence, from the front. From 1 2 3 2, listing "2"
    /// leaves 1 3 2 and "2 2" leaves 1 3; a third "2" finds nothing and is ignored, as is unit 9.
    /// </summary>
    [Theory]
    [InlineData("", "1 2 3 2")]
    [InlineData("2", "1 3 2")]
    [InlineData("2 2", "1 3")]
    [InlineData("2 2 2", "1 3")]
    [InlineData("3 1", "2 2")]
    [InlineData("9", "1 2 3 2")]
    public void Removing_units_takes_out_the_first_remaining_occurrence_of_each_listed_unit(string listed, string left)
    {
        // The second unit stands on the board twice; unit 9 is not on it.
        Entity one = Unit(EntityType.Soldier, 1, 1, 1);
        Entity two = Unit(EntityType.Scout, 2, 2, 1);
        Entity three = Unit(EntityType.Knight, 3, 3, 1);
        var byId = new Dictionary<string, Entity> { ["1"] = one, ["2"] = two, ["3"] = three, ["9"] = Unit(EntityType.Scout, 9, 4, 0) };
        GameState root = OnBoard(Board(), one, two, three, two);

        // RemoveEmptyEntries makes the empty string an empty list; without it the lookup would be
        // asked for the key "" and throw.
        root.RemoveEntities(listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(id => byId[id]).ToList());

        Assert.Equal(left, string.Join(' ', root.Entities.Select(e => e.EntityId)));
    }

    [Theory]
    [InlineData(1, 1, OwningForce.Player1)]
    [InlineData(4, 1, OwningForce.Player2)]
    [InlineData(4, 2, OwningForce.None)] // ring of player 2's base
    [InlineData(3, 0, OwningForce.None)]
    [InlineData(9, 9, OwningForce.None)]
    public void A_tile_is_occupied_only_by_a_unit_standing_exactly_on_it(int x, int y, OwningForce expected)
    {
        // OnBoard gives the base its ring of occupied tiles, which is why (4,2) is a real test:
        // the ring must not count as occupation here. The position (9,9) is off the board and
        // gives None instead of throwing.
        GameState root = OnBoard(Board(), Unit(EntityType.Soldier, 1, 1, 1), Unit(EntityType.Base, 2, 4, 1, player1: false));

        Assert.Equal(expected, root.GetTileOccupant(new Position(x, y)));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Spawn_flags_exist_only_for_spawn_tiles(string culture)
    {
        // The drawn board covers x -2..-1 and y 0..-1, with its only spawn tile at (-2,0). The
        // negative coordinates matter, because number formatting can take its minus sign from the
        // current culture, and the messages below must read the same in each one.
        GameState root = OnBoard(BoardFixture.Draw(-2, 0, "1.", ".."));
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var has = Assert.Throws<InvalidOperationException>(() => root.HasSpawned(new Position(-1, -1)));
            var mark = Assert.Throws<InvalidOperationException>(() => root.MarkSpawned(new Position(-2, -1), true));

            Assert.Equal("No spawner at position -1,-1", has.Message);
            Assert.Equal("No spawner at position -2,-1", mark.Message);
        }
        finally
        {
            // The culture is restored even when an assertion fails, so that code running later in
            // the same context does not inherit it.
            CultureInfo.CurrentCulture = saved;
        }

        root.MarkSpawned(new Position(-2, 0), true);
        Assert.True(root.HasSpawned(new Position(-2, 0)));
    }

    [Theory]
    [InlineData(0, Player1Id, true, true, Player2Id)]
    [InlineData(0, Player2Id, false, false, Player1Id)]
    [InlineData(1, Player2Id, false, true, Player1Id)]
    [InlineData(1, "stranger", false, true, Player1Id)] // anyone but player 1 counts as player 2
    public void Turns_alternate_between_even_and_odd_turn_numbers(int turn, string playerId, bool isPlayer1, bool myTurn, string opponent)
    {
        GameState root = Load(0);
        // The turn number is set directly, without playing a command. Even numbers belong to
        // player 1 and odd ones to player 2, so on turn 1 the id of player 2 is told it is its
        // turn.
        root.CurrentTurnNumber = turn;

        Assert.Equal(isPlayer1, root.IAmPlayer1(playerId));
        Assert.Equal(myTurn, root.IsMyTurn(playerId));
        Assert.Equal(opponent, root.OpponentId(playerId));
        Assert.Equal(turn % 2 == 0, root.IsMyTurn(true));
        Assert.Equal(turn % 2 == 1, root.IsMyTurn(false));
    }

    [Fact]
    public void Joining_player_2_writes_the_shared_record()
    {
        var record = Record(0);
        record.Player2Id = null;
        var board = new MapCore(InitialStateProvider.GetMapTileset(0));
        // The record is passed in by this test and kept in a local, so it can be checked
        // afterwards for what the state wrote to it.
        GameState root = GameState.LoadInitialState(record, StartingUnits(0), board);
        GameState later = root.Play("et:").NewGameState;

        // The join goes through the state after a command, not through the root. The root still
        // answers with the new name, because both read the same record.
        later.JoinPlayer2("newcomer");

        Assert.Equal("newcomer", record.Player2Id);
        Assert.Equal("newcomer", root.OpponentId(Player1Id));
    }

    /// <summary>
    /// The two flags are the expected answers for player 1 and player 2 winning. Player 2 spawns at
    /// (5,0): with only its base left, it loses when player 1's scout stands there, but not when
    /// the tile is free or held by its own scout. With no bases at all, both answers are true.
    /// </summary>
    public static TheoryData<string, Entity[], bool, bool> VictoryCases => new()
    {
        { "enemy base at 0 hp", [Unit(EntityType.Base, 1, 1, 1), Unit(EntityType.Base, 2, 4, 1, false).WithHp(0), Unit(EntityType.Scout, 3, 3, 0, false)], true, false },
        { "no enemy base at all", [Unit(EntityType.Base, 1, 1, 1), Unit(EntityType.Scout, 3, 3, 0, false)], true, false },
        { "enemy has only its base, spawn tile free", [Unit(EntityType.Base, 1, 1, 1), Unit(EntityType.Base, 2, 4, 1, false), Unit(EntityType.Scout, 3, 0, 2)], false, false },
        { "enemy has only its base, spawn tile stood on", [Unit(EntityType.Base, 1, 1, 1), Unit(EntityType.Base, 2, 3, 1, false), Unit(EntityType.Scout, 3, 5, 0)], true, false },
        { "enemy's own unit stands on its spawn tile", [Unit(EntityType.Base, 1, 1, 1), Unit(EntityType.Base, 2, 3, 1, false), Unit(EntityType.Scout, 3, 5, 0, false)], false, false },
        { "no bases at all", [Unit(EntityType.Scout, 3, 5, 0)], true, true },
        { "both bases alive", [Unit(EntityType.Base, 1, 1, 1), Unit(EntityType.Base, 2, 4, 1, false)], false, false },
    };

    [Theory]
    [MemberData(nameof(VictoryCases))]
    public void A_side_wins_when_the_enemy_base_is_gone_or_the_enemy_can_never_spawn_again(
        string situation, Entity[] units, bool player1Won, bool player2Won)
    {
        GameState root = OnBoard(Board(), units);

        // The second argument picks the side being tested as winner. The situation text is passed
        // as the message so that a failure names its row.
        Assert.True(player1Won == GameState.CheckForVictory(root, true), situation);
        Assert.True(player2Won == GameState.CheckForVictory(root, false), situation);
    }

    [Theory]
    [InlineData(0, Player1Id, true)]
    [InlineData(1, Player1Id, true)]
    public void When_both_sides_meet_a_victory_condition_player_1_wins(int turn, string winner, bool winnerNode)
    {
        // A lone scout and no bases make the condition true for both sides, as in the last but one
        // victory case. The result must be player 1 whether player 1 (turn 0) or player 2 (turn 1)
        // ends the turn.
        GameState root = OnBoard(Board(), Unit(EntityType.Scout, 1, 1, 1));
        root.CurrentTurnNumber = turn;

        PushActionResult result = root.Play("et:");

        Assert.Equal(winner, root.CurrentMatchData.WinningPlayerId);
        Assert.EndsWith($"DeclareWinner{{{winnerNode}}}", Describe.Tree(result));
        Assert.True(result.NewGameState.IsGameOver);
        Assert.True(root.IsGameOver);
    }

    [Theory]
    [InlineData(0, Player2Id, "DeclareWinner{False}")] // player 1 ends its turn without a base of its own
    [InlineData(1, Player2Id, "DeclareWinner{False}")]
    public void The_side_whose_condition_holds_wins_whoever_acted(int turn, string winner, string winnerNode)
    {
        // Only player 2's condition holds: player 1 has no base, while player 2 has a living base
        // and a scout. The two rows change who acts, and the winner must stay the same.
        GameState root = OnBoard(Board(), Unit(EntityType.Scout, 1, 1, 1), Unit(EntityType.Base, 2, 4, 1, false), Unit(EntityType.Scout, 3, 3, 0, false));
        root.CurrentTurnNumber = turn;

        PushActionResult result = root.Play("et:");

        Assert.Equal(winner, root.CurrentMatchData.WinningPlayerId);
        Assert.EndsWith(winnerNode, Describe.Tree(result));
    }

    [Fact]
    public void Once_a_winner_is_named_no_victory_test_runs()
    {
        var record = Record(0, ["et:"]);
        record.WinningPlayerId = "decided-elsewhere";
        var board = Board();
        // Loading replays the stored "et:". The lone scout would satisfy both victory conditions,
        // so a missing DeclareWinner node shows that the name already in the record stopped the
        // test.
        GameState root = GameState.LoadInitialState(record, [Unit(EntityType.Scout, 1, 1, 1)], board);

        Assert.DoesNotContain("DeclareWinner", Describe.Tree(root.ActionHistory[0]));
        Assert.Equal("decided-elsewhere", record.WinningPlayerId);
    }

    [Fact]
    public void Destroying_the_enemy_base_wins_at_once_and_later_commands_still_apply()
    {
        // The knight deals 3 damage and the enemy base has 3 hit points, so one attack brings it
        // to 0. Player 2's scout stays alive, so the win comes from the lost base and not from
        // player 2 having nothing left but a base.
        GameState root = OnBoard(Board(),
            Unit(EntityType.Base, 1, 0, 0), Unit(EntityType.Knight, 2, 2, 1), Unit(EntityType.Base, 3, 3, 1, false).WithHp(3), Unit(EntityType.Scout, 4, 5, 2, false));

        PushActionResult kill = root.Play("ae:2:3,1");
        // This command is also played on the root, yet it applies after the kill. The knight moves
        // to (2,0) as usual, and no second winner node is added because the record already names
        // one.
        PushActionResult after = root.Play("mc:2:2,0");

        Assert.Equal(Player1Id, root.CurrentMatchData.WinningPlayerId);
        Assert.EndsWith("DeclareWinner{True}", Describe.Tree(kill));
        Assert.DoesNotContain("DeclareWinner", Describe.Tree(after));
        Assert.Equal(new Position(2, 0), after.NewGameState.UnitById(2).Position);
    }
}
