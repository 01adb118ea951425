namespace Qrn.Shared.Rules;

/// <summary>Made when a bonus tile's holder is set, also when it stays the same.</summary>
public sealed class ChangeTileOwnerVisualChangeAction : VisualChangeAction
{
    public ChangeTileOwnerVisualChangeAction(OwningForce newOwner, Position position)
        : base(VisualChangeActionType.ChangeOwner)
    {
        NewOwner = newOwner;
        Position = position;
    }

    public OwningForce NewOwner { get; }

    public Position Position { get; }
}
