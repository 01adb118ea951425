/*
 * Tests how obstacles and holes choose and show their art. TerrainVariation.Index turns a position
 * into an index, and SetFeatureVariation uses it to pick a sprite from the visuals listed for that
 * tile type, then sets up the icon. Holes on the lava map are the exception and show no icon. Some
 * tests read features the map built itself; others build their own with Feature.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Engine.Board;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

public sealed class TerrainFeatureTests
{
    /// <summary>
    /// The index is x + y modulo the count, wrapped to stay non-negative. (2, 3) gives 5 mod 3 = 2;
    /// (-3, 1) gives -2, which wraps to 1, where dropping the sign would give 2.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3, 2)]
    [InlineData(4, 1, 3, 2)] // same diagonal sum as (2, 3): same art
    [InlineData(-3, 1, 3, 1)] // negative sum still gives a valid index
    [InlineData(-6, -1, 3, 2)]
    [InlineData(-1, 0, 1, 0)]
    public void TheVariationFollowsTheDiagonalSum(int x, int y, int count, int expected) =>
        Assert.Equal(expected, TerrainVariation.Index(new Position(x, y), count));

    /// <summary>
    /// A count of zero yields null, as a remainder by zero would throw.
    /// </summary>
    [Fact]
    public void NoVariationsMeansNoIndex() => Assert.Null(TerrainVariation.Index(new Position(-2, 5), 0));

    [Fact]
    public void ObstaclesOfTheSameDiagonalShowTheSameArt()
    {
        var fixture = new BoardFixture();
        TerrainFeature a = Feature(fixture, withIcon: true);
        TerrainFeature b = Feature(fixture, withIcon: true);

        a.SetFeatureVariation(TileType.Obstacle, new Position(2, 3), MapType.Desert);
        b.SetFeatureVariation(TileType.Obstacle, new Position(4, 1), MapType.Desert);

        // Both positions sum to 5, and 5 mod 3 picks the third sprite.
        Assert.Same(RockArt[2], a.icon!.Sprite);
        Assert.Same(a.icon.Sprite, b.icon!.Sprite);
        Assert.Equal(MapTileBody.ObstacleSortOrder, a.icon.SortingOrder);
        // The icon is moved by the offset given in the visual, which Feature sets for obstacles.
        Assert.Equal(new Vector2(0.5f, 1f), a.icon.GameObject.LocalPosition);
    }

    [Fact]
    public void HolesOnTheLavaMapShowNoArt()
    {
        var fixture = new BoardFixture(MapType.Lava);

        TerrainFeature[] holes = [.. fixture.Map.holesHolder.Children.Select(c => c.GetComponent<TerrainFeature>()!)];

        // Assert.All passes on an empty list, so this makes sure that there are holes to check.
        Assert.NotEmpty(holes);
        Assert.All(holes, h => Assert.False(h.icon!.Enabled));
    }

    [Fact]
    public void HolesElsewhereShowAPit()
    {
        var fixture = new BoardFixture(MapType.Desert);

        Assert.All(fixture.Map.holesHolder.Children, c =>
        {
            TerrainFeature hole = c.GetComponent<TerrainFeature>()!;
            Assert.True(hole.icon!.Enabled);
            Assert.NotNull(hole.icon.Sprite);
            Assert.Equal(MapTileBody.HoleSortOrder, hole.icon.SortingOrder);
        });
    }

    [Fact]
    public void AFeatureWithoutIconOrArtIsSkippedWithoutFailing()
    {
        var fixture = new BoardFixture();
        TerrainFeature bare = Feature(fixture, withIcon: false);
        TerrainFeature empty = Feature(fixture, withIcon: true);
        empty.terrainFeatureVisuals = [new(TileType.Obstacle, [], Vector2.Zero, Vector2.One)];

        // Without an icon, both the lava hole and the ordinary obstacle must pass through without
        // an exception.
        bare.SetFeatureVariation(TileType.Hole, new Position(0, 2), MapType.Lava);
        bare.SetFeatureVariation(TileType.Obstacle, new Position(2, 3), MapType.Desert);
        empty.SetFeatureVariation(TileType.Obstacle, new Position(2, 3), MapType.Desert);

        // The index is kept even when there is no icon to show it: 2 + 3 = 5, and 5 mod 3 = 2.
        // With an empty art list it stays null.
        Assert.Equal(2, bare.VariationIndex);
        Assert.Null(empty.VariationIndex);
        Assert.Null(empty.icon!.Sprite);
    }

    /// <summary>
    /// Builds a feature outside any map, with three obstacle sprites and one pit; without the icon
    /// it has nothing to draw on.
    /// </summary>
    private static TerrainFeature Feature(BoardFixture fixture, bool withIcon)
    {
        var root = fixture.Engine.CreateObject("Feature");
        var feature = root.AddComponent<TerrainFeature>();
        if (withIcon)
        {
            feature.icon = root.CreateChild("Icon").AddComponent<SpriteRenderer>();
        }

        feature.terrainFeatureVisuals = [new(TileType.Obstacle, RockArt, new Vector2(0.5f, 1f), Vector2.One), new(TileType.Hole, [Art("pit")], Vector2.Zero, Vector2.One)];
        return feature;
    }

    /// <summary>
    /// Shared by all features made here, so Assert.Same can compare sprites by reference.
    /// </summary>
    private static readonly ISprite[] RockArt = [Art("a"), Art("b"), Art("c")];

    /// <summary>
    /// The drawing callback does nothing, since these tests look at which sprite is chosen and not
    /// at its pixels.
    /// </summary>
    private static ISprite Art(string name) => new ProceduralSprite(name, Vector2.One, static (_, _, _) => { });
}
