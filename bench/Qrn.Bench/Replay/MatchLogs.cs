/*
 * Produces command logs by playing a match against the shared rules. Play asks NextAction for a
 * command as text, applies it to the root state and logs the same text, until the requested number
 * is reached. NextAction prefers attacking, then an occasional spawn, then moving, and TrySpawn
 * supplies the spawn commands. One seeded Random is passed through all of them, so adding,
 * removing or reordering draws changes the log that a seed yields.
 */
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using static System.FormattableString;

namespace Qrn.Bench.Replay;

/// <summary>
/// Plays seeded matches the way players do: attack what is in range, march on the enemy base, spawn when there
/// is energy, end the turn after a few actions. The log goes on after a side has won.
/// </summary>
internal static class MatchLogs
{
    /// <summary>
    /// Indexed by a random draw, so changing its order or length changes the logs of existing
    /// seeds.
    /// </summary>
    private static readonly EntityType[] Roster =
        [EntityType.Scout, EntityType.Soldier, EntityType.Archer, EntityType.Knight, EntityType.Healer, EntityType.Wizard];

    public static MatchData Record(MapType map, List<string> commands) => new()
    {
        MapId = (long)map,
        Player1Id = "bench-one",
        Player2Id = "bench-two",
        Commands = commands,
    };

    public static List<string> Play(MapType map, int count, int seed)
    {
        var random = new Random(seed);
        GameState root = InitialStateProvider.GetInitialStateForMatch(Record(map, []));
        var log = new List<string>(count);
        int actionsThisTurn = 0;
        while (log.Count < count)
        {
            // The root stays the starting state, and each action's resulting state is in its
            // history entry. The last entry is therefore the current position, and the root itself
            // serves only before the first action.
            GameState state = root.ActionHistory.Count == 0 ? root : root.ActionHistory[^1].NewGameState;
            // Ends the turn after four actions, or sooner when NextAction finds nothing to do. In
            // the first case NextAction is not called and no random number is drawn.
            string text = actionsThisTurn >= 4 ? "et:" : NextAction(state, random) ?? "et:";
            actionsThisTurn = text == "et:" ? 0 : actionsThisTurn + 1;
            root.MakeChoice(GameStateAction.Deserialize(text));
            log.Add(text);
        }

        return log;
    }

    /// <summary>
    /// Returns the next command for the side to move, or null if it has none, which Play turns into
    /// an end of turn.
    /// </summary>
    private static string? NextAction(GameState state, Random random)
    {
        bool side = state.IsPlayer1Turn;
        List<Entity> mine = state.Entities.Where(e => e.IsPlayer1 == side && e.Type != EntityType.Base).ToList();
        List<Entity> enemies = state.Entities.Where(e => e.IsPlayer1 != side).ToList();

        foreach (Entity unit in mine.Where(u => !u.HasAttackedThisTurn && u.DamagePoints > 0))
        {
            List<Position> reach = state.Map.GetTilesInRadius(unit.Position, unit.GetAttackRange());
            Entity? target = enemies.FirstOrDefault(e => reach.Contains(e.Position));
            // A Wizard attacks only once planted. One with a target in range but not planted gets
            // the ws command below instead, and can attack on a later call.
            if (target is not null && (unit.Type != EntityType.Wizard || unit.IsPlanted))
            {
                return Invariant($"ae:{unit.EntityId}:{target.Position.Serialize()}");
            }

            if (target is not null)
            {
                return Invariant($"ws:{unit.EntityId}:true");
            }
        }

        // Tries a spawn about one time in three before moving. If none is possible, the code falls
        // through to the moves.
        if (random.Next(3) == 0 && TrySpawn(state, side, random) is { } spawn)
        {
            return spawn;
        }

        // Without an enemy base on the board, units head for the zero position, so the log can
        // still continue.
        Position goal = enemies.FirstOrDefault(e => e.Type == EntityType.Base)?.Position ?? Position.zero;
        foreach (Entity unit in mine.Where(u => !u.HasMovedThisTurn && !u.IsPlanted).OrderBy(_ => random.Next()))
        {
            // Picks the free reachable tile nearest the goal. The cast to a nullable makes an
            // empty result null; otherwise it would be a default Position that looks like a real
            // tile.
            Position? best = state.Map.GetTilesInMoveRange(unit.Position, unit.GetMoveRange(), side, state)
                .Where(p => !state.Entities.Any(e => e.OccupiesTile(p)))
                .OrderBy(p => Position.Distance(p, goal))
                .Cast<Position?>()
                .FirstOrDefault();
            if (best is { } to)
            {
                return Invariant($"mc:{unit.EntityId}:{to.Serialize()}");
            }
        }

        // With no attack or move left, a spawn is tried without the one in three chance, and with
        // a newly drawn type.
        return TrySpawn(state, side, random);
    }

    private static string? TrySpawn(GameState state, bool side, Random random)
    {
        // Draws one type per call and gives up with null if the side's energy is below its cost,
        // without trying a cheaper one.
        EntityType type = Roster[random.Next(Roster.Length)];
        if (state.MyEnergy(side) < SpawnUnit.GetUnitCost(type))
        {
            return null;
        }

        // Takes the first of the side's spawn tiles that is unoccupied and not yet used for a
        // spawn according to HasSpawned.
        foreach (Position tile in state.Map.GetSpawnTilesForOwner(side ? OwningForce.Player1 : OwningForce.Player2))
        {
            if (!state.HasSpawned(tile) && state.GetTileOccupant(tile) == OwningForce.None)
            {
                return Invariant($"sp:{type}:{tile.Serialize()}");
            }
        }

        return null;
    }
}
