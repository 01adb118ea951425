using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>
/// Offers the commands a player's screen offers (moves in range, attacks on enemies in range, roster spawns on
/// the own spawn tiles, end of turn), keeps those the shared rules call legal, and picks greedily toward the
/// enemy base, so a scripted match ends with a destroyed base.
/// </summary>
public static class MatchBot
{
    private static readonly EntityType[] Roster = [EntityType.Knight, EntityType.Soldier, EntityType.Archer, EntityType.Scout];

    /// <summary>Offered commands the rules accept in <paramref name="state"/> for the side to move.</summary>
    public static List<string> LegalOffers(GameState state)
    {
        var legal = new List<string>();
        foreach (var text in Offers(state))
        {
            var action = GameStateAction.Deserialize(text);
            try
            {
                if (state.AddActionToState(action).ValidationError.Length == 0) legal.Add(text);
            }
            catch (Exception)
            {
                // A command the rules cannot apply is not legal.
            }
        }
        return legal;
    }

    /// <summary>The best legal command: hit the base, hit a unit, close in, spawn, and end the turn last.</summary>
    public static string Choose(GameState state, int actionsThisTurn)
    {
        if (actionsThisTurn >= 10) return "et:";
        var me = state.IsPlayer1Turn;
        var enemyBase = state.Entities.First(e => e.Type == EntityType.Base && e.IsPlayer1 != me).Position;
        var legal = LegalOffers(state);
        string? Pick(string code, Func<string, bool>? where = null) =>
            legal.FirstOrDefault(t => t.StartsWith(code, StringComparison.Ordinal) && (where is null || where(t)));

        return Pick("ae:", t => StrikesBase(state, t, me))
            ?? Pick("ae:")
            ?? BestApproach(state, legal, enemyBase)
            ?? (state.MyEnergy(me) >= 4 ? Pick("sp:") : null)
            ?? "et:";
    }

    private static bool StrikesBase(GameState state, string text, bool me)
    {
        var strike = Position.Deserialize(text.Split(':')[2]);
        return state.Entities.Any(e => e.Type == EntityType.Base && e.IsPlayer1 != me && e.OccupiesTile(strike));
    }

    private static string? BestApproach(GameState state, List<string> legal, Position target)
    {
        string? best = null;
        var bestGain = 0.01f;
        foreach (var text in legal.Where(t => t.StartsWith("mc:", StringComparison.Ordinal)))
        {
            var parts = text.Split(':');
            var unit = state.Entities.First(e => e.EntityId == int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            var gain = Position.Distance(unit.Position, target) - Position.Distance(Position.Deserialize(parts[2]), target);
            if (gain > bestGain)
            {
                bestGain = gain;
                best = text;
            }
        }
        return best;
    }

    /// <summary>What the screens offer the side to move, legal or not.</summary>
    public static IEnumerable<string> Offers(GameState state)
    {
        var me = state.IsPlayer1Turn;
        var own = state.Entities.Where(e => e.IsPlayer1 == me).ToList();
        var enemies = state.Entities.Where(e => e.IsPlayer1 != me).ToList();
        foreach (var unit in own)
        {
            if (unit.Type is EntityType.Base or EntityType.OctoTentacle || unit.IsPlanted) continue;
            foreach (var tile in state.Map.GetTilesInMoveRange(unit.Position, unit.GetMoveRange(), me, state))
            {
                yield return "mc:" + unit.EntityId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + tile.Serialize();
            }
        }
        foreach (var unit in own.Where(u => u.Type is EntityType.Scout or EntityType.Soldier or EntityType.Archer or EntityType.Knight))
        {
            var reach = state.Map.GetTilesInRadius(unit.Position, unit.GetAttackRange());
            foreach (var enemy in enemies)
            {
                foreach (var tile in enemy.OccupiedBaseTiles.Append(enemy.Position).Where(reach.Contains))
                {
                    yield return "ae:" + unit.EntityId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + tile.Serialize();
                }
            }
        }
        foreach (var spawn in state.Map.GetSpawnTilesForOwner(me ? OwningForce.Player1 : OwningForce.Player2))
        {
            foreach (var type in Roster) yield return "sp:" + type + ":" + spawn.Serialize();
        }
        yield return "et:";
    }
}
