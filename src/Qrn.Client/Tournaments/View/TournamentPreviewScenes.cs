/*
 * Registers named scenes that show the tournament screens with sample data. Each scene builds the
 * managers and a regular screen, then adds a "Preview" object holding an Opener. When the Opener
 * starts, it fills a new in-memory database for the requested stage, creates TournamentServices on
 * it and hands both engine and services to the scene's callback. The callback finds or opens the
 * screen, gives it those services and puts it in the state to be shown. The RegisterBrowser,
 * RegisterBracket and RegisterDialog helpers hold the steps that scenes of one kind share.
 */
using Qrn.Backend.Database;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>
/// Snapshot scenes of the tournament screens on in-memory documents: the browser's two tabs, the entry popups, a
/// bracket in progress and after its final, the private-tournament dialogs, the territory map, and the large
/// bracket and list the frame benchmarks draw.
/// </summary>
public static class TournamentPreviewScenes
{
    public const string BrowserSalt = "Preview Tournaments";
    public const string BrowserCash = "Preview Tournaments Cash";
    public const string BrowserLarge = "Preview Tournaments 200";
    public const string EntryConfirmation = "Preview Tournament Entry";
    public const string NotEnoughCrystals = "Preview Not Enough Crystals";
    public const string CanAfford = "Preview Tournaments Await";
    public const string BracketInProgress = "Preview Bracket In Progress";
    public const string BracketFinal = "Preview Bracket Final";
    public const string BracketLarge = "Preview Bracket 64";
    public const string BracketWaiting = "Preview Bracket Waiting";
    public const string Join = "Preview Join Private Tournament";
    public const string Host = "Preview Host Tournament";
    public const string Share = "Preview Share Tournament Code";
    public const string TerritoryMap = "Preview Territory Map";

    /// <summary>
    /// The signed-in sample player. TournamentSamples stores this player's tickets under "t-" plus
    /// this id, so the ticket ids passed to the screens must be formed the same way.
    /// </summary>
    public const string Me = "preview-me";

    public static void Register(Engine.Engine engine)
    {
        RegisterBrowser(engine, BrowserSalt, 6, null);
        RegisterBrowser(engine, BrowserCash, 6, m => m.SelectCashType());
        RegisterBrowser(engine, BrowserLarge, 200, null);
        RegisterBrowser(engine, EntryConfirmation, 6, m => m.OnClick_JoinTournament());
        // The fourth sample pool costs 50 salt crystals while the Opener's wallet holds 12, so the
        // player cannot pay this fee.
        RegisterBrowser(engine, NotEnoughCrystals, 6, m => m.JoinTournament("open-04"));
        // The browser's manager is ignored here; the popup only waits for the list behind it to be
        // loaded.
        RegisterBrowser(engine, CanAfford, 6, _ => UIManager.Instance?.OpenDialog<CanAffordTournamentPopup>());
        RegisterBracket(engine, BracketInProgress, TournamentSamples.BracketStage.SemiFinalsPlayed);
        RegisterBracket(engine, BracketFinal, TournamentSamples.BracketStage.FinalPlayed);
        RegisterBracket(engine, BracketLarge, TournamentSamples.BracketStage.Large);
        RegisterBracket(engine, BracketWaiting, TournamentSamples.BracketStage.Waiting);
        RegisterDialog(engine, Join, influencer: true, (manager, services) =>
        {
            // Both halves are set without notification, so the change handler is called by hand
            // once the two fields are complete.
            var fork = manager.OpenDialog<PrivateTournamentForkUI>(services);
            fork?.FirstField.SetTextWithoutNotify("AB12");
            fork?.SecondField.SetTextWithoutNotify("CD34");
            fork?.OnInputValueChanged();
        });
        RegisterDialog(engine, Host, influencer: true, (manager, services) =>
        {
            var host = manager.OpenDialog<PrivateTournamentHostSettingsUI>(services);
            host?.OnPlayerButtonClicked(1);
            host?.OnGameModeButtonClicked(1);
            host?.OnSlideValueChanged(100);
        });
        // The popup takes its text through Initialize, so the services are not used and the plain
        // OpenDialog overload is enough.
        RegisterDialog(engine, Share, influencer: true, (manager, _) =>
            manager.OpenDialog<Lobby.View.ShareCodePopup>()?.Initialize(Tournament.FormatInviteCode("ab12cd34"),
                Private.PrivateTournamentHostSettings.ShareTitle, Private.PrivateTournamentHostSettings.ShareMessage).ShowContinueButton(null));
        engine.Scenes.Register(TerritoryMap, scene =>
        {
            ClientScenes.AddManagers(scene);
            TournamentMapScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(services =>
            {
                // Build has already added the map component to this scene, so it is looked up and
                // restarted on the preview's services. The ids match the tournament and ticket
                // that the SemiFinalsPlayed stage stores.
                var map = services.Engine.World.FindFirst<TournamentMapUI>();
                map?.Use(services.Services, new ShellTournamentScreens(services.Engine), TournamentSamples.FourPlayerId, "t-" + Me);
            }, TournamentSamples.BracketStage.SemiFinalsPlayed));
        });
    }

    /// <summary>
    /// Opens a dialog on the preview's services. These can only be assigned once the dialog exists,
    /// so OnOpen is called after the assignment to let it work with them. Dialog types outside the
    /// switch are returned unchanged, and a null dialog matches no case.
    /// </summary>
    private static T? OpenDialog<T>(this UIManager manager, TournamentServices services) where T : DialogBase
    {
        var dialog = manager.OpenDialog<T>();
        switch (dialog)
        {
            case PrivateTournamentForkUI fork:
                fork.Services = services;
                fork.OnOpen();
                break;
            case PrivateTournamentHostSettingsUI host:
                host.Services = services;
                host.OnOpen();
                break;
        }

        return dialog;
    }

    /// <summary>
    /// Registers a browser scene with count open pools; then, if given, runs on the browser's
    /// manager once its list has entries.
    /// </summary>
    private static void RegisterBrowser(Engine.Engine engine, string name, int count, Action<Browser.TournamentSelectionManager>? then) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            TournamentsScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(preview =>
            {
                var ui = preview.Engine.World.FindFirst<TournamentSelectionManagerUI>();
                var manager = ui?.Use(preview.Services, new ShellTournamentScreens(preview.Engine));
                if (manager is null)
                    return;
                // The callback is synchronous, so the wait is started here and left to finish on
                // later frames.
                _ = AfterList(preview, manager, then);
            }, TournamentSamples.BracketStage.None, count));
        });

    private static async Task AfterList(PreviewServices preview, Browser.TournamentSelectionManager manager, Action<Browser.TournamentSelectionManager>? then)
    {
        // Actions such as JoinTournament("open-04") need the listing to be present, so they wait
        // for the first entries. The count given to RegisterBrowser must therefore be above zero
        // for the action to run.
        await preview.Engine.Waits.WaitUntil(() => manager.Entries.Count > 0);
        then?.Invoke(manager);
    }

    private static void RegisterBracket(Engine.Engine engine, string name, TournamentSamples.BracketStage stage) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            Lobby.View.BattleLobbyScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(preview =>
            {
                var bracket = UIManager.Instance?.OpenDialog<TournamentBracketSystemUI>();
                if (bracket is null)
                    return;
                // Services are set before Initialize so that the bracket loads from the sample
                // documents.
                bracket.Services = preview.Services;
                // The id must name the tournament that Fill writes for the same stage: Large uses
                // "cup-sixty-four", Waiting "cup-private", and the two four-player stages
                // "cup-four".
                string tournament = stage switch
                {
                    TournamentSamples.BracketStage.Large => TournamentSamples.LargeId,
                    TournamentSamples.BracketStage.Waiting => TournamentSamples.PrivateId,
                    _ => TournamentSamples.FourPlayerId,
                };
                bracket.Initialize(tournament, "t-" + Me);
            }, stage));
        });

    /// <summary>
    /// Registers a dialog over the tournaments screen. The influencer flag decides the account type
    /// in the sample player's private data.
    /// </summary>
    private static void RegisterDialog(Engine.Engine engine, string name, bool influencer, Action<UIManager, TournamentServices> open) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            TournamentsScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(preview =>
            {
                if (UIManager.Instance is { } manager)
                    open(manager, preview.Services);
            }, TournamentSamples.BracketStage.None, influencer: influencer));
        });

    /// <summary>The preview's in-memory services and the engine they run on.</summary>
    private sealed record PreviewServices(Engine.Engine Engine, TournamentServices Services);

    /// <summary>
    /// Runs the given callback once its object starts, with services made for this scene alone. A
    /// new database is created each time, so changes made in one preview do not carry over to
    /// another.
    /// </summary>
    private sealed class Opener(Action<PreviewServices> open, TournamentSamples.BracketStage stage, int tournaments = 6, bool influencer = false) : Component
    {
        protected override void Start()
        {
            var database = new InMemoryDocumentDatabase(Engine.MainThread);
            // The documents are written before the callback runs, so a screen can find them on its
            // first read.
            TournamentSamples.Fill(database, tournaments, stage);
            var player = new TournamentSamples.SamplePlayer(Me, new UserPrivateData
            {
                SaltCrystals = 12,
                AccountType = influencer ? UserAccountType.Influencer : UserAccountType.Default,
            });
            // NoService stands behind the server calls, so joining or creating a tournament from a
            // preview changes nothing.
            var services = new TournamentServices(database, new TournamentSamples.NoService(), player, TournamentSamples.PublicData, Engine.Waits, Engine.Log);
            open(new PreviewServices(Engine, services));
        }
    }
}
