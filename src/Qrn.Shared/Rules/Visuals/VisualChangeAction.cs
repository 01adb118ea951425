namespace Qrn.Shared.Rules;

/// <summary>
/// One visible change a command caused, with the changes that follow from it as children.
/// A plain node (the root of a result) carries kind 0, the same number as an energy change:
/// dispatch on the node's class, not on <see cref="ActionType"/> alone.
/// </summary>
public class VisualChangeAction
{
    public VisualChangeAction()
        : this(default)
    {
    }

    protected VisualChangeAction(VisualChangeActionType actionType)
    {
        ActionType = actionType;
    }

    public VisualChangeActionType ActionType { get; }

    public List<VisualChangeAction> ChildChanges { get; } = new();

    public void AddChange(VisualChangeAction change)
    {
        ArgumentNullException.ThrowIfNull(change);
        ChildChanges.Add(change);
    }
}
