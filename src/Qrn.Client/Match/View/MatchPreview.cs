using Qrn.Backend.Database;
using Qrn.Client.Match.Controller;
using Qrn.Client.Match.Replay;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Match;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.View;

/// <summary>
/// Snapshot scenes of the whole match screen on a demo match held in memory: each map after a few rounds, a unit
/// of mine selected with its marks, and the spawn picker open.
/// </summary>
public static class MatchPreview
{
    public enum Step
    {
        /// <summary>A new match: no command yet, player 1 to move.</summary>
        Start,
        Board,
        UnitSelected,
        SpawnPicker,

        /// <summary>The opponent has surrendered: the replay offer is skipped and the end popup opens.</summary>
        Finished,

        /// <summary>The replay controls stepped back to the start of the previous turn.</summary>
        Replay,

        /// <summary>The offer to watch the opponent's turn, left open after the load.</summary>
        Offer,

        /// <summary>Player 1's last blow arrives once the screen has loaded: his opponent's base falls, then the
        /// victory popup opens.</summary>
        BaseDestroyed,
    }

    /// <summary>Frames of <see cref="Step.BaseDestroyed"/> from the start of the scene: the blow lands about
    /// <see cref="LastBlowFrame"/>, the base has fallen by <see cref="BaseFallenFrame"/>, and the popup has opened
    /// by <see cref="EndPopupFrame"/>.</summary>
    public const int LastBlowFrame = 190;
    public const int BaseFallenFrame = 290;
    public const int EndPopupFrame = 480;

    /// <summary>By this frame every step has made its taps and finished opening what they open.</summary>
    public const int SettledFrame = 240;

    public static string SceneName(MapType map, Step step) => "Preview Match " + map + (step == Step.Board ? "" : " " + step);

    public static void Register(Engine.Engine engine)
    {
        foreach (var map in new[] { MapType.Desert, MapType.Forest, MapType.Lava })
        {
            foreach (var step in Enum.GetValues<Step>())
                engine.Scenes.Register(SceneName(map, step), scene => Build(scene, map, step));
        }
    }

    private static void Build(Scene scene, MapType map, Step step)
    {
        ClientScenes.AddManagers(scene);
        var record = step == Step.BaseDestroyed ? DemoMatch.CreateToTheEnd(map) : DemoMatch.Create(map, rounds: step == Step.Start ? 0 : 4);
        if (step == Step.Finished)
            record.Commands!.Add(new SurrenderGameAction { Player1Surrendered = false }.Serialize());
        string? lastBlow = null;
        string? winner = record.WinningPlayerId;
        if (step == Step.BaseDestroyed)
        {
            lastBlow = record.Commands![^1];
            record.Commands.RemoveAt(record.Commands.Count - 1);
            record.WinningPlayerId = null;
        }

        var path = DocumentPath.Of("matches", "preview");
        InMemoryDocumentDatabase? database = null;
        MatchScene.Build(scene, controller =>
        {
            var engine = scene.RootObjects[0].Engine;
            database = new InMemoryDocumentDatabase(engine.MainThread);
            database.SetDocument(path, DocumentConverter.ToDictionaryHelper(record));
            var delays = new FrameDelays(engine.Waits);
            controller.Services = new MatchScreenServices(
                () => new CurrentMatchIds("preview", null, null),
                (id, tournament, ticket) => new MatchDataHandler(id, tournament, ticket, database, new NoChoices(), new Connected(), engine.Bus, delays, engine.Log),
                () => DemoMatch.Player1Id,
                id => Task.FromResult<UserPublicData?>(id is null ? null
                    : new UserPublicData { Username = id == DemoMatch.Player1Id ? "Blue Commander" : "Rival Orc" }),
                _ => Task.FromResult(true),
                null);
        });
        // The blow is appended to the match document, as the opponent's screen would see it arrive.
        Action? appendLastBlow = lastBlow is null ? null : () =>
        {
            record.Commands!.Add(lastBlow);
            record.WinningPlayerId = winner;
            database?.SetDocument(path, DocumentConverter.ToDictionaryHelper(record));
        };
        scene.CreateObject("Preview Driver").AddComponent(new Driver(step, appendLastBlow));
    }

    /// <summary>Waits for the load, skips the replay offer, then makes the step's taps.</summary>
    private sealed class Driver(Step step, Action? appendLastBlow) : Component
    {
        // Frames after the loading popup has gone before the taps: the replay offer has finished opening by then.
        private const int SettleFrames = 60;
        private bool _done;
        private bool _blowSent;
        private int _frames;
        private int _loadedFrames;

        protected override void Update()
        {
            ++_frames;
            if (_done && appendLastBlow is not null && !_blowSent && _frames >= LastBlowFrame)
            {
                _blowSent = true;
                appendLastBlow();
            }

            // "LOADING MATCH" covers the screen for two seconds; the replay offer opens after it.
            if (_done || GameManager.Instance is not { IsLoaded: true } screen || screen.GetGameState() is not { } shown
                || UIManager.Instance?.GetDialog<FindingOpponentPopup>() is not null || ++_loadedFrames < SettleFrames)
                return;
            _done = true;
            if (step == Step.Offer)
                return;
            if (step == Step.Replay)
            {
                UIManager.Instance?.GetDialog<PlaybackDialog>()?.OnClick_Confirm();
                screen.Playback_GoToPrevious();
                screen.Playback_GoToPrevious();
                return;
            }

            screen.View?.ClosePlaybackDialog();
            shown = screen.GetGameState()!;
            switch (step)
            {
                case Step.UnitSelected:
                    var unit = shown.Entities.Where(e => e.IsPlayer1 && e.Type is not EntityType.Base)
                        .OrderByDescending(e => e.Position.x).First();
                    screen.OnTilePressed(unit.Position);
                    break;
                case Step.SpawnPicker:
                    var spawn = shown.Map.GetSpawnTilesForOwner(OwningForce.Player1)
                        .First(t => shown.Entities.All(e => e.Position != t) && !shown.HasSpawned(t));
                    screen.OnTilePressed(spawn);
                    break;
            }
        }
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
