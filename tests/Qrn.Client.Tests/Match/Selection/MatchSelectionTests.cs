/*
 * Plays taps, icon presses and confirmations on a MatchSelection and checks the marks, icons and
 * commands that come out. Most tests begin with Select, which taps one of player 1's units on a
 * shown state; Marks then tells which tiles can be moved to, attacked or healed. A selection only
 * builds commands and does not touch the match, so tests that need a new state pass the command to
 * root.MakeChoice and fetch the latest state again. That call also shows whether the rules accept
 * what the selection offered.
 */
using Qrn.Client.Match.Selection;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Selection;

public class MatchSelectionTests
{
    private static Position P(int x, int y) => new(x, y);

    /// <summary>
    /// Asserting the first tap keeps a later check for empty marks from passing just because
    /// nothing had been selected.
    /// </summary>
    private static MatchSelection Select(GameState shown, Position unit)
    {
        var selection = new MatchSelection(shown, iAmPlayer1: true);
        Assert.Equal(TapOutcome.UnitSelected, selection.Tap(unit));
        return selection;
    }

    [Fact]
    public void Marks_live_on_a_copy_and_never_on_the_shown_state()
    {
        GameState shown = DesertStart();
        MatchSelection selection = Select(shown, P(-5, 2));

        // The expected tiles come straight from the map's range query with a range of 2, less
        // obstacles and holes. Both lists are sorted because their order is not part of what is
        // tested.
        List<Position> expected = shown.Map.GetTilesInMoveRange(P(-5, 2), 2, true, shown)
            .Where(p => shown.Map.Tiles[p].Type is not (TileType.Obstacle or TileType.Hole))
            .ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.OrderBy(p => (p.x, p.y)), selection.Marks.TilesIn(TileMode.CanMoveTo).OrderBy(p => (p.x, p.y)));
        // The shown state and the initial state behind it are read again elsewhere, so a mode left
        // on either map would turn up as a stray mark.
        Assert.All(shown.Map.Tiles.Values, t => Assert.Equal(TileMode.Default, t.CurrentMode));
        Assert.All(shown.InitialState.Map.Tiles.Values, t => Assert.Equal(TileMode.Default, t.CurrentMode));
    }

    /// <summary>
    /// All three tiles give the same outcome. The last row matters most: a spawn tile opens the
    /// picker only for its owner.
    /// </summary>
    [Theory]
    [InlineData(3, -2, "an enemy unit outside any mark")]
    [InlineData(0, 0, "a plain tile outside any mark")]
    [InlineData(4, -1, "the enemy's spawn tile")]
    public void Tapping_outside_the_marks_clears_the_selection(int x, int y, string _)
    {
        MatchSelection selection = Select(DesertStart(), P(-5, 2));

        Assert.Equal(TapOutcome.Deselected, selection.Tap(P(x, y)));
        Assert.Null(selection.SelectedEntity);
        Assert.Empty(selection.Marks.TilesIn(TileMode.CanMoveTo));
        Assert.Empty(selection.Marks.Icons);
    }

    /// <summary>
    /// Columns are the name, the units, the acting unit's tile, the target tile and the command
    /// type. Equal tiles mean an action on the unit itself. Planting and unplanting share one
    /// command type, and the tentacle rows place the planted octo 20 as the parent of tentacle 22.
    /// </summary>
    public static TheoryData<string, Entity[], Position, Position, Type> Commands() => new()
    {
        { "move", [Unit(EntityType.Soldier, 20, 1, 0)], P(1, 0), P(1, 2), typeof(MoveCharacterAction) },
        { "attack", [Unit(EntityType.Soldier, 20, 1, 0), Unit(EntityType.Scout, 21, 1, 1, false)], P(1, 0), P(1, 1), typeof(AttackEntityAction) },
        { "heal", [Unit(EntityType.Healer, 20, 1, 0), Unit(EntityType.Soldier, 21, 1, 1).Hurt()], P(1, 0), P(1, 1), typeof(HealEntityAction) },
        { "thrall mind control", [Unit(EntityType.Thrall, 20, 1, 0), Unit(EntityType.Scout, 21, 1, 1, false)], P(1, 0), P(1, 1), typeof(ThrallMindControlAction) },
        { "wizard plant", [Unit(EntityType.Wizard, 20, 1, 0)], P(1, 0), P(1, 0), typeof(WizardPlantAction) },
        { "wizard unplant", [Unit(EntityType.Wizard, 20, 1, 0).Planted()], P(1, 0), P(1, 0), typeof(WizardPlantAction) },
        { "planted wizard strike", [Unit(EntityType.Wizard, 20, 1, -2).Planted(), Unit(EntityType.Scout, 21, 1, 0, false)], P(1, -2), P(1, 0), typeof(AttackEntityAction) },
        { "octo plant", [Unit(EntityType.Octo, 20, 1, 0)], P(1, 0), P(1, 0), typeof(OctoPlantAction) },
        { "planted octo places a tentacle", [Unit(EntityType.Octo, 20, 1, 0).Planted()], P(1, 0), P(1, 2), typeof(OctoSpawnTentacleAction) },
        { "tentacle attacks an enemy", [Unit(EntityType.Octo, 20, -1, 0).Planted(), Unit(EntityType.OctoTentacle, 22, 1, 0).Child(20), Unit(EntityType.Scout, 21, 1, 1, false)], P(1, 0), P(1, 1), typeof(AttackEntityAction) },
        { "tentacle grows on an empty tile", [Unit(EntityType.Octo, 20, -1, 0).Planted(), Unit(EntityType.OctoTentacle, 22, 1, 0).Child(20)], P(1, 0), P(1, -2), typeof(OctoSpawnTentacleAction) },
        { "tentacle destroys itself", [Unit(EntityType.Octo, 20, -1, 0).Planted(), Unit(EntityType.OctoTentacle, 22, 1, 0).Child(20)], P(1, 0), P(1, 0), typeof(EntityDestroySelfAction) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_confirmed_action_builds_its_command_and_the_rules_accept_it(
        string _, Entity[] units, Position unit, Position target, Type expected)
    {
        GameState root = Desert(units);
        // The selection works on the latest state while the root stays outside it, so the match
        // changes only through the command checked below.
        var selection = new MatchSelection(root.GetLatestState(), iAmPlayer1: true);

        GameStateAction? command = selection.Command(unit, target);

        Assert.IsType(expected, command);
        // Going through text and back proves that the serialized form keeps all the rules need; a
        // field lost on the way would make the command illegal or different.
        PushActionResult result = root.MakeChoice(GameStateAction.Deserialize(command!.Serialize()));
        Assert.True(result.Legal, result.ValidationError);
        // Confirming also ends the selection, so the same command cannot be confirmed twice.
        Assert.Null(selection.SelectedEntity);
        Assert.Empty(selection.Marks.Icons);
    }

    [Fact]
    public void A_planted_wizard_offers_unplant_and_targets_but_no_moves_and_an_unplanted_one_the_opposite()
    {
        Entity enemy = Unit(EntityType.Scout, 21, 1, 0, false);
        // Both boards have the same wizard and the same enemy two tiles away, so every difference
        // in the marks comes from being planted.
        MatchSelection planted = Select(Desert(Unit(EntityType.Wizard, 20, 1, -2).Planted(), enemy), P(1, -2));
        MatchSelection free = Select(Desert(Unit(EntityType.Wizard, 20, 1, -2), enemy), P(1, -2));

        Assert.Equal(ActionIcon.Unplant, planted.Marks.Icons[P(1, -2)]);
        Assert.Empty(planted.Marks.TilesIn(TileMode.CanMoveTo));
        Assert.Contains(P(1, 0), planted.Marks.TilesIn(TileMode.CanAttack));

        Assert.Equal(ActionIcon.Plant, free.Marks.Icons[P(1, -2)]);
        Assert.NotEmpty(free.Marks.TilesIn(TileMode.CanMoveTo));
        Assert.Empty(free.Marks.TilesIn(TileMode.CanAttack));
    }

    [Theory]
    [InlineData(false, TileMode.CanHeal)]
    [InlineData(true, TileMode.CanAttack)]
    public void A_healer_marks_heal_targets_until_it_has_healed_then_attack_targets(bool hasHealed, TileMode marked)
    {
        Entity healer = Unit(EntityType.Healer, 20, 1, 0);
        // Set before the board is built and the unit selected, since the marks are worked out at
        // selection.
        healer.HasHealedThisTurn = hasHealed;
        MatchSelection selection = Select(
            Desert(healer, Unit(EntityType.Soldier, 21, 1, 1), Unit(EntityType.Scout, 22, 1, -1, false)), P(1, 0));

        // The ally stands at (1, 1) and the enemy at (1, -1). The soldier is placed without Hurt,
        // so the heal mark here does not rest on a wound made by the test.
        Position expected = hasHealed ? P(1, -1) : P(1, 1);
        // Compares the whole list, so a second marked tile fails as well as a missing one.
        Assert.Equal([expected], selection.Marks.TilesIn(marked));
        Assert.Empty(selection.Marks.TilesIn(hasHealed ? TileMode.CanHeal : TileMode.CanAttack));
    }

    /// <summary>
    /// Archer and target share a column in each row, so what stands between them decides. From (1,
    /// -3) to (1, 0) the tile (1, -2) holds the possible blocker: an enemy there hides the target,
    /// one's own soldier does not. In the last two rows the desert's own terrain lies between.
    /// </summary>
    public static TheoryData<string, Entity[], Position, Position, bool> Sightlines() => new()
    {
        // name, units besides the archer, archer, target, target marked
        { "an enemy in between blocks", [Unit(EntityType.Scout, 21, 1, -2, false), Unit(EntityType.Scout, 22, 1, 0, false)], P(1, -3), P(1, 0), false },
        { "the nearer enemy itself is in sight", [Unit(EntityType.Scout, 21, 1, -2, false), Unit(EntityType.Scout, 22, 1, 0, false)], P(1, -3), P(1, -2), true },
        { "my own unit in between does not block", [Unit(EntityType.Soldier, 21, 1, -2), Unit(EntityType.Scout, 22, 1, 0, false)], P(1, -3), P(1, 0), true },
        { "an obstacle blocks", [Unit(EntityType.Scout, 22, -4, 1, false)], P(-4, -1), P(-4, 1), false },
        { "a hole does not block", [Unit(EntityType.Scout, 22, 0, 0, false)], P(0, -3), P(0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Sightlines))]
    public void Attack_marks_need_a_clear_line_of_sight(string _, Entity[] units, Position archer, Position target, bool marked)
    {
        // The archer takes id 20, which leaves 21 and 22 for the units in the rows.
        MatchSelection selection = Select(Desert([Unit(EntityType.Archer, 20, archer.x, archer.y), .. units]), archer);

        Assert.Equal(marked, selection.Marks.TilesIn(TileMode.CanAttack).Contains(target));
    }

    [Fact]
    public void With_no_animo_left_a_unit_is_selected_but_marks_nothing()
    {
        GameState root = DesertStart();
        Assert.True(root.MakeChoice(new SpawnEntityAction { Type = EntityType.Knight, Position = Player1Spawn }).Legal);
        GameState afterSpawn = root.GetLatestState();
        MatchSelection mover = Select(afterSpawn, P(-5, 2));
        // Passes over any marked tile an entity covers, so that the move is accepted and its cost
        // is really paid.
        Position free = mover.Marks.TilesIn(TileMode.CanMoveTo).First(p => afterSpawn.Entities.All(e => !e.OccupiesTile(p)));
        mover.Tap(free);
        GameStateAction? move = mover.OnConfirmPressed();
        Assert.True(root.MakeChoice(move!).Legal);
        GameState broke = root.GetLatestState();
        // Spawning the knight and making one move use up the whole supply; checking it here ties
        // the missing marks below to the lack of Animo.
        Assert.Equal(0, broke.MyEnergy(true));

        MatchSelection selection = Select(broke, Player1Spawn);

        Assert.Equal(EntityType.Knight, selection.SelectedEntity!.Type);
        Assert.Empty(selection.Marks.Icons);
        // Default is left out because it is the mode of the unmarked tiles.
        Assert.All(Enum.GetValues<TileMode>().Where(m => m != TileMode.Default), m => Assert.Empty(selection.Marks.TilesIn(m)));
    }

    [Fact]
    public void The_spawn_picker_opens_on_my_free_spawn_tile_even_with_a_unit_selected()
    {
        GameState root = DesertStart();
        MatchSelection selection = Select(root.GetLatestState(), P(-5, 2));
        // A precondition: were the spawn tile marked as a move target, the tap could mean a move
        // and would not show that the picker takes over.
        Assert.DoesNotContain(Player1Spawn, selection.Marks.TilesIn(TileMode.CanMoveTo));

        Assert.Equal(TapOutcome.SpawnPickerOpened, selection.Tap(Player1Spawn));
        Assert.Equal(Player1Spawn, selection.SpawnTilePosition);
    }

    /// <summary>
    /// At the start of a match the Animo covers a knight or a soldier but not a wizard.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Wizard, false)]
    [InlineData(EntityType.Knight, true)]
    [InlineData(EntityType.Soldier, true)]
    public void Confirming_a_spawn_sends_it_only_when_animo_covers_the_cost(EntityType type, bool affordable)
    {
        GameState root = DesertStart();
        var selection = new MatchSelection(root.GetLatestState(), iAmPlayer1: true);
        selection.Tap(Player1Spawn);

        SpawnOutcome outcome = selection.OnPurchaseUnitPressed(type);

        // The picker closes whether or not the purchase goes through, so a refused one has to be
        // started again with a new tap.
        Assert.Null(selection.SpawnTilePosition);
        Assert.Equal(!affordable, outcome.NotEnoughEnergy);
        Assert.Equal(affordable, outcome.Command is not null);
        // The wizard gives no command, so there is nothing to send and this part is skipped.
        if (outcome.Command is { } command)
        {
            Assert.True(root.MakeChoice(command).Legal);
            Assert.Contains(root.GetLatestState().Entities, e => e.Type == type && e.Position == Player1Spawn);
        }
    }

    [Fact]
    public void A_used_spawn_tile_opens_no_picker()
    {
        GameState root = DesertStart();
        root.MakeChoice(new SpawnEntityAction { Type = EntityType.Scout, Position = Player1Spawn });
        var mover = new MatchSelection(root.GetLatestState(), iAmPlayer1: true);
        // Moves the scout off to (-5, -1). The spawn tile is now empty but already used this turn,
        // so a refusal below cannot be due to a unit standing on it.
        Assert.True(root.MakeChoice(mover.Command(Player1Spawn, P(-5, -1))!).Legal);

        var selection = new MatchSelection(root.GetLatestState(), iAmPlayer1: true);

        Assert.Equal(TapOutcome.Deselected, selection.Tap(Player1Spawn));
        Assert.Null(selection.SpawnTilePosition);
    }

    [Fact]
    public void Showing_another_state_drops_the_selection()
    {
        GameState root = DesertStart();
        MatchSelection selection = Select(root.GetLatestState(), P(-5, 2));

        // No command was made in between, so the state is at the same point of the match; showing
        // it still drops the selection.
        selection.Show(root.GetLatestState());

        Assert.Null(selection.SelectedEntity);
        Assert.Empty(selection.Marks.TilesIn(TileMode.CanMoveTo));
    }

    [Fact]
    public void Cancel_clears_marks_and_icons_and_leaves_nothing_to_confirm()
    {
        MatchSelection selection = Select(DesertStart(), P(-5, 2));
        Position target = selection.Marks.TilesIn(TileMode.CanMoveTo).First();
        // Tapping a move tile leaves an action waiting for confirmation, which gives the cancel
        // something to undo.
        selection.Tap(target);

        selection.OnCancelConfirmActionDialog();

        Assert.Empty(selection.Marks.TilesIn(TileMode.CanMoveTo));
        // Confirming with nothing pending returns null instead of throwing or sending the
        // cancelled move.
        Assert.Null(selection.OnConfirmPressed());
    }
}
