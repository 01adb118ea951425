/*
 * Renders the effects preview scene and judges the colour of small squares of the picture, each
 * placed relative to one effect's cell. CellMean finds the cell from the preset's enum value,
 * turns the point into a window pixel and averages the square around it. The test then compares
 * colour channels with a margin instead of exact values, so small rendering changes do not break
 * it.
 */
using System.Numerics;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Effects.Preview;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Match.Effects;

/// <summary>The effects preview drawn in a real window: the sides' effects glow in their own colours.</summary>
public sealed class EffectsWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    private PngImage Snapshot(int frames) => _snapshot.Render(EffectsPreviewScene.Name, frames);

    /// <summary>The window pixel of a world point of the preview (its camera shows 36 units across 720 pixels).</summary>
    private static (int X, int Y) Pixel(Vector2 world) => ((int)(640 + world.X * 20f), (int)(360 - world.Y * 20f));

    private static (double R, double G, double B) CellMean(PngImage image, EffectPreset preset, Vector2 offset)
    {
        var (x, y) = Pixel(EffectsPreviewScene.CellCenter((int)preset) + offset);
        // Starting 8 pixels up and left centres the 16-pixel square on the point. One world unit
        // is 20 pixels and y is flipped, so an offset of (0, 0.7) samples 14 pixels higher.
        return image.Mean(x - 8, y - 8, 16, 16);
    }

    [WindowFact]
    public void A_blue_impact_and_a_red_spawn_glow_in_their_colours_over_a_quiet_tile()
    {
        var image = Snapshot(frames: 10);

        var impact = CellMean(image, EffectPreset.Impact, Vector2.Zero);
        var spawn = CellMean(image, EffectPreset.Spawn, new Vector2(0f, 0.7f));
        var fog = CellMean(image, EffectPreset.FogPiece, new Vector2(-2.5f, -2f));
        // The colour checks below only make sense if the preview gives these two effects these
        // sides.
        Assert.Equal(Qrn.Shared.Rules.OwningForce.Player1, EffectsPreviewScene.SideOf(EffectPreset.Impact, (int)EffectPreset.Impact));
        Assert.Equal(Qrn.Shared.Rules.OwningForce.Player2, EffectsPreviewScene.SideOf(EffectPreset.Spawn, (int)EffectPreset.Spawn));
        Assert.True(impact.B > impact.R + 60, "blue impact " + ClientSnapshot.Show(impact));
        Assert.True(spawn.R > spawn.B + 60, "red spawn " + ClientSnapshot.Show(spawn));
        Assert.True(fog.R < 60 && fog.G < 60 && fog.B < 70, "quiet tile " + ClientSnapshot.Show(fog));
    }
}
