using Qrn.Bench.Engine;
using BenchmarkDotNet.Attributes;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tournaments.View;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Raylib;
using Qrn.Engine.Scenes;
using Qrn.Shared.Records;

namespace Qrn.Bench.Tournaments;

/// <summary>
/// One frame of the largest tournament screens in a real window (Mesa's software renderer under Xvfb): a bracket of
/// 64 players (63 duel boxes with their connectors) and the browser listing 200 open tournaments, each on its
/// preview's in-memory documents. The frame budget is 16.7 ms. A rebuild of the 200-entry list, as every snapshot
/// and tab change does, is measured on its own.
/// Needs a display: <c>xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Qrn.Bench -- --filter '*TournamentFrameBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class TournamentFrameBenchmarks
{
    public const int Frames = 300;

    private RaylibPlatform _platform = null!;
    private Qrn.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;
    private RaylibHost _host = null!;

    [Params(TournamentPreviewScenes.BracketLarge, TournamentPreviewScenes.BrowserLarge)]
    public string Screen { get; set; } = TournamentPreviewScenes.BracketLarge;

    [GlobalSetup]
    public void OpenWindow()
    {
        UIManager.Instance = null;
        _platform = BenchWindow.Open();
        _clock = new ManualClock();
        _engine = new Qrn.Engine.Engine(new EngineOptions { Clock = _clock, Platform = _platform.Services });
        ClientScenes.Register(_engine);
        PreviewScenes.Register(_engine);
        _engine.Scenes.Load(Screen, LoadSceneMode.Single);
        _host = new RaylibHost(_platform, _engine);
        // The documents arrive, the list or the bracket is built and faded in, the glyphs are drawn once.
        for (var i = 0; i < 120; i++)
            Frame(present: true);
        if (Screen == TournamentPreviewScenes.BrowserLarge && _engine.World.FindFirst<TournamentSelectionManagerUI>()?.EntryViews.Count != 200)
            throw new InvalidOperationException("The browser did not list its 200 tournaments.");
        if (Screen == TournamentPreviewScenes.BracketLarge && UIManager.Instance?.GetDialog<TournamentBracketSystemUI>()?.Matches.Values.Sum(r => r.Length) != 63)
            throw new InvalidOperationException("The bracket did not build its 63 duels.");
    }

    [GlobalCleanup]
    public void CloseWindow() => _platform.Dispose();

    /// <summary>The game's share of the frame: update and draw submission, the canvas finished but not shown.</summary>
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

    /// <summary>The list rebuilt from the last snapshot (a tab change), then the frame that lays it out and draws it.</summary>
    [Benchmark]
    public void RebuildAndDraw()
    {
        if (_engine.World.FindFirst<TournamentSelectionManagerUI>()?.Manager is { } browser)
            _engine.RunOnMainThread(() => browser.SwitchThemes(CurrencyType.SaltCrystals));
        Frame(present: false);
    }

    private void Frame(bool present)
    {
        _clock.AdvanceSeconds(1.0 / 60.0);
        _host.RunFrame(present);
    }
}
