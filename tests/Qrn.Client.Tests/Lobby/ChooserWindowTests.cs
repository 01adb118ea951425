using System.Diagnostics;
using System.Globalization;

namespace Qrn.Client.Tests.Lobby;

/// <summary>The setup choosers drawn in a real window, through the snapshot switch.</summary>
public sealed class ChooserWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-choosers-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void A_tournament_round_draws_the_blue_frames_and_the_forest_board()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "setup.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll"), "snapshot", "Preview New Battle Tournament", path, 40.ToString(CultureInfo.InvariantCulture) })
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

        var image = PngImage.Read(path);
        // The left edge of the faction frame, below its arrow, and the middle of the map drawing.
        var frame = image.Mean(246, 360, 3, 30);
        var board = image.Mean(870, 250, 120, 120);
        Assert.True(frame.B > 180 && frame.R < 120, $"The faction frame's edge is {frame}.");
        Assert.True(board.G > board.R + 30 && board.G > board.B + 30, $"The map drawing is {board}.");
        // The pinned map has no arrows: the dialog's panel shows where the right arrow would be.
        var arrow = image.Mean(1030, 300, 6, 20);
        Assert.True(arrow.R < 60 && arrow.G < 60, $"Where the map's right arrow would be is {arrow}.");
    }
}
