/*
 * Follows the coordinate labels through their life: waiting for a map, being made once, then being
 * hidden and shown again. The component sits on the same object as the GameMap and does its work
 * during engine ticks, so each change to the map or the flag needs a frame before it can be
 * checked.
 */
using Qrn.Client.Match.Board;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

public sealed class CoordinatesTests
{
    [Fact]
    public void LabelsWaitForTheBoardAndAreMadeOnce()
    {
        var clock = new ManualClock();
        var engine = new Engine.Engine(new EngineOptions { Clock = clock });
        var boardObject = engine.CreateObject("Board");
        var map = boardObject.AddComponent<GameMap>();
        var labels = boardObject.AddComponent<Coordinates>();
        labels.showCoordinates = true;
        void Frame()
        {
            clock.AdvanceSeconds(1.0 / 60);
            engine.Tick();
        }

        // The flag is already on, but without a tileset this tick must neither fail nor make
        // labels.
        Frame();
        Assert.Null(labels.mapTileset);
        Assert.Empty(labels.coordinateTexts);

        map.Initialize(MapType.Desert, isPlayer1: true);
        Frame();
        // The second frame would double the count if labels were made on each tick.
        Frame();
        Position[] walkable = map.Tileset!.WalkableTiles;
        Assert.Equal(walkable.Length, labels.coordinateTexts.Count);
        Assert.Contains(labels.coordinateTexts, l => l.Text == "-3,1");
        Assert.True(engine.Log.Contains(LogLevel.Info, "Map Tile Coordinates: \nnew Position("));

        // Hiding deactivates the label objects and keeps them in the list, so showing them again
        // leaves the count unchanged.
        labels.showCoordinates = false;
        Frame();
        Assert.All(labels.coordinateTexts, l => Assert.False(l.GameObject.ActiveSelf));
        labels.showCoordinates = true;
        Frame();
        Assert.Equal(walkable.Length, labels.coordinateTexts.Count);
        Assert.All(labels.coordinateTexts, l => Assert.True(l.GameObject.ActiveSelf));
    }

    [Fact]
    public void LabelsAreOffByDefault()
    {
        var fixture = new BoardFixture();
        var labels = fixture.Map.GameObject.AddComponent<Coordinates>();

        fixture.Frame();

        // The tileset is picked up even while labels are off; only the making of labels depends on
        // the flag.
        Assert.Same(fixture.Map.Tileset, labels.mapTileset);
        Assert.Empty(labels.coordinateTexts);
    }
}
