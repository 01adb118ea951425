using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Input;

/// <summary>What a tap on a board tile asks of the match controller.</summary>
public interface ITilePressHandler
{
    /// <param name="tile">The board view's tile at that position, with the mode it shows.</param>
    void OnTilePressed(Position position, MapTile tile);
}
