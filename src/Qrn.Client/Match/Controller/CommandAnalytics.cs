/*
 * Maps a player's command to analytics calls by its runtime type. Send looks up the units involved
 * in the state passed with the command, because commands carry ids or positions while events
 * report unit types. When a unit is not found, the event naming its type is skipped and nothing is
 * thrown.
 */
using Qrn.Client.Services.Analytics;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Controller;

/// <summary>The analytics event each command the player sends is reported with.</summary>
public static class CommandAnalytics
{
    /// <param name="shown">The state the command was built on (its units name the types reported).</param>
    public static void Send(AnalyticsEvents analytics, GameStateAction command, GameState shown, string playerId, string? userId, bool iAmPlayer1)
    {
        // There is no default case, so a command type not listed here is ignored without a report.
        switch (command)
        {
            case MoveCharacterAction:
                analytics.SendUnitMoveEvent(playerId, iAmPlayer1, -1);
                break;
            case OctoSpawnTentacleAction:
                analytics.SendOctoSpawnTentacleEvent(playerId, iAmPlayer1);
                break;
            case ThrallMindControlAction control:
                if (Find(shown, control.ControlledEnemyUnitId) is { } controlled)
                    analytics.SendThrallMindControlEvent(playerId, iAmPlayer1, controlled.Type);
                break;
            case AttackEntityAction attack:
                if (Find(shown, attack.AttackingCharacterId) is { } attacker)
                    analytics.SendUnitAttackEvent(playerId, iAmPlayer1, attacker.Type);
                // Sent even when the attacker was not found. It is reported for the opponent,
                // hence the inverted side flag; NoUser stands in when no opponent id is found.
                analytics.SendUnitAttackedEvent(shown.OpponentId(userId ?? "") ?? AnalyticsEvents.NoUser, !iAmPlayer1);
                break;
            case HealEntityAction heal:
                // A heal names a tile rather than a unit, so the target is matched by position.
                if (shown.Entities.FirstOrDefault(e => e.Position == heal.HealedPosition) is { } healed)
                    analytics.SendUnitHealEvent(playerId, iAmPlayer1, healed.Type);
                break;
            // The pattern with IsPlanted true must precede the bare type, which catches the
            // remaining unplant commands. The wizard cases below work the same way.
            case OctoPlantAction { IsPlanted: true }:
                analytics.SendOctoPlantEvent(playerId, iAmPlayer1);
                break;
            case OctoPlantAction:
                analytics.SendOctoUnplantEvent(playerId, iAmPlayer1);
                break;
            case WizardPlantAction { IsPlanted: true }:
                analytics.SendWizardPlantEvent(playerId, iAmPlayer1);
                break;
            case WizardPlantAction:
                analytics.SendWizardUnplantEvent(playerId, iAmPlayer1);
                break;
            case EntityDestroySelfAction:
                analytics.SendOctoDestroyTentacleEvent(playerId, iAmPlayer1);
                break;
            case SpawnEntityAction spawn:
                analytics.SendUnitSpawnEvent(playerId, iAmPlayer1, spawn.Type);
                break;
            case EndTurnAction:
                analytics.SendEndTurnEvent(playerId);
                // The generals are reported only with an end of turn sent while the turn number is
                // 1, which keeps later turns from repeating them.
                if (shown.CurrentTurnNumber == 1)
                {
                    var record = shown.CurrentMatchData;
                    analytics.SendGeneralSelectionEvent(record.GetId() ?? "", record.Player1General, record.Player2General);
                }

                break;
        }
    }

    /// <summary>
    /// Returns the first entity with the id, or null; callers test for null before reading its
    /// type.
    /// </summary>
    private static Entity? Find(GameState shown, int entityId) => shown.Entities.FirstOrDefault(e => e.EntityId == entityId);
}
