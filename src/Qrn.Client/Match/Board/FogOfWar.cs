using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>What one side sees of a state: the fogged tiles and whether each unit's figure shows.</summary>
public sealed record FogView(IReadOnlySet<Position> Fogged, IReadOnlyList<(Entity Entity, bool Visible)> Avatars);

/// <summary>
/// Fog of war for one side. The side sees what its units (its base included) see within the larger of their
/// attack and move ranges; its own units' tiles are always seen, even a lone tentacle's, which its own vision
/// walk does not reach. The ring around every base is never fogged, but unit figures are decided before the
/// rings are cleared, so an enemy standing on a base ring stays hidden.
/// </summary>
public static class FogOfWar
{
    public static FogView Compute(MapCore board, GameState state, bool iAmPlayer1)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(state);

        var visible = new HashSet<Position>();
        foreach (Entity entity in state.Entities)
        {
            if (entity.IsPlayer1 != iAmPlayer1)
            {
                continue;
            }

            int range = Math.Max(entity.GetAttackRange(), entity.GetMoveRange());
            visible.UnionWith(board.GetUnfoggedTiles(entity.Position, range, iAmPlayer1, state));
            visible.Add(entity.Position);
        }

        var fogged = new HashSet<Position>(board.Tiles.Keys);
        fogged.ExceptWith(visible);

        var avatars = new List<(Entity, bool)>();
        foreach (Entity entity in state.Entities)
        {
            if (entity.Type != EntityType.Base)
            {
                avatars.Add((entity, !fogged.Contains(entity.Position)));
            }
        }

        foreach (Entity entity in state.Entities)
        {
            if (entity.Type == EntityType.Base)
            {
                fogged.ExceptWith(entity.OccupiedBaseTiles);
            }
        }

        return new FogView(fogged, avatars);
    }
}
