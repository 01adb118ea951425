/*
 * Plays spawn commands, written "sp:type:x,y", and follows what they do to energy, units, spawn
 * tile flags and entity ids. As with other commands, a broken rule is recorded but the unit is
 * made all the same. Root keeps the whole history: each Play continues from the latest state, so a
 * test can set up a situation with earlier commands. Ids depend on counting spawns the same way
 * each time, legal or not.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class SpawnCommandTests
{
    /// <summary>
    /// The rows with earlier commands separate two similar rules. Right after a spawn the tile is
    /// both used and occupied, and "already spawned" wins. Two turn ends clear the flag, so only
    /// the unit standing there is left to object, and if it has moved off to 1,3 the spawn is
    /// legal.
    /// </summary>
    [Theory]
    [InlineData(5, "", "sp:Soldier:0,3", "")]
    [InlineData(1, "", "sp:Scout:0,3", "")]
    [InlineData(7, "", "sp:Wizard:0,3", "")]
    [InlineData(6, "", "sp:Wizard:0,3", "Not enough energy for this action.")]
    [InlineData(3, "", "sp:Knight:0,3", "Not enough energy for this action.")]
    [InlineData(0, "", "sp:Scout:0,3", "Not enough energy for this action.")]
    [InlineData(1, "", "sp:Soldier:9,9", "Not enough energy for this action.")]
    [InlineData(5, "", "sp:Scout:9,9", "No tile exists at Position 9,9")]
    [InlineData(5, "", "sp:Scout:-1,-2", "No tile exists at Position -1,-2")]
    [InlineData(5, "", "sp:Scout:6,0", "Spawner at position 6,0 is not owned by the player.")]
    [InlineData(5, "", "sp:Scout:1,1", "Tile at position 1,1 is not a spawn tile.")]
    [InlineData(5, "", "sp:Scout:3,3", "Tile at position 3,3 is not a spawn tile.")]
    [InlineData(5, "", "sp:Base:0,3", "")] // any type may be spawned
    [InlineData(1, "", "sp:Worp:0,3", "")]
    [InlineData(9, "sp:Scout:0,3", "sp:Scout:0,3", "Spawner at position 0,3 has already spawned this turn.")]
    [InlineData(9, "sp:Scout:0,3|mc:1000:1,3", "sp:Scout:0,3", "Spawner at position 0,3 has already spawned this turn.")]
    [InlineData(9, "sp:Scout:0,3|et:|et:", "sp:Scout:0,3", "An entity is already spawned in this position.")]
    [InlineData(9, "sp:Scout:0,3|mc:1000:1,3|et:|et:", "sp:Scout:0,3", "")]
    [InlineData(9, "et:", "sp:Scout:6,0", "")]
    [InlineData(9, "et:", "sp:Scout:0,3", "Spawner at position 0,3 is not owned by the player.")]
    public void Spawn_checks_run_in_order_and_the_first_failure_is_recorded(int energy, string before, string text, string message)
    {
        GameState root = CommandBoard.With().WithEnergy(energy, energy);
        // An empty string must give no commands at all; without RemoveEmptyEntries, Split would
        // return one empty command to play.
        root.PlayAll(before.Split('|', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(message, root.Play(text).ValidationError);
    }

    /// <summary>
    /// Cost is taken even when it cannot be met: a Wizard at 7 turns 6 into -1. A spawn on 6,0, the
    /// other side's tile, still sets that tile's flag, while 1,1 and the off-board 9,-9 set none.
    /// </summary>
    [Theory]
    [InlineData(6, "sp:Wizard:0,3", "AnimoChange{-1 7 True}, Spawn{1000 Wizard 0,3 True}", "1000 Wizard 0,3 P1 1/1 1", "0,3=True 6,0=False")]
    [InlineData(5, "sp:Knight:1,1", "AnimoChange{1 4 True}, Spawn{1000 Knight 1,1 True}", "1000 Knight 1,1 P1 4/4 1", "0,3=False 6,0=False")]
    [InlineData(5, "sp:Scout:9,-9", "AnimoChange{4 1 True}, Spawn{1000 Scout 9,-9 True}", "1000 Scout 9,-9 P1 1/1 1", "0,3=False 6,0=False")]
    [InlineData(5, "sp:Scout:6,0", "AnimoChange{4 1 True}, Spawn{1000 Scout 6,0 True}", "1000 Scout 6,0 P1 1/1 1", "0,3=False 6,0=True")]
    [InlineData(5, "sp:Base:0,3", "AnimoChange{4 1 True}, Spawn{1000 Base 0,3 True}", "1000 Base 0,3 P1 5/5 1", "0,3=True 6,0=False")]
    public void A_spawn_always_makes_the_unit_and_flags_only_a_spawn_tile(int energy, string text, string tree, string unit, string flags)
    {
        // A unit besides the base for each side, so that covering a spawn tile ends nothing.
        GameState root = CommandBoard.With(Unit(EntityType.Scout, 1, 3, 0), Unit(EntityType.Scout, 2, 4, 0, player1: false)).WithEnergy(energy, 5);

        PushActionResult result = root.Play(text);

        Assert.Equal(tree, Describe.Tree(result));
        Assert.Equal(unit, Describe.Unit(result.NewGameState.UnitById(1000)));
        // The expected text relies on the lookup listing 0,3 before 6,0.
        Assert.Equal(flags, string.Join(' ', result.NewGameState.spawnTileHasSpawnedLookup.Select(kv => $"{kv.Key.Serialize()}={kv.Value}")));
    }

    [Fact]
    public void Unit_ids_count_every_spawn_and_tentacle_spawn_legal_or_not_and_nothing_else()
    {
        GameState root = CommandBoard.With(Unit(EntityType.Octo, 1, 2, 1)).WithEnergy(30, 30);

        // Six entries make a unit: indexes 0, 1, 10, 11, 12 and 14, which take ids 1000 to 1005.
        // The surrender at index 9 does not stop the later ones from being played.
        string[] log =
        [
            "sp:Soldier:0,3", // legal
            "sp:Scout:0,3", // illegal: tile already used
            "mc:1000:1,3", "ae:1000:2,3", "hc:1000:1,3", "ws:1:true", "op:1:true", "tm:1:1000", "ed:77", "sg:0",
            "os:OctoTentacle:3,0:1:1", // legal
            "os:OctoTentacle:3,0:1:1", // illegal: occupied, attacked
            "sp:Scout:9,9", // illegal: off the board
            "et:",
            "sp:Scout:6,0",
        ];
        root.PlayAll(log);

        IEnumerable<int> spawned = root.ActionHistory
            .SelectMany(r => r.RootVisualChangeAction.ChildChanges.OfType<SpawnVisualChangeAction>())
            .Select(s => s.EntityId);
        Assert.Equal([1000, 1001, 1002, 1003, 1004, 1005], spawned);
        Assert.Equal(1006, root.GetLatestState().GetNextEntityId());
        // GetStateBeforeAction takes an index into the log. Before index 1 one spawn has been
        // played, hence 1001; before index 10 there have been two, hence 1002, as indexes 2 to 9
        // use no id.
        Assert.Equal(1001, root.GetStateBeforeAction(1).GetNextEntityId());
        Assert.Equal(1002, root.GetStateBeforeAction(10).GetNextEntityId());
        Assert.Equal(1003, root.GetStateBeforeAction(11).GetNextEntityId());
    }
}
