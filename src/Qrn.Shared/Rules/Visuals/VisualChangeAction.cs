namespace Qrn.Shared.Rules;

/// <summary>
/// One visible change a command caused, with the changes that follow from it as children.
/// A plain node (the root of a result) carries kind 0, the same number as an energy change:
/// dispatch on the node's class, not on <see cref="ActionType"/> alone.
/// </summary>
public class VisualChangeAction
{
    // Every result of a match stays in its history, and most nodes have no child or one, so the children are
    // held as nothing, the one child, or the list once there are more or someone asks for the list.
    private object? _children;

    public VisualChangeAction()
        : this(default)
    {
    }

    protected VisualChangeAction(VisualChangeActionType actionType)
    {
        ActionType = actionType;
    }

    public VisualChangeActionType ActionType { get; }

    public List<VisualChangeAction> ChildChanges
    {
        get
        {
            object? children = Volatile.Read(ref _children);
            if (children is List<VisualChangeAction> list)
            {
                return list;
            }

            list = children is VisualChangeAction only ? new List<VisualChangeAction>(2) { only } : new List<VisualChangeAction>();

            // Readers of one tree on two threads must end up with the same list.
            return Interlocked.CompareExchange(ref _children, list, children) == children
                ? list
                : (List<VisualChangeAction>)_children!;
        }
    }

    /// <summary>The first child, without making the list.</summary>
    internal VisualChangeAction FirstChild => _children switch
    {
        VisualChangeAction only => only,
        List<VisualChangeAction> list => list[0],
        _ => throw new InvalidOperationException("The node has no children."),
    };

    public void AddChange(VisualChangeAction change)
    {
        ArgumentNullException.ThrowIfNull(change);
        switch (_children)
        {
            case null:
                _children = change;
                break;
            case VisualChangeAction only:
                _children = new List<VisualChangeAction>(2) { only, change };
                break;
            default:
                ((List<VisualChangeAction>)_children).Add(change);
                break;
        }
    }

    /// <summary>Puts a child first, without making the list for a node that had none.</summary>
    internal void AddFirstChange(VisualChangeAction change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (_children is null)
        {
            _children = change;
        }
        else
        {
            ChildChanges.Insert(0, change);
        }
    }
}
