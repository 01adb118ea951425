using System.Diagnostics;
using System.Globalization;
using Qrn.Client.Match.Hud;

namespace Qrn.Client.Tests.Match.Hud;

/// <summary>The HUD preview drawn in a real window shows each side in its own colours.</summary>
public sealed class HudWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-hud-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private PngImage Snapshot(string scene)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "hud.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll"), "snapshot", scene, path, "40" })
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

    private static string Show((double R, double G, double B) c) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F0}, {1:F0}, {2:F0})", c.R, c.G, c.B);

    [WindowFact]
    public void Player_one_sees_his_blue_name_plate_the_red_opponent_banner_and_a_live_end_turn_button()
    {
        var image = Snapshot(HudPreview.SelectionOnlyScene);

        var plate = image.Mean(1036, 30, 20, 12);
        var opponent = image.Mean(436, 40, 20, 12);
        var endTurn = image.Mean(1040, 650, 16, 16);
        Assert.True(plate.B > plate.R, "name plate " + Show(plate));
        Assert.True(opponent.R > opponent.B + 60, "opponent banner " + Show(opponent));
        Assert.True(endTurn.B > 150 && endTurn.B > endTurn.R + 60, "end turn " + Show(endTurn));
    }

    [WindowFact]
    public void Player_two_sees_his_red_name_plate_the_blue_opponent_banner_and_end_turn_greyed_out()
    {
        var image = Snapshot(HudPreview.SelectionOnlyPlayerTwoScene);

        var plate = image.Mean(1036, 30, 20, 12);
        var opponent = image.Mean(436, 40, 20, 12);
        var endTurn = image.Mean(1040, 650, 16, 16);
        Assert.True(plate.R > plate.B, "name plate " + Show(plate));
        Assert.True(opponent.B > opponent.R + 60, "opponent banner " + Show(opponent));
        Assert.True(endTurn.B < 120, "end turn " + Show(endTurn));
    }
}
