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

    public static MatchData Create(MapType map, int rounds) => Play(map, rounds, toTheEnd: false);

    /// <summary>A match played on until player 1 destroys player 2's base: its last command is that blow.</summary>
    public static MatchData CreateToTheEnd(MapType map) => Play(map, MaxRounds, toTheEnd: true);

    private const int MaxRounds = 60;

    private static MatchData Play(MapType map, int rounds, bool toTheEnd)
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
        for (int turn = 0; turn < rounds * 2 && !root.GetLatestState().IsGameOver; turn++)
        {
            foreach (var command in OneTurn(root.GetLatestState(), turn, toTheEnd))
            {
                var result = root.MakeChoice(command);
                if (result.ValidationError.Length != 0)
                    throw new InvalidOperationException("The demo made an illegal command: " + command.Serialize());
                record.Commands.Add(command.Serialize());
            }
        }

        if (toTheEnd && root.GetLatestState().Entities.Any(e => e.Type == EntityType.Base && !e.IsPlayer1 && e.Hp > 0))
            throw new InvalidOperationException("The demo did not reach a destroyed base in " + rounds + " rounds.");
        record.SetId("preview");
        return record;
    }

    private static IEnumerable<GameStateAction> OneTurn(GameState state, int turn, bool toTheEnd)
    {
        bool me = state.IsPlayer1Turn;
        var commands = new List<GameStateAction>();
        var working = state;
        Position enemyBase = state.Entities.First(e => e.Type == EntityType.Base && e.IsPlayer1 != me).Position;
        // Only player 1 storms the base, so the match ends with his blow; player 2 keeps his distance.
        bool storms = toTheEnd && me;
        foreach (var unit in state.Entities.Where(e => e.IsPlayer1 == me && e.Type != EntityType.Base).ToList())
        {
            if (working.IsGameOver)
                break;
            var current = working.Entities.First(e => e.EntityId == unit.EntityId);
            if (storms && TryHitTheBase(ref working, current, commands))
                continue;
            var closer = working.Map.GetTilesInMoveRange(current.Position, current.GetMoveRange(), me, working)
                .Where(t => Position.Distance(t, enemyBase) < Position.Distance(current.Position, enemyBase) - 0.5f
                    && (storms || Position.Distance(t, enemyBase) > 3f))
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

            if (storms && !working.IsGameOver)
                TryHitTheBase(ref working, working.Entities.First(e => e.EntityId == unit.EntityId), commands);
        }

        if (working.IsGameOver)
            return commands;

        var type = Roster[(turn / 2) % Roster.Length];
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

    private static bool TryHitTheBase(ref GameState state, Entity unit, List<GameStateAction> commands)
    {
        var target = state.Entities.First(e => e.Type == EntityType.Base && e.IsPlayer1 != unit.IsPlayer1);
        // Only the base itself: a unit standing on its ring is left alone, so the match ends with the base falling.
        var struck = state;
        foreach (var tile in target.OccupiedBaseTiles.Prepend(target.Position)
            .Where(t => struck.Entities.All(e => e.Type == EntityType.Base || e.Position != t)))
        {
            var attack = new AttackEntityAction { AttackingCharacterId = unit.EntityId, StrikePoint = tile };
            if (TryApply(ref state, attack))
            {
                commands.Add(attack);
                return true;
            }
        }

        return false;
    }

    private static bool TryApply(ref GameState state, GameStateAction command)
    {
        // Every state of a match shares its record, and a refused command is still applied: a refused blow that
        // would have ended the match must not leave its winner behind.
        string? winner = state.CurrentMatchData.WinningPlayerId;
        try
        {
            var result = state.AddActionToState(command);
            if (result.ValidationError.Length == 0)
            {
                state = result.NewGameState;
                return true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
        }

        state.CurrentMatchData.WinningPlayerId = winner;
        return false;
    }
}
