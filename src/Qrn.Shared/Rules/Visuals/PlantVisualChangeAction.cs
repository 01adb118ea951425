/*
 * Carries a unit's id, tile and side under the kind Plant; the same three values describe the
 * reverse step under the kind Unplant.
 */
namespace Qrn.Shared.Rules;

/// <summary>Made when a Wizard or Octo plants.</summary>
public sealed class PlantVisualChangeAction : VisualChangeAction
{
    public PlantVisualChangeAction(int entityId, Position position, bool player1)
        : base(VisualChangeActionType.Plant)
    {
        EntityId = entityId;
        Position = position;
        Player1 = player1;
    }

    public int EntityId { get; }

    public Position Position { get; }

    public bool Player1 { get; }
}
