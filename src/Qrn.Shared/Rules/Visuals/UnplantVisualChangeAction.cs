/*
 * Mirrors the plant change with the same three values, and only the class and the kind Unplant
 * tell the two apart.
 */
namespace Qrn.Shared.Rules;

/// <summary>Made when a Wizard or Octo unplants.</summary>
public sealed class UnplantVisualChangeAction : VisualChangeAction
{
    public UnplantVisualChangeAction(int entityId, Position position, bool player1)
        : base(VisualChangeActionType.Unplant)
    {
        EntityId = entityId;
        Position = position;
        Player1 = player1;
    }

    public int EntityId { get; }

    public Position Position { get; }

    public bool Player1 { get; }
}
