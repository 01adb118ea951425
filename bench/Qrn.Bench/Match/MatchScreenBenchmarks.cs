using Qrn.Bench.Engine;
using BenchmarkDotNet.Attributes;
using Qrn.Engine.Raylib;
using Qrn.Shared.Records;

namespace Qrn.Bench.Match;

/// <summary>
/// Opening the match screen on a stored match of 1,000 commands: from loading the scene to the entry view on the
/// board (the replay of the log, the board, the bodies and the HUD), headless. The loading text stays up for its
/// two seconds of game time afterwards; that wait is not part of the figure.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class MatchLoadBenchmarks
{
    private MatchData _record = null!;

    [Params(100, 1000)]
    public int Commands { get; set; }

    [GlobalSetup]
    public void StoreMatch() => _record = MatchScreenRig.StoredMatch(Commands);

    [Benchmark]
    public int OpenToEntryView()
    {
        var rig = new MatchScreenRig(_record);
        return rig.OpenToEntryView(rig.Tick);
    }
}

/// <summary>
/// One frame of the match screen while the replay plays a stored match, in a real window (Mesa's software
/// renderer under Xvfb): units gliding, hitting and dying, effects, fog and the HUD. The frame budget is 16.7 ms.
/// Needs a display: <c>xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Qrn.Bench -- --filter '*MatchFrameBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class MatchFrameBenchmarks
{
    public const int Frames = 300;

    private RaylibPlatform _platform = null!;
    private RaylibHost _host = null!;
    private MatchScreenRig _rig = null!;

    [GlobalSetup]
    public void OpenWindow()
    {
        _platform = BenchWindow.Open();
        _rig = new MatchScreenRig(MatchScreenRig.StoredMatch(1000), _platform.Services);
        _host = new RaylibHost(_platform, _rig.Engine);
        _rig.OpenToEntryView(() => Frame());
        for (var i = 0; i < 150; i++)
            Frame();
        _rig.Engine.RunOnMainThread(() =>
        {
            _rig.Controller!.View!.ClosePlaybackDialog();
            _rig.Controller.Playback_GoToStart();
            _rig.Controller.Playback_TogglePausePlay();
        });
    }

    [GlobalCleanup]
    public void CloseWindow() => _platform.Dispose();

    /// <summary>The whole frame: update, every draw call, scaling the canvas into the window and presenting it.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameDuringPlayback() => PlayFrames(present: true);

    /// <summary>The game's share of the frame: update and draw submission, the canvas finished but not shown.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void UpdateAndSubmitDuringPlayback() => PlayFrames(present: false);

    private void PlayFrames(bool present)
    {
        for (var i = 0; i < Frames; i++)
        {
            if (_rig.Controller!.PlaybackIsPaused || !_rig.Controller.IsPlayingVisualChange && _rig.Controller.IsAtCurrentState)
            {
                // The replay reached the end: play it again from the start so every frame measured is a playing one.
                _rig.Engine.RunOnMainThread(() =>
                {
                    _rig.Controller.Playback_GoToStart();
                    _rig.Controller.Playback_TogglePausePlay();
                });
            }

            Frame(present);
        }
    }

    private void Frame(bool present = true)
    {
        _rig.Advance();
        _host.RunFrame(present);
    }
}
