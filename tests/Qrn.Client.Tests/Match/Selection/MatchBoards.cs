/*
 * Builds the matches and units that the selection and playback tests share, and taps through a
 * MatchSelection on their behalf. States come from the real InitialStateProvider and GameState, so
 * commands made on them meet the real rules. The unit helpers change the entity they are given and
 * return it, which lets them be chained inside a test table.
 */
using Qrn.Client.Match.Selection;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Selection;

/// <summary>Real desert matches: the starting position, or the desert board with units placed by hand.</summary>
internal static class MatchBoards
{
    public const string Player1Id = "player-one";
    public const string Player2Id = "player-two";
    public const int DesertMapId = 0;

    public static readonly Position Player1Spawn = new(-4, -1);
    public static readonly Position Player2Spawn = new(4, -1);

    /// <summary>
    /// A new record with its own command list on each call, so no match sees another's commands.
    /// </summary>
    public static MatchData Record() => new() { MapId = DesertMapId, Player1Id = Player1Id, Player2Id = Player2Id, Commands = [] };

    public static GameState DesertStart() => InitialStateProvider.GetInitialStateForMatch(Record());

    /// <summary>The desert with both bases and the given units; player 1 to move with 5 Animo.</summary>
    public static GameState Desert(params Entity[] units)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(DesertMapId));
        // The bases take ids 7 and 8, so hand-placed units need other ids; the tests use 20 and
        // up.
        List<Entity> all =
        [
            new(EntityType.Base, 7, new Position(-4, 4), true),
            new(EntityType.Base, 8, new Position(4, 4), false),
            .. units,
        ];
        // Runs on the finished list before the state is built from it, so the bases already have
        // their tiles by then.
        InitialStateProvider.SetBaseOccupiedTiles(all, board);
        return GameState.LoadInitialState(Record(), all, board);
    }

    public static Entity Unit(EntityType type, int id, int x, int y, bool player1 = true) => new(type, id, new Position(x, y), player1);

    public static Entity Planted(this Entity unit)
    {
        unit.SetIsPlanted(true, unit.Type);
        return unit;
    }

    public static TapContext Live(GameState shown, string? userId = Player1Id) => new(shown, userId, false, false, true, false);

    /// <summary>
    /// Taps as the player the selection belongs to, so that the user id and the side agree.
    /// </summary>
    public static TapOutcome Tap(this MatchSelection selection, Position tile) =>
        selection.OnTilePressed(tile, Live(selection.Shown, selection.IAmPlayer1 ? Player1Id : Player2Id));

    /// <summary>Select the unit, tap the target, press its icon when it has one, confirm.</summary>
    public static GameStateAction? Command(this MatchSelection selection, Position unit, Position target)
    {
        selection.Tap(unit);
        // Actions on the unit itself, such as planting, have the same tile as target and need no
        // second tap.
        if (unit != target)
        {
            selection.Tap(target);
        }

        // A tap on a move tile already fixes the target; where the action has an icon, nothing is
        // fixed until the icon is pressed.
        if (selection.Marks.ConfirmedTilePosition is null)
        {
            selection.OnActionIconPressed(target);
        }

        return selection.OnConfirmPressed();
    }
}

internal static class UnitSetup
{
    /// <summary>
    /// One point below the maximum is the smallest wound that gives a healer something to restore.
    /// </summary>
    public static Entity Hurt(this Entity unit)
    {
        unit.SetHp(unit.MaxHp - 1);
        return unit;
    }

    /// <summary>
    /// Ties a tentacle to its octo: Child(20) needs an entity with id 20 on the same board.
    /// </summary>
    public static Entity Child(this Entity unit, int parentId)
    {
        unit.ParentEntityId = parentId;
        return unit;
    }
}
