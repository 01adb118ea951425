/*
 * Runs the audio scene in a child process, once with an output device and once without, and reads
 * the printed audio flag to see which case occurred. Environment variables passed to the child
 * select the device, so the test process's own sound setup is left alone.
 */
namespace Qrn.Engine.Tests.Window;

public sealed class AudioWindowTests
{
    [WindowFact]
    public void EveryKindOfAudioCallRunsOnARealDevice()
    {
        // ALSA's null device: a real output device that discards what it is sent, on any machine.
        var config = Path.Combine(Path.GetTempPath(), "qrn-window-tests", "asound-null.conf");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        // The child finds this file through ALSA_CONFIG_PATH, so it must be written before the
        // process starts.
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var path = Path.Combine(Path.GetTempPath(), "qrn-window-tests", $"audio-{Environment.ProcessId}.png");

        var result = WindowProcess.Run(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config },
            "snapshot", TestScenes.Audio, path, "10");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("audio=True", result.Output);
    }

    [WindowFact]
    public void WithoutADeviceTheSameCallsAreSilent()
    {
        var path = Path.Combine(Path.GetTempPath(), "qrn-window-tests", $"silent-{Environment.ProcessId}.png");

        // No ALSA configuration and no sound server to reach: no device opens.
        var result = WindowProcess.Run(new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = "/nonexistent/asound.conf",
                ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
            },
            "snapshot", TestScenes.Audio, path, "10");

        // A missing device must not be an error: the scene still has to run and exit with 0.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("audio=False", result.Output);
    }
}
