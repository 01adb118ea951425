using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>An obstacle or hole tile: a tile body whose art is a decorative icon chosen per tile.</summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class TerrainFeature : MapTileBody
{
    /// <summary>The art of one feature type: its variations and where the icon sits on the tile.</summary>
    public sealed record TerrainFeatureVisual(TileType featureType, ISprite[] iconVariations, Vector2 positionOffset, Vector2 scale);

    public SpriteRenderer? icon { get; set; }

    public TerrainFeatureVisual[] terrainFeatureVisuals { get; set; } = [];

    /// <summary>The variation the icon shows, or null when it shows none.</summary>
    public int? VariationIndex { get; private set; }

    public void SetFeatureVariation(TileType type, Position pos, MapType mapType)
    {
        if (TerrainVariation.IsHidden(type, mapType))
        {
            ToggleSpriteRenderer(icon, false);
            return;
        }

        foreach (TerrainFeatureVisual visual in terrainFeatureVisuals)
        {
            if (visual.featureType != type || TerrainVariation.Index(pos, visual.iconVariations.Length) is not { } index)
            {
                continue;
            }

            VariationIndex = index;
            if (icon is not null)
            {
                icon.Sprite = visual.iconVariations[index];
                icon.GameObject.LocalPosition = visual.positionOffset;
                icon.GameObject.LocalScale = visual.scale;
            }

            SetSortOrder(type == TileType.Hole ? HoleSortOrder : ObstacleSortOrder);
        }
    }

    public override void SetSortOrder(int order) => ChangeSpriteRenderSortOrder(icon, order);
}
#pragma warning restore IDE1006
