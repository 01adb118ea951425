/*
 * Tests what a player may see, first in the rules and then on the board. FogOfWar.Compute turns a
 * state and a side into a FogView, which holds the fogged tiles and a visibility flag for each
 * avatar. GameMap.UpdateFogOfWar applies such a view to the tile bodies and reports each figure
 * through a callback. Tile fog and avatar visibility are separate answers: a clear tile can still
 * hold a hidden enemy.
 */
using Qrn.Client.Match.Board;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Board.BoardStates;

namespace Qrn.Client.Tests.Match.Board;

public sealed class FogOfWarTests
{
    [Fact]
    public void OwnUnitsAreNeverFoggedEvenBeyondTheirOwnVision()
    {
        // A tentacle chain outruns its Octo's sight: the last tentacle's own walk does not reach its tile.
        Entity octo = Unit(EntityType.Octo, 1, -2, 0);
        Entity near = Unit(EntityType.OctoTentacle, 2, -2, 2);
        Entity far = Unit(EntityType.OctoTentacle, 3, -2, 4);
        GameState state = Desert(octo, near, far);

        FogView fog = FogOfWar.Compute(state.Map, state, iAmPlayer1: true);

        Assert.DoesNotContain(far.Position, fog.Fogged);
        // This is the centre of player 1's own base.
        Assert.DoesNotContain(new Position(-4, 4), fog.Fogged);
        Assert.All(fog.Avatars.Where(a => a.Entity.IsPlayer1), a => Assert.True(a.Visible));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRingOfEveryBaseIsNeverFogged(bool iAmPlayer1)
    {
        // One scout on each side, so the same state serves both points of view.
        GameState state = Desert(Unit(EntityType.Scout, 1, -3, -2), Unit(EntityType.Scout, 2, 3, -2, player1: false));

        FogView fog = FogOfWar.Compute(state.Map, state, iAmPlayer1);

        foreach (Entity baseEntity in state.Entities.Where(e => e.Type == EntityType.Base))
        {
            // A ring can reach past the edge of the map, so tiles the map lacks are filtered out
            // first.
            Assert.All(baseEntity.OccupiedBaseTiles.Where(state.Map.CheckIfMapContainsTile), ring => Assert.DoesNotContain(ring, fog.Fogged));
        }
    }

    [Fact]
    public void AnEnemyOnTheEnemyBaseRingStaysHiddenThoughItsTileIsClear()
    {
        // (4, 3) is on the ring of the enemy base at (4, 4), far from my scout.
        Entity guard = Unit(EntityType.Knight, 2, 4, 3, player1: false);
        GameState state = Desert(Unit(EntityType.Scout, 1, -3, -2), guard);

        FogView fog = FogOfWar.Compute(state.Map, state, iAmPlayer1: true);

        // Base rings are kept clear for both sides, so hiding the knight has to come from the
        // avatar list and not from the fog.
        Assert.DoesNotContain(guard.Position, fog.Fogged);
        Assert.Contains(fog.Avatars, a => a.Entity.EntityId == guard.EntityId && !a.Visible);
        // Bases get no avatar entry, so code that reads the list must not expect to find one.
        Assert.DoesNotContain(fog.Avatars, a => a.Entity.Type == EntityType.Base);
    }

    [Fact]
    public void TheBoardFogsTileBodiesHidesFiguresAndRepaints()
    {
        var fixture = new BoardFixture();
        Entity enemy = Unit(EntityType.Soldier, 2, 5, 0, player1: false);
        GameState state = Desert(Unit(EntityType.Scout, 1, -3, -2), enemy);
        var figures = new Dictionary<int, bool>();
        // The callback has to be set before the update, because the figures are reported during
        // that call.
        fixture.Map.SetAvatarVisibility = (entity, visible) => figures[entity.EntityId] = visible;

        FogView fog = fixture.Map.UpdateFogOfWar(state)!;

        Assert.False(figures[enemy.EntityId]);
        Assert.True(figures[1]);
        // Compares both ways: fogged tiles must have fogged bodies, and clear tiles must have
        // clear ones.
        Assert.All(fixture.Map.mapTileBodies, pair => Assert.Equal(fog.Fogged.Contains(pair.Key), pair.Value.IsFogged));
        Assert.True(fixture.Map.mapTileBodies[enemy.Position].PS_Fog_Piece!.IsPlaying);
    }

    [Fact]
    public void OwnershipsFollowTheStateAndAFoggedBonusGlowsNeutral()
    {
        var fixture = new BoardFixture();
        // Player 2 stands on the bonus tile (3, 1); when player 1 ends the turn, player 2 takes it.
        GameState start = Desert(Unit(EntityType.Scout, 1, -3, -2), Unit(EntityType.Scout, 2, 3, 1, player1: false));
        // MakeChoice hands back the following state, and the capture is read from that one.
        GameState after = start.MakeChoice(new EndTurnAction()).NewGameState;
        Assert.Equal(OwningForce.Player2, after.animoTileOwnerLookup[new Position(3, 1)]);

        // The fog goes first here, so the bonus tile is already fogged when its ownership is
        // applied.
        fixture.Map.UpdateFogOfWar(after);
        fixture.Map.UpdateTileOwnerships(after);

        MapTileBody bonus = fixture.Map.mapTileBodies[new Position(3, 1)];
        // Owner and sprite still say player 2 under the fog; it is the particle team that turns
        // neutral.
        Assert.Equal(OwningForce.Player2, bonus.owner);
        Assert.Same(fixture.Map.bonusTilePlayer2, bonus.tileVisual!.Sprite);
        Assert.True(bonus.IsFogged);
        Assert.Equal(OwningForce.None, bonus.ParticleTeam);
    }
}
