using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Raylib;
using Qrn.Engine.Scenes;

namespace Qrn.Bench.Engine;

/// <summary>
/// CPU time and allocation per frame of a match-sized board in a real Raylib window (Mesa's software renderer
/// under Xvfb). One operation is one frame; each invocation runs <see cref="Frames"/> of them.
/// Needs a display: <c>xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Qrn.Bench -- --filter '*FrameBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class FrameBenchmarks
{
    public const int Frames = 600;

    private RaylibPlatform _platform = null!;
    private Qrn.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;
    private RaylibHost _host = null!;

    [GlobalSetup]
    public void OpenWindow()
    {
        _platform = BenchWindow.Open();
        _clock = new ManualClock();
        _engine = new Qrn.Engine.Engine(new EngineOptions { Clock = _clock, Platform = _platform.Services });
        BoardBenchScene.Register(_engine);
        _engine.Scenes.Load(BoardBenchScene.Name, LoadSceneMode.Single);
        _host = new RaylibHost(_platform, _engine);
        // Warm up: scene load, textures, first glyph uses.
        for (var i = 0; i < 10; i++)
            Frame(present: true);
    }

    [GlobalCleanup]
    public void CloseWindow() => _platform.Dispose();

    /// <summary>Update and draw submission: the engine's frame and every draw call, with the canvas finished but
    /// not shown.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void UpdateAndSubmit()
    {
        for (var i = 0; i < Frames; i++)
            Frame(present: false);
    }

    /// <summary>The whole frame, including scaling the canvas into the window and presenting it.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void WholeFrame()
    {
        for (var i = 0; i < Frames; i++)
            Frame(present: true);
    }

    private void Frame(bool present)
    {
        _clock.AdvanceSeconds(1.0 / 60.0);
        if (present)
        {
            _host.RunFrame();
            return;
        }
        _host.RunFrame(present: false);
    }
}
