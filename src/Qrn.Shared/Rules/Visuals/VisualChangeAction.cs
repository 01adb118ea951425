namespace Qrn.Shared.Rules;

/// <summary>
/// One visible change a command caused, with the changes that follow from it as children.
/// A plain node (the root of a result) carries kind 0, the same number as an energy change:
/// dispatch on the node's class, not on <see cref="ActionType"/> alone.
/// </summary>
public class VisualChangeAction
{
    // Every result of a match stays in its history and most nodes get a handful of children at most, so until
    // someone asks for the list the children are held as nothing, the one child, or an array of exactly them.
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

            list = children switch
            {
                VisualChangeAction only => new List<VisualChangeAction>(2) { only },
                VisualChangeAction[] several => new List<VisualChangeAction>(several),
                _ => new List<VisualChangeAction>(),
            };

            // Readers of one tree on two threads must end up with the same list.
            object? published = Interlocked.CompareExchange(ref _children, list, children);
            return ReferenceEquals(published, children) ? list : (List<VisualChangeAction>)published!;
        }
    }

    /// <summary>The first child, without making the list.</summary>
    internal VisualChangeAction FirstChild => _children switch
    {
        VisualChangeAction only => only,
        VisualChangeAction[] several => several[0],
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
                _children = new[] { only, change };
                break;
            case VisualChangeAction[] several:
                var grown = new VisualChangeAction[several.Length + 1];
                several.CopyTo(grown, 0);
                grown[^1] = change;
                _children = grown;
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
