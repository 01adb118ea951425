/*
 * Covers GameMap from set-up to the marks of a selection. Initialize builds the tiles and their
 * bodies, sorted into holders by kind; lookups then go from world point to tile to body. ShowMarks
 * attaches a SelectionMarks object, and later calls on the map write their modes and icons into
 * that same object. A tile's CurrentMode is the mode that is set, while a body's ShownMode is the
 * mode last painted, and the two can differ until a repaint.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Selection;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Board.BoardStates;

namespace Qrn.Client.Tests.Match.Board;

public sealed class GameMapTests
{
    [Theory]
    [InlineData(MapType.Desert)]
    [InlineData(MapType.Forest)]
    [InlineData(MapType.Lava)]
    public void EveryTileButABaseGetsABodyAtItsCentre(MapType map)
    {
        var fixture = new BoardFixture(map);
        MapCore board = fixture.Map.TheMapCore!;

        foreach (MapTile tile in board.Tiles.Values)
        {
            bool hasBody = fixture.Map.mapTileBodies.TryGetValue(tile.Position, out MapTileBody? body);
            // Base tiles are left without a body, so code that looks up bodies must expect gaps
            // there.
            Assert.Equal(tile.Type != TileType.Base, hasBody);
            if (hasBody)
            {
                Assert.Equal(fixture.Map.GetWorldPositionFromMapTile(tile.Position), body!.GameObject.WorldPosition);
                // Obstacles and holes get the TerrainFeature kind of body, and other tiles must
                // not.
                Assert.Equal(tile.Type is TileType.Obstacle or TileType.Hole, body is TerrainFeature);
            }
        }

        Assert.Equal(fixture.Map.Tileset!.ObstacleTiles.Length, fixture.Map.obstaclesHolder.Children.Count);
        Assert.Equal(fixture.Map.Tileset.HoleTiles.Length, fixture.Map.holesHolder.Children.Count);
        Assert.True(fixture.Map.backgroundArt.GameObject.ActiveSelf);
        Assert.NotNull(fixture.Map.tileGridArt.Sprite);
    }

    [Fact]
    public void ASecondSetUpReplacesTheFirstBoard()
    {
        var fixture = new BoardFixture(MapType.Desert);

        fixture.Map.Initialize(MapType.Lava, isPlayer1: false);
        // Objects of the first board may leave their holders only on the next tick, so a frame
        // runs before the children are counted.
        fixture.Frame();

        int lavaBodies = fixture.Map.TheMapCore!.Tiles.Values.Count(t => t.Type != TileType.Base);
        Assert.Equal(lavaBodies, fixture.Map.mapTileBodies.Count);
        // Desert bodies left behind in a holder would push this sum above the lava count.
        Assert.Equal(lavaBodies, fixture.Map.mapTilesHolder.Children.Count + fixture.Map.obstaclesHolder.Children.Count + fixture.Map.holesHolder.Children.Count);
        Assert.False(fixture.Map.iAmPlayer1);
    }

    [Fact]
    public void WorldPointsTurnIntoTilesAndFarPointsIntoNone()
    {
        var fixture = new BoardFixture();
        Vector2 centre = fixture.Map.GetWorldPositionFromMapTile(new Position(2, 1));

        // The point need not be the exact centre; the nearest tile within reach is taken.
        Assert.Equal(new Position(2, 1), fixture.Map.GetMapTilePositionFromWorld(centre + new Vector2(0.5f, -0.5f)));
        Assert.Null(fixture.Map.GetMapTilePositionFromWorld(new Vector2(500f, 500f)));
        Assert.Null(fixture.Map.GetMapTile(new Position(40, 40)));
    }

    [Fact]
    public void AMissingBodyIsLoggedAndNull()
    {
        var fixture = new BoardFixture();

        // A missing body is an error in the log but not an exception, so callers have to handle
        // null.
        Assert.Null(fixture.Map.GetMapTileBody(new Position(40, 40)));
        Assert.True(fixture.Log.Contains(LogLevel.Error, "MapTileBody not found for tile position: 40,40"));
    }

    [Fact]
    public void OnlyAUnitStandingOnTheTileOccupiesIt()
    {
        GameState state = Desert(Unit(EntityType.Scout, 1, 0, 0));

        Assert.True(GameMap.IsTileOccupied(new Position(0, 0), state.Entities));
        // A base occupies its own centre tile; here it is the enemy base that Desert adds.
        Assert.True(GameMap.IsTileOccupied(new Position(4, 4), state.Entities));
        Assert.False(GameMap.IsTileOccupied(new Position(4, 3), state.Entities)); // the enemy base's ring
    }

    [Fact]
    public void TheBoardShowsTheModesAndIconsOfASelection()
    {
        var fixture = new BoardFixture();
        GameState state = Desert(Unit(EntityType.Soldier, 1, -2, 0), Unit(EntityType.Scout, 2, -1, 0, player1: false));
        var selection = new MatchSelection(state, iAmPlayer1: true);
        // Pressing the soldier selects it, which fills the marks; the enemy scout on the
        // neighbouring tile becomes its target.
        selection.OnTilePressed(new Position(-2, 0), new TapContext(state, Player1Id, false, false, true, false));

        fixture.Map.ShowMarks(selection.Marks);

        // The board must mirror the marks on all tiles, not only on the highlighted ones.
        Assert.All(fixture.Map.TheMapCore!.Tiles.Values, t => Assert.Equal(selection.Marks.ModeAt(t.Position), t.CurrentMode));
        Assert.Equal(TileMode.CanAttack, fixture.Map.GetMapTile(new Position(-1, 0))!.CurrentMode);
        Assert.Equal(ActionIcon.Attack, fixture.Map.ActionIcons[new Position(-1, 0)].Kind);
        Assert.Contains(fixture.Map.mapTileBodies.Values, b => b.ShownMode == TileMode.CanMoveTo);

        // A second show with the same icons keeps their objects.
        ActionIconBase attackIcon = fixture.Map.ActionIcons[new Position(-1, 0)];
        fixture.Map.ShowMarks(selection.Marks);
        Assert.Same(attackIcon, fixture.Map.ActionIcons[new Position(-1, 0)]);

        // Null takes the selection away. The icon lookup and the holder are checked after a frame,
        // so objects removed on the tick are gone.
        fixture.Map.ShowMarks(null);
        fixture.Frame();
        Assert.Empty(fixture.Map.ActionIcons);
        Assert.Empty(fixture.Map.actionIconsHolder.Children);
        Assert.All(fixture.Map.TheMapCore.Tiles.Values, t => Assert.Equal(TileMode.Default, t.CurrentMode));
    }

    [Fact]
    public void MarksPaintOnlyWhereTheyAreMeantTo()
    {
        var fixture = new BoardFixture();
        GameState state = Desert(Unit(EntityType.Soldier, 1, -2, 0), Unit(EntityType.Scout, 2, -1, 0, player1: false));
        Entity soldier = state.Entities.First(e => e.EntityId == 1);
        // Starts from empty marks, so the modes checked below come from the two Select calls.
        fixture.Map.ShowMarks(new SelectionMarks(state, iAmPlayer1: true));

        // Move tiles are painted at once, while the obstacle is skipped and keeps its default
        // mode.
        fixture.Map.SelectMoveTiles([new Position(-2, 1), new Position(-3, -1)]); // (-3, -1) is an obstacle
        fixture.Map.SelectAttackTiles([new Position(-1, 0)], soldier);

        Assert.Equal(TileMode.CanMoveTo, fixture.Map.mapTileBodies[new Position(-2, 1)].ShownMode);
        Assert.Equal(TileMode.Default, fixture.Map.GetMapTile(new Position(-3, -1))!.CurrentMode);
        // Attack marks are set but wait for the next repaint.
        Assert.Equal(TileMode.CanAttack, fixture.Map.GetMapTile(new Position(-1, 0))!.CurrentMode);
        Assert.Equal(TileMode.Default, fixture.Map.mapTileBodies[new Position(-1, 0)].ShownMode);

        // This call repaints: the attack mark set earlier becomes visible, and the move mark on
        // the other tile is cleared.
        fixture.Map.DeselectAllMapTilesExcept(fixture.Map.GetMapTile(new Position(-1, 0))!);
        Assert.Equal(TileMode.CanAttack, fixture.Map.mapTileBodies[new Position(-1, 0)].ShownMode);
        Assert.Equal(TileMode.Default, fixture.Map.mapTileBodies[new Position(-2, 1)].ShownMode);
    }

    [Fact]
    public void ResettingClearsModesAndIcons()
    {
        var fixture = new BoardFixture();
        GameState state = Desert(Unit(EntityType.Soldier, 1, -2, 0));
        var marks = new SelectionMarks(state, iAmPlayer1: true);
        fixture.Map.ShowMarks(marks);
        // Gives the reset both a mode and a confirmed tile with an icon to clear.
        fixture.Map.SetPlantTile(new Position(-2, 0));
        fixture.Map.ShowConfirmCancelIcon(new Position(-2, 0));

        fixture.Map.ResetAllMapTilesState();

        Assert.Null(fixture.Map.ConfirmedTilePosition);
        // The confirmed tile must be cleared in the marks as well as on the map, or the two would
        // disagree about the pending action.
        Assert.Null(marks.ConfirmedTilePosition);
        Assert.Equal(TileMode.Default, marks.ModeAt(new Position(-2, 0)));
        Assert.Empty(fixture.Map.ActionIcons);
    }

    [Fact]
    public void TheConfirmBadgeShowsTheActionBeingConfirmed()
    {
        var fixture = new BoardFixture();
        var marks = new SelectionMarks(Desert(), iAmPlayer1: true);
        fixture.Map.ShowMarks(marks);
        // The heal icon has to be there first, because the confirm badge takes its rim from the
        // action already shown on the tile.
        fixture.Map.ShowActionIcon(new Position(0, 0), ActionIcon.Heal);

        ActionIconBase confirm = fixture.Map.ShowConfirmCancelIcon(new Position(0, 0))!;

        Assert.Same(fixture.Map.ConfirmIcon, confirm);
        Assert.Equal(ActionIconArt.RimFor(ActionIcon.Heal), confirm.Rim);
        // In the marks the heal entry is replaced, so the tile holds one icon kind and the action
        // survives only in the rim.
        Assert.Equal(ActionIcon.ConfirmCancel, marks.Icons[new Position(0, 0)]);
    }

    [Theory]
    [InlineData(EntityType.Octo, ActionIcon.OctoPlant, ActionIcon.OctoUnplant)]
    [InlineData(EntityType.Wizard, ActionIcon.Plant, ActionIcon.Unplant)]
    [InlineData(EntityType.Soldier, ActionIcon.None, ActionIcon.None)]
    public void PlantIconsFollowTheUnitOnTheTile(EntityType type, ActionIcon plant, ActionIcon unplant)
    {
        var fixture = new BoardFixture();
        GameState state = Desert(Unit(type, 1, 0, 0));
        // The map learns which unit stands on a tile through this delegate, so it is set before an
        // icon is asked for.
        fixture.Map.GetEntityAtTile = tile => state.Entities.FirstOrDefault(e => e.OccupiesTile(tile));

        // A unit that cannot plant, such as the soldier, gets no icon at all; the null is turned
        // into None so it fits the same comparison.
        ActionIcon shownPlant = fixture.Map.ShowPlantIcon(new Position(0, 0))?.Kind ?? ActionIcon.None;
        ActionIcon shownUnplant = fixture.Map.ShowUnplantIcon(new Position(0, 0))?.Kind ?? ActionIcon.None;

        Assert.Equal(plant, shownPlant);
        Assert.Equal(unplant, shownUnplant);
    }
}
