using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Effects.Preview;

namespace Qrn.Client.Tests.Match.Effects;

/// <summary>The effects preview drawn in a real window: the sides' effects glow in their own colours.</summary>
public sealed class EffectsWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-effects-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private PngImage Snapshot(int frames)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "effects.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll"), "snapshot", EffectsPreviewScene.Name, path,
                     frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = TestDisplay.Name;
        start.Environment["HOME"] = _folder;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The snapshot did not finish in 90 s.");
        }

        Assert.True(process.ExitCode == 0, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
        return PngImage.Read(path);
    }

    /// <summary>The window pixel of a world point of the preview (its camera shows 36 units across 720 pixels).</summary>
    private static (int X, int Y) Pixel(Vector2 world) => ((int)(640 + world.X * 20f), (int)(360 - world.Y * 20f));

    private static (double R, double G, double B) CellMean(PngImage image, EffectPreset preset, Vector2 offset)
    {
        var (x, y) = Pixel(EffectsPreviewScene.CellCenter((int)preset) + offset);
        return image.Mean(x - 8, y - 8, 16, 16);
    }

    private static string Show((double R, double G, double B) c) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F0}, {1:F0}, {2:F0})", c.R, c.G, c.B);

    [WindowFact]
    public void A_blue_impact_and_a_red_spawn_glow_in_their_colours_over_a_quiet_tile()
    {
        var image = Snapshot(frames: 10);

        var impact = CellMean(image, EffectPreset.Impact, Vector2.Zero);
        var spawn = CellMean(image, EffectPreset.Spawn, new Vector2(0f, 0.7f));
        var fog = CellMean(image, EffectPreset.FogPiece, new Vector2(-2.5f, -2f));
        Assert.Equal(Qrn.Shared.Rules.OwningForce.Player1, EffectsPreviewScene.SideOf(EffectPreset.Impact, (int)EffectPreset.Impact));
        Assert.Equal(Qrn.Shared.Rules.OwningForce.Player2, EffectsPreviewScene.SideOf(EffectPreset.Spawn, (int)EffectPreset.Spawn));
        Assert.True(impact.B > impact.R + 60, "blue impact " + Show(impact));
        Assert.True(spawn.R > spawn.B + 60, "red spawn " + Show(spawn));
        Assert.True(fog.R < 60 && fog.G < 60 && fog.B < 70, "quiet tile " + Show(fog));
    }
}
