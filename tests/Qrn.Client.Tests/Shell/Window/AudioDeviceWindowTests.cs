/*
 * Runs the client's snapshot switch on the main menu for two frames and inspects the captured
 * output, so that a machine without a sound device neither fails the run nor fills the log.
 */
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Shell.Window;

/// <summary>What opening the window prints about sound on a machine that may have no sound device.</summary>
public sealed class AudioDeviceWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void A_missing_sound_device_costs_one_line_of_output_at_most()
    {
        var (exit, output) = _snapshot.Run("MainMenu", Path.Combine(_snapshot.Folder, "menu.png"), 2);

        Assert.True(exit == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, line => line.StartsWith("ALSA lib", StringComparison.Ordinal));
        // The snapshot's own lines are taken out before the word search, so a match inside one of
        // them does not use up the single line allowed.
        var aboutSound = lines.Where(line => !line.StartsWith("snapshot ", StringComparison.Ordinal)
            && (line.Contains("audio", StringComparison.OrdinalIgnoreCase) || line.Contains("sound", StringComparison.OrdinalIgnoreCase))).ToList();
        Assert.True(aboutSound.Count <= 1, string.Join('\n', aboutSound));
    }
}
