using Qrn.Bench.Engine;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.Wallet.View;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Raylib;
using Qrn.Engine.Scenes;

namespace Qrn.Bench.Wallet;

/// <summary>The wallet open on a ledger of 1,000 card transactions, over the main menu, from in-memory documents.</summary>
internal sealed class TransactionListRig
{
    public const int Rows = 1000;

    private readonly ManualClock _clock = new();

    public TransactionListRig(Qrn.Engine.Rendering.PlatformServices? platform = null)
    {
        UIManager.Instance = null;
        Engine = new Qrn.Engine.Engine(new EngineOptions { Clock = _clock, Platform = platform });
        ClientScenes.Register(Engine);
        WalletPreviewScenes.Register(Engine);
    }

    public Qrn.Engine.Engine Engine { get; }

    public List_UserTransaction? List => UIManager.Instance?.GetDialog<WalletDialog>()?.Transactions;

    public void Advance() => _clock.AdvanceSeconds(1.0 / 60.0);

    /// <summary>Loads the scene and runs frames until every row is bound and described; returns the frames it took.</summary>
    public int OpenToFullList(Action frame)
    {
        Engine.Scenes.Load(WalletPreviewScenes.LongList, LoadSceneMode.Single);
        for (var frames = 1; frames < 600; frames++)
        {
            frame();
            if (List is { RowCount: Rows } list && list.Rows[^1].DescriptionText.Length > 0)
                return frames;
        }
        throw new InvalidOperationException("The list never showed all its rows.");
    }

    public void Tick()
    {
        Advance();
        Engine.Tick();
    }
}

/// <summary>Opening the wallet on 1,000 transactions, headless: the query, the mapping, the rows and their descriptions.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class TransactionListOpenBenchmarks
{
    [Benchmark]
    public int OpenWithThousandRows()
    {
        var rig = new TransactionListRig();
        return rig.OpenToFullList(rig.Tick);
    }
}

/// <summary>
/// One frame of the wallet while its 1,000-row list scrolls, in a real window (Mesa's software renderer under Xvfb).
/// The frame budget is 16.7 ms.
/// Needs a display: <c>xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Qrn.Bench -- --filter '*TransactionListFrameBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class TransactionListFrameBenchmarks
{
    public const int Frames = 300;
    public const float ScrollPerFrame = 90f;

    private RaylibPlatform _platform = null!;
    private RaylibHost _host = null!;
    private TransactionListRig _rig = null!;
    private float _direction = -1f;

    [GlobalSetup]
    public void OpenWindow()
    {
        _platform = BenchWindow.Open();
        _rig = new TransactionListRig(_platform.Services);
        _host = new RaylibHost(_platform, _rig.Engine);
        _rig.OpenToFullList(() => Frame());
        for (var i = 0; i < 60; i++)
            Frame();
    }

    [GlobalCleanup]
    public void CloseWindow() => _platform.Dispose();

    /// <summary>The whole frame: update, every draw call, scaling the canvas into the window and presenting it.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWhileScrolling() => ScrollFrames(present: true);

    /// <summary>The game's share of the frame: update and draw submission, the canvas finished but not shown.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void UpdateAndSubmitWhileScrolling() => ScrollFrames(present: false);

    private void ScrollFrames(bool present)
    {
        var scroll = _rig.List!.Scroll;
        for (var i = 0; i < Frames; i++)
        {
            // Down to the end and back up again, so every frame moves the list.
            var position = scroll.VerticalPosition;
            if (position <= 0f)
                _direction = 1f;
            else if (position >= 1f)
                _direction = -1f;
            _rig.Engine.RunOnMainThread(() => scroll.ScrollBy(new Vector2(0f, -_direction * ScrollPerFrame)));
            Frame(present);
        }
    }

    private void Frame(bool present = true)
    {
        _rig.Advance();
        _host.RunFrame(present);
    }
}
