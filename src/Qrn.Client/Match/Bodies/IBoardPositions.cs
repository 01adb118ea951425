using System.Numerics;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>Where a tile's centre lies in the world: what the bodies need of the board view.</summary>
public interface IBoardPositions
{
    Vector2 GetWorldPositionFromMapTile(Position position);
}
