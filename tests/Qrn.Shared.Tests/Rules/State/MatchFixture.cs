/*
 * Supplies the match records, units and boards that the state tests start from, and short helpers
 * to play text commands on them. Both ways of building a root set the tiles occupied by bases
 * first and then call GameState.LoadInitialState, which replays the record's commands. The
 * extension methods change the object they are given and return it, or look something up in it, so
 * calls can be chained.
 */
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.State;

/// <summary>Builds root states: a real map with its starting units, or any board with units placed by hand.</summary>
internal static class MatchFixture
{
    public const string Player1Id = "player-one";
    public const string Player2Id = "player-two";

    /// <summary>
    /// A given sequence is copied into a new list, while null stays null, so a record without any
    /// command list can be built too.
    /// </summary>
    public static MatchData Record(int mapId, IEnumerable<string>? commands = null) => new()
    {
        MapId = mapId,
        Player1Id = Player1Id,
        Player2Id = Player2Id,
        Commands = commands?.ToList(),
    };

    public static List<Entity> StartingUnits(int mapId) => mapId switch
    {
        0 => InitialStateProvider.LoadMap0InitialEntities(),
        1 => InitialStateProvider.LoadMap1InitialEntities(),
        2 => InitialStateProvider.LoadMap2InitialEntities(),
        _ => throw new ArgumentOutOfRangeException(nameof(mapId)),
    };

    /// <summary>The root of a match on a real map, with the given log replayed.</summary>
    public static GameState Load(int mapId, params string[] commands) => Load(Record(mapId, commands));

    public static GameState Load(MatchData record)
    {
        // The board is made anew for each load, so tile changes in one match do not reach another.
        var board = new MapCore(InitialStateProvider.GetMapTileset((int)record.MapId));
        List<Entity> units = StartingUnits((int)record.MapId);
        InitialStateProvider.SetBaseOccupiedTiles(units, board);
        return GameState.LoadInitialState(record, units, board);
    }

    /// <summary>The root of a match on the given board with only the given units (bases get their rings).</summary>
    public static GameState OnBoard(MapCore board, params Entity[] units)
    {
        // The list is new but holds the caller's own Entity objects, so later changes to those
        // objects are not shielded by it.
        List<Entity> list = [.. units];
        InitialStateProvider.SetBaseOccupiedTiles(list, board);
        // The record says map 0 whatever board is passed; the state is built from the board and
        // units given here.
        return GameState.LoadInitialState(Record(0), list, board);
    }

    public static Entity Unit(EntityType type, int id, int x, int y, bool player1 = true) => new(type, id, new Position(x, y), player1);

    public static Entity Planted(this Entity unit)
    {
        // The unit's own type is passed on, so a wizard also gains its two hit points: 1 becomes
        // 3.
        unit.SetIsPlanted(true, unit.Type);
        return unit;
    }

    public static Entity WithHp(this Entity unit, int hp)
    {
        unit.SetHp(hp);
        return unit;
    }

    public static Entity ChildOf(this Entity unit, int parentId)
    {
        unit.ParentEntityId = parentId;
        return unit;
    }

    public static PushActionResult Play(this GameState root, string text) => root.MakeChoice(GameStateAction.Deserialize(text));

    /// <summary>
    /// Each command is played on the root, not on the previous result, and the root is what comes
    /// back. Call GetLatestState on it to reach the newest state.
    /// </summary>
    public static GameState PlayAll(this GameState root, params string[] texts)
    {
        foreach (string text in texts)
        {
            root.Play(text);
        }

        return root;
    }

    public static GameState WithEnergy(this GameState state, int player1, int player2)
    {
        state.Player1Energy = player1;
        state.Player2Energy = player2;
        return state;
    }

    /// <summary>
    /// Single throws when no unit has the id, for example after its removal, and also when the same
    /// id is listed twice.
    /// </summary>
    public static Entity UnitById(this GameState state, int id) => state.Entities.Single(e => e.EntityId == id);
}
