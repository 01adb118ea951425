/*
 * Links the two units by id alone. Both ids are plain integers, so swapped constructor arguments
 * would still compile and reverse the roles.
 */
namespace Qrn.Shared.Rules;

/// <summary>Made when a Thrall takes over a unit.</summary>
public sealed class ThrallConvertEntityVisualChangeAction : VisualChangeAction
{
    public ThrallConvertEntityVisualChangeAction(int thrallEntityId, int entityBeingConvertedId)
        : base(VisualChangeActionType.ThrallConvertEntity)
    {
        ThrallEntityId = thrallEntityId;
        EntityBeingConvertedId = entityBeingConvertedId;
    }

    public int ThrallEntityId { get; }

    public int EntityBeingConvertedId { get; }
}
