/*
 * Builds the game objects for a board tile and for the terrain feature on it, each as a new child
 * of the given parent named after the tile's position. The tile body starts in the plain tile
 * colour. The feature leaves here with its icon renderer and the map's visuals set but no sprite
 * chosen; TerrainFeature.SetFeatureVariation picks that later.
 */
using System.Numerics;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>Builds the tile body and terrain feature objects: a tile sprite the size of a hex and the effects the
/// tile's type needs (fog on every tile, the spawn or Animo glow on spawn and bonus tiles).</summary>
public static class TileBodyFactory
{
    public static Vector2 HexSize => new(BoardGeometry.HexRadius * 2f, BoardGeometry.HexHalfHeight * 2f);

    public static MapTileBody CreateTileBody(GameObject parent, Position tile, TileType type)
    {
        GameObject root = parent.CreateChild("Tile " + tile);
        var body = root.AddComponent<MapTileBody>();
        var visual = root.AddComponent<SpriteRenderer>();
        visual.Size = HexSize;
        visual.Color = TileColors.ToColor(Settings.TILE_COLOR_NORMAL);
        body.tileVisual = visual;
        body.PS_Fog_Piece = ParticlePresets.Create(EffectPreset.FogPiece, root);
        if (type == TileType.Spawn)
        {
            body.PS_Spawn_Tile = ParticlePresets.Create(EffectPreset.SpawnTile, root);
        }
        else if (type == TileType.Bonus)
        {
            body.PS_Animo_Tile = ParticlePresets.Create(EffectPreset.AnimoTile, root);
        }

        // Gathered last, because the search under root can only find the colour switchers of
        // effects that were created by then. Inactive objects are searched too.
        var switchers = new List<VFXParticleGradientColorSwitcher>();
        root.GetComponentsInChildren(switchers, includeInactive: true);
        body.vfxColorSwitcher = [.. switchers];
        return body;
    }

    public static TerrainFeature CreateTerrainFeature(GameObject parent, Position tile, MapType map)
    {
        GameObject root = parent.CreateChild("Feature " + tile);
        var feature = root.AddComponent<TerrainFeature>();
        // The icon gets its own child object, so SetFeatureVariation can move and scale it without
        // shifting the feature's root or its fog.
        var icon = root.CreateChild("Icon").AddComponent<SpriteRenderer>();
        icon.Size = TerrainArt.IconSize;
        feature.icon = icon;
        feature.terrainFeatureVisuals = TerrainArt.VisualsFor(map);
        feature.PS_Fog_Piece = ParticlePresets.Create(EffectPreset.FogPiece, root);
        return feature;
    }
}
