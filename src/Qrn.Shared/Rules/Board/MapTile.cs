namespace Qrn.Shared.Rules;

/// <summary>One tile of a board: fixed terrain plus the highlight state the match screen writes.</summary>
public sealed class MapTile
{
    public MapTile(Position position, TileType tileType, OwningForce permanentOwner = OwningForce.None)
    {
        Id = position.x * 1000 + position.y;
        Position = position;
        Type = tileType;
        PermanentOwner = permanentOwner;
    }

    /// <summary>Not unique for negative rows; never use it as a key.</summary>
    public int Id { get; }

    public Position Position { get; }

    public TileType Type { get; }

    public TileMode CurrentMode { get; set; } = TileMode.Default;

    /// <summary>The side whose spawn tile this is; None for every other tile.</summary>
    public OwningForce PermanentOwner { get; }

    public bool IsFogged { get; set; }

    public float CellOffsetX { get; } = 4.14f;

    public float CellOffsetY { get; } = 2.26f;

    public bool OwnedByMe(bool iAmPlayer1) =>
        PermanentOwner == (iAmPlayer1 ? OwningForce.Player1 : OwningForce.Player2);
}
