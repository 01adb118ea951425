/*
 * Runs the engine's blocking main loop against headless platform services and checks what it
 * leaves behind. A component counts its updates and asks the window to close, which is the only
 * thing that ends the loop here. The settings directory is unique to each test instance and is
 * removed on disposal.
 */
using Qrn.Engine.Audio;
using Qrn.Engine.Input;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;

namespace Qrn.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "qrn-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    private sealed class CloseAfter : Component
    {
        public HeadlessWindow Window = null!;
        public int Frames;
        public int Updates;

        protected override void Update()
        {
            // The count is raised before the comparison, so Frames = 3 closes during the third
            // update. That frame is still presented, which is why three presents are expected.
            if (++Updates == Frames)
                Window.ShouldClose = true;
        }
    }

    [Fact]
    public void Run_ticks_draws_and_presents_each_frame_until_asked_to_close_then_saves_settings()
    {
        var window = new HeadlessWindow { IsFocused = false };
        var renderer = new RecordingRenderer();
        var engine = new Engine(new EngineOptions
        {
            Clock = new Qrn.Engine.Core.ManualClock(),
            SettingsDirectory = _directory,
            Platform = new PlatformServices(window, renderer, new FixedFontMetrics(), new ScriptedInput(), new RecordingAudioBackend()),
        });
        var closer = engine.CreateObject("Closer").AddComponent<CloseAfter>();
        closer.Window = window;
        closer.Frames = 3;
        engine.Settings.SetInt("HasEndedFirstTurn", 1);

        engine.Run();

        Assert.Equal(3, closer.Updates); // keeps running while unfocused
        Assert.Equal(3, window.FramesPresented);
        // A second store reads the same directory, so the value can only come from what Run wrote
        // to disk.
        Assert.Equal(1, Qrn.Engine.Storage.StoredSettings.InDirectory(_directory, engine.Log).GetInt("HasEndedFirstTurn"));
    }

    [Fact]
    public void Frames_need_a_platform()
    {
        var engine = new Engine();
        // An engine built without options has no window or renderer, so RunFrame must throw
        // instead of running an empty frame.
        Assert.Throws<InvalidOperationException>(engine.RunFrame);
    }
}
