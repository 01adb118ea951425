using System.Numerics;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>Board positions from a conversion, e.g. <c>new BoardPositions(gameMap.GetWorldPositionFromMapTile)</c>.</summary>
public sealed class BoardPositions(Func<Position, Vector2> toWorld) : IBoardPositions
{
    public Vector2 GetWorldPositionFromMapTile(Position position) => toWorld(position);
}
