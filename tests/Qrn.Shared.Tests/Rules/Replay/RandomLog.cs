/*
 * Turns a seed and the current GameState into one command text at a time. Next rolls for the kind
 * of command, and the helpers fill in ids and positions through PickUnit, UnitId and
 * RandomPosition. They share one Random, so a log depends on the seed, the states passed in and
 * the exact order of draws: adding, removing or moving a draw changes the commands after it. The
 * caller has to play each text and pass the resulting latest state to the next call.
 */
using Qrn.Shared.Rules;
using static System.FormattableString;

namespace Qrn.Shared.Tests.Rules.Replay;

/// <summary>
/// Writes plausible match logs from a seed: mostly commands a player could send (own units, reachable tiles,
/// enemies in range), mixed with illegal ones (wrong side, missing ids, occupied or off-board tiles, odd unit
/// types, tentacles that name themselves as parent). Texts are written as the client writes them, whatever the culture.
/// </summary>
internal sealed class RandomLog
{
    /// <summary>
    /// The ordinary choices. Base, Worp, None and OctoTentacle are left out because Spawn mixes
    /// them in with its own rare rolls.
    /// </summary>
    private static readonly EntityType[] SpawnTypes =
        [EntityType.Scout, EntityType.Soldier, EntityType.Archer, EntityType.Knight, EntityType.Healer,
         EntityType.Wizard, EntityType.Thrall, EntityType.Octo];

    private readonly Random _random;

    public RandomLog(int seed) => _random = new Random(seed);

    /// <summary>The next command text for the given latest state.</summary>
    public string Next(GameState state)
    {
        bool side = state.IsPlayer1Turn;
        int roll = _random.Next(1000);
        // The limits are cumulative, out of 1000: moves take 0 to 179 (18%), attacks 180 to 329
        // (15%), "et:" 760 to 979 (22%), and "sg" only 997 to 999 (0.3%). Widening one arm narrows
        // the next unless the later limits shift too.
        return roll switch
        {
            < 180 => Move(state, side),
            < 330 => Attack(state, side),
            < 380 => Heal(state, side),
            < 510 => Spawn(state, side),
            < 560 => Invariant($"ws:{UnitId(state, side, EntityType.Wizard)}:{Bool()}"),
            < 600 => Invariant($"op:{UnitId(state, side, EntityType.Octo)}:{Bool()}"),
            < 680 => Tentacle(state, side),
            < 730 => Invariant($"tm:{UnitId(state, side, EntityType.Thrall)}:{UnitId(state, !side, null)}"),
            < 760 => Invariant($"ed:{UnitId(state, side, EntityType.OctoTentacle)}"),
            < 980 => "et:",
            < 997 => "ff:",
            _ => _random.Next(2) == 0 ? "sg:1" : "sg:0",
        };
    }

    /// <summary>
    /// Written out by hand because formatting a bool would give "True" or "False" with a capital.
    /// </summary>
    private string Bool() => _random.Next(2) == 0 ? "true" : "false";

    private string Move(GameState state, bool side)
    {
        Entity? unit = PickUnit(state, side, null);
        // Without a unit, or one time in five, id and target are drawn independently, which mostly
        // gives an illegal move. A null unit skips the draw.
        if (unit is null || _random.Next(5) == 0)
        {
            return Invariant($"mc:{UnitId(state, side, null)}:{AnyPosition(state)}");
        }

        List<Position> reachable = state.Map.GetTilesInMoveRange(unit.Position, unit.GetMoveRange(), side, state.Entities);
        // Three times in four the target is a reachable tile, if there is one; otherwise it may
        // lie anywhere.
        Position to = reachable.Count > 0 && _random.Next(4) > 0 ? reachable[_random.Next(reachable.Count)] : RandomPosition(state);
        return Invariant($"mc:{unit.EntityId}:{to.Serialize()}");
    }

    private string Attack(GameState state, bool side)
    {
        // One attack in three asks for a wizard; PickUnit falls back to other units when the side
        // has none.
        Entity? attacker = PickUnit(state, side, _random.Next(3) == 0 ? EntityType.Wizard : null);
        if (attacker is null)
        {
            return Invariant($"ae:{UnitId(state, side, null)}:{AnyPosition(state)}");
        }

        // At least radius 1, so a unit with attack range 0 still gets a strike tile nearby.
        List<Position> inRange = state.Map.GetTilesInRadius(attacker.Position, Math.Max(1, attacker.GetAttackRange()));
        List<Entity> targets = state.Entities.Where(e => e.IsPlayer1 != side && inRange.Exists(p => e.OccupiesTile(p))).ToList();
        // Four times in five an enemy in range is struck. The text names the enemy's own Position,
        // even if it was another tile it occupies that lay in range.
        Position strike = targets.Count > 0 && _random.Next(5) > 0
            ? targets[_random.Next(targets.Count)].Position
            : inRange.Count > 0 ? inRange[_random.Next(inRange.Count)] : RandomPosition(state);
        return Invariant($"ae:{attacker.EntityId}:{strike.Serialize()}");
    }

    private string Heal(GameState state, bool side)
    {
        // One patient in six is sought on the enemy side, to exercise refused heals.
        Entity? patient = PickUnit(state, _random.Next(6) > 0 ? side : !side, null);
        string where = patient?.Position.Serialize() ?? AnyPosition(state);
        return Invariant($"hc:{UnitId(state, side, EntityType.Healer)}:{where}");
    }

    private string Spawn(GameState state, bool side)
    {
        // Five of 40 rolls give an unusual type; the other 35 draw from SpawnTypes.
        EntityType type = _random.Next(40) switch
        {
            0 => EntityType.Base,
            1 => EntityType.Worp,
            2 => EntityType.None,
            3 => (EntityType)99,
            4 => EntityType.OctoTentacle,
            _ => SpawnTypes[_random.Next(SpawnTypes.Length)],
        };
        List<Position> own = state.Map.GetSpawnTilesForOwner(side ? OwningForce.Player1 : OwningForce.Player2);
        Position where = _random.Next(5) > 0 && own.Count > 0 ? own[_random.Next(own.Count)] : RandomPosition(state);
        // One time in ten the type is written as its number, so the parser meets both spellings.
        string typeText = _random.Next(10) == 0 ? ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture) : type.ToString();
        return Invariant($"sp:{typeText}:{where.Serialize()}");
    }

    private string Tentacle(GameState state, bool side)
    {
        Entity? spawner = PickUnit(state, side, _random.Next(2) == 0 ? EntityType.Octo : EntityType.OctoTentacle);
        // Ten times in twelve the parent is the unit picked above; roll 1 names an id just past
        // the next one to be given out.
        int parent = _random.Next(12) switch
        {
            0 => state.GetNextEntityId(), // names itself
            1 => state.GetNextEntityId() + 1,
            _ => spawner?.EntityId ?? UnitId(state, side, null),
        };
        Position near = spawner is null
            ? RandomPosition(state)
            : state.Map.GetTilesInRadius(spawner.Position, 2) is { Count: > 0 } ring ? ring[_random.Next(ring.Count)] : RandomPosition(state);
        EntityType type = _random.Next(10) == 0 ? SpawnTypes[_random.Next(SpawnTypes.Length)] : EntityType.OctoTentacle;
        // "1" stands for player 1. One time in eight the side is flipped, so player 1 then writes
        // "0".
        string newSide = _random.Next(8) == 0 ? (side ? "0" : "1") : (side ? "1" : "0");
        return Invariant($"os:{type}:{near.Serialize()}:{newSide}:{parent}");
    }

    // A unit of the side (of the wished type when there is one), sometimes any unit, sometimes an id nobody has.
    private int UnitId(GameState state, bool side, EntityType? wished)
    {
        // The upper bound is exclusive, giving -2 to 1099. That spans starting ids, spawned ids,
        // which count up from 1000, and many ids nobody has.
        if (_random.Next(15) == 0)
        {
            return _random.Next(-2, 1100);
        }

        return PickUnit(state, side, wished)?.EntityId ?? _random.Next(1, 1100);
    }

    private Entity? PickUnit(GameState state, bool side, EntityType? wished)
    {
        IReadOnlyList<Entity> all = state.Entities;
        if (all.Count == 0)
        {
            return null;
        }

        // One time in ten any unit will do, including enemies and bases, so callers cannot rely on
        // side or type.
        if (_random.Next(10) == 0)
        {
            return all[_random.Next(all.Count)];
        }

        List<Entity> mine = all.Where(e => e.IsPlayer1 == side && e.Type != EntityType.Base).ToList();
        // The wished type is a preference: with no such unit, or no wish, the pool is the side's
        // units without its base. Null comes back only when the chosen pool or the whole board is
        // empty.
        List<Entity> typed = wished is null ? [] : mine.Where(e => e.Type == wished).ToList();
        List<Entity> pool = typed.Count > 0 ? typed : mine;
        return pool.Count == 0 ? null : pool[_random.Next(pool.Count)];
    }

    private string AnyPosition(GameState state) => RandomPosition(state).Serialize();

    private Position RandomPosition(GameState state)
    {
        // One time in eight both coordinates come from -15 to 15, which is often off the board.
        if (_random.Next(8) == 0)
        {
            return new Position(_random.Next(-15, 16), _random.Next(-15, 16));
        }

        // Picks from the whole board, so obstacles, holes and occupied tiles turn up too. The
        // board must have at least one tile, or the index below fails.
        Position[] tiles = state.Map.Tiles.Keys.ToArray();
        return tiles[_random.Next(tiles.Length)];
    }
}
