using Qrn.Engine.Core;

namespace Qrn.Engine.Tests.Support;

/// <summary>An engine on a manual clock; <see cref="Frame"/> advances the clock and runs one frame.</summary>
internal sealed class TestEngine
{
    public const float FrameSeconds = 1f / 60f;

    public TestEngine(EngineOptions? options = null)
    {
        Clock = new ManualClock();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            SettingsDirectory = options?.SettingsDirectory,
            Platform = options?.Platform,
        });
        Engine.Tick();
    }

    /// <summary>An engine with a headless window of the given size, a recording renderer and scripted input.</summary>
    public static TestEngine WithWindow(int width, int height) => new(new EngineOptions
    {
        Platform = new Qrn.Engine.Rendering.PlatformServices(
            new Qrn.Engine.Rendering.Headless.HeadlessWindow(width, height),
            new Qrn.Engine.Rendering.Headless.RecordingRenderer(),
            new Qrn.Engine.Rendering.Headless.FixedFontMetrics(),
            new Qrn.Engine.Input.ScriptedInput(),
            new Qrn.Engine.Audio.RecordingAudioBackend()),
    });

    public Qrn.Engine.Input.ScriptedInput Input => (Qrn.Engine.Input.ScriptedInput)Engine.Input.Source;

    public ManualClock Clock { get; }
    public Engine Engine { get; }

    public void Frame(float seconds = FrameSeconds)
    {
        Clock.AdvanceSeconds(seconds);
        Engine.Tick();
    }

    public void Frames(int count, float seconds = FrameSeconds)
    {
        for (var i = 0; i < count; i++)
            Frame(seconds);
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(float seconds, float step = FrameSeconds)
    {
        var frames = (int)MathF.Round(seconds / step);
        Frames(frames, step);
    }
}
