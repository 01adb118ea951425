/*
 * Numbers the kinds that change classes hand to their base constructor; 0 to 10 match the older
 * VisualChangeActions.
 */
namespace Qrn.Shared.Rules;

public enum VisualChangeActionType
{
    AnimoChange = 0,
    AttackEntities = 1,
    BeAttacked = 2,
    Heal = 3,
    BeHealed = 4,
    MoveEntities = 5,
    HPChange = 6,
    Die = 7,
    Spawn = 8,
    EndTurn = 9,
    DeclareWinner = 10,
    ChangeOwner = 11,
    Plant = 12,
    Unplant = 13,
    ThrallConvertEntity = 14,
}
