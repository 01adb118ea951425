/*
 * Plays out a short match through the real rules and stores each accepted command in serialized
 * form. Create starts from the initial state and, for each turn, asks OneTurn for a list of
 * commands planned on a working state, then applies them to the real match. TryApply is the filter
 * that keeps illegal attempts out of the plan.
 */
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.View;

/// <summary>
/// A match record for previews: both sides spawn and march their units toward the enemy base for a few rounds,
/// every command checked legal by the rules, and the log ends at the start of player 1's turn.
/// </summary>
public static class DemoMatch
{
    public const string Player1Id = "preview-one";
    public const string Player2Id = "preview-two";

    private static readonly EntityType[] Roster = [EntityType.Soldier, EntityType.Archer, EntityType.Scout, EntityType.Knight];

    public static MatchData Create(MapType map, int rounds)
    {
        var record = new MatchData
        {
            MapId = (long)map,
            Player1Id = Player1Id,
            Player2Id = Player2Id,
            Player1Faction = (long)FactionType.Versai,
            Player2Faction = (long)FactionType.Orc,
            Player1General = (long)EntityType.Wizard,
            Player2General = (long)EntityType.Thrall,
            Commands = [],
        };
        var root = InitialStateProvider.GetInitialStateForMatch(record);
        // One round is a turn for each side: 4 rounds give 8 turns, and 0 leaves the command list
        // empty.
        for (int turn = 0; turn < rounds * 2; turn++)
        {
            // OneTurn returns a finished list, so the whole turn is planned from the state before
            // its first command is applied.
            foreach (var command in OneTurn(root.GetLatestState(), turn))
            {
                var result = root.MakeChoice(command);
                if (result.ValidationError.Length != 0)
                    throw new InvalidOperationException("The demo made an illegal command: " + command.Serialize());
                record.Commands.Add(command.Serialize());
            }
        }

        record.SetId("preview");
        return record;
    }

    private static IEnumerable<GameStateAction> OneTurn(GameState state, int turn)
    {
        bool me = state.IsPlayer1Turn;
        var commands = new List<GameStateAction>();
        // Advances with each accepted command, so later units see the tiles earlier ones have
        // taken or left. That is why each unit is fetched from it again by id.
        var working = state;
        Position enemyBase = state.Entities.First(e => e.Type == EntityType.Base && e.IsPlayer1 != me).Position;
        foreach (var unit in state.Entities.Where(e => e.IsPlayer1 == me && e.Type != EntityType.Base).ToList())
        {
            var current = working.Entities.First(e => e.EntityId == unit.EntityId);
            var closer = working.Map.GetTilesInMoveRange(current.Position, current.GetMoveRange(), me, working)
                .Where(t => Position.Distance(t, enemyBase) < Position.Distance(current.Position, enemyBase) - 0.5f
                    && Position.Distance(t, enemyBase) > 3f)
                .OrderBy(t => Position.Distance(t, enemyBase));
            foreach (var tile in closer)
            {
                var move = new MoveCharacterAction { CharacterId = current.EntityId, NewPosition = tile };
                if (TryApply(ref working, move))
                {
                    commands.Add(move);
                    break;
                }
            }
        }

        // Both sides get the same type in a round: turns 0 and 1 Soldier, 2 and 3 Archer, and turn
        // 8 is back at Soldier.
        var type = Roster[(turn / 2) % Roster.Length];
        // Spawns at most one unit, on the first tile the rules accept; if none does, the turn goes
        // on without one.
        foreach (var spawnTile in working.Map.GetSpawnTilesForOwner(me ? OwningForce.Player1 : OwningForce.Player2))
        {
            var spawn = new SpawnEntityAction { Type = type, Position = spawnTile };
            if (TryApply(ref working, spawn))
            {
                commands.Add(spawn);
                break;
            }
        }

        commands.Add(new EndTurnAction());
        return commands;
    }

    /// <summary>
    /// Replaces the state only on success, so a refused attempt leaves the caller's plan as it was.
    /// A validation error and the three listed exceptions count as refusals; any other exception
    /// goes up to the caller.
    /// </summary>
    private static bool TryApply(ref GameState state, GameStateAction command)
    {
        try
        {
            var result = state.AddActionToState(command);
            if (result.ValidationError.Length != 0)
                return false;
            state = result.NewGameState;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            return false;
        }
    }
}
