using Qrn.Backend.Database;
using Qrn.Bench.Replay;
using Qrn.Client.Match;
using Qrn.Client.Match.Controller;
using Qrn.Client.Match.View;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Match;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Scenes;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Bench.Match;

/// <summary>The real match screen on a stored match held in memory, on a manual clock, with or without a window.</summary>
internal sealed class MatchScreenRig
{
    public const string SceneName = "Bench Match";

    private readonly ManualClock _clock = new();

    public MatchScreenRig(MatchData record, Qrn.Engine.Rendering.PlatformServices? platform = null)
    {
        UIManager.Instance = null;
        Engine = new Qrn.Engine.Engine(new EngineOptions { Clock = _clock, Platform = platform });
        ClientScenes.RegisterDialogTemplates(Engine);
        var database = new InMemoryDocumentDatabase(Engine.MainThread);
        database.SetDocument(DocumentPath.Of("matches", "bench"), DocumentConverter.ToDictionaryHelper(record));
        var delays = new FrameDelays(Engine.Waits);
        Engine.Scenes.Register(SceneName, scene =>
        {
            ClientScenes.AddManagers(scene);
            Controller = MatchScene.Build(scene, controller => controller.Services = new MatchScreenServices(
                () => new CurrentMatchIds("bench", null, null),
                (id, tournament, ticket) => new MatchDataHandler(id, tournament, ticket, database, new NoChoices(), new Connected(), Engine.Bus, delays, Engine.Log),
                () => record.Player1Id,
                id => Task.FromResult<UserPublicData?>(id is null ? null : new UserPublicData { Username = "Bench" }),
                _ => Task.FromResult(true),
                null));
        });
    }

    public Qrn.Engine.Engine Engine { get; }

    public GameManager? Controller { get; private set; }

    /// <summary>A stored match of <paramref name="commands"/> commands on the desert, played the way players play.</summary>
    public static MatchData StoredMatch(int commands)
    {
        var record = MatchLogs.Record(MapType.Desert, MatchLogs.Play(MapType.Desert, commands, seed: 7));
        record.SetId("bench");
        return record;
    }

    /// <summary>Opens the screen and runs frames until the entry view is on the board; returns the frames it took.</summary>
    public int OpenToEntryView(Action frame)
    {
        Engine.Scenes.Load(SceneName, LoadSceneMode.Single);
        int frames = 0;
        while (Controller is not { IsLoaded: true } || Controller.GetGameState() is null)
        {
            frame();
            if (++frames > 10_000)
                throw new InvalidOperationException("The match screen never showed its entry view.");
        }

        return frames;
    }

    /// <summary>Moves game time on by one frame; the caller runs the frame (headless or in a window).</summary>
    public void Advance() => _clock.AdvanceSeconds(1.0 / 60.0);

    public void Tick()
    {
        Advance();
        Engine.Tick();
    }

    private sealed class NoChoices : IMatchService
    {
        public Task<string?> MakeChoice(MakeChoiceBody body) => Task.FromResult<string?>(null);
    }

    private sealed class Connected : IConnectionStatus
    {
        public bool IsConnected => true;
    }
}
