/*
 * Turns a game state into text, so two states can be compared with one string equality and a
 * failing comparison shows the differing line. Invariant culture keeps the numbers alike on every
 * machine. Entities are written in the list's own order, so two states with the same entities in
 * another order give different texts.
 */
using System.Globalization;
using System.Text;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>Everything of a state that later commands or the screens read, as one text to compare.</summary>
public static class StateFingerprint
{
    public static string Of(GameState state)
    {
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"turn {state.CurrentTurnNumber} action {state.CurrentActionId} energy {state.Player1Energy}/{state.Player2Energy} next {state.GetNextEntityId()} winner {state.CurrentMatchData.WinningPlayerId}\n");
        foreach (var e in state.Entities)
        {
            text.Append(CultureInfo.InvariantCulture,
                $"{e.EntityId} {e.Type} {e.Position} hp {e.Hp}/{e.MaxHp} p1 {e.IsPlayer1} parent {e.ParentEntityId} planted {e.IsPlanted} " +
                $"m{e.HasMovedThisTurn} a{e.HasAttackedThisTurn} p{e.HasPlantedThisTurn} h{e.HasHealedThisTurn} dir {e.CharacterDirection} ring {string.Join(' ', e.OccupiedBaseTiles)}\n");
        }
        // Both lookups are sorted by x, then y, because enumeration order may depend on how the
        // entries were added.
        foreach (var (tile, spawned) in state.spawnTileHasSpawnedLookup.OrderBy(p => p.Key.x).ThenBy(p => p.Key.y)) text.Append(CultureInfo.InvariantCulture, $"spawn {tile} {spawned}\n");
        foreach (var (tile, owner) in state.animoTileOwnerLookup.OrderBy(p => p.Key.x).ThenBy(p => p.Key.y)) text.Append(CultureInfo.InvariantCulture, $"bonus {tile} {owner}\n");
        return text.ToString();
    }
}
