/*
 * Runs the shell's loop without a server and checks when the first-time panel appears, what its
 * buttons do and how the how-to-play guide opens. The constructor starts the managers and
 * publishes the readiness signal, the steps and a recording analytics through the static
 * FTUEManager.RunServices. Tests raise the signal, load scenes, act through _loop.Main and run a
 * few frames before they look for the result. As these services are static, Dispose clears them,
 * and the shared collection keeps its tests from running side by side.
 */
using Qrn.Client.FirstRun;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Lobby.View;
using Qrn.Client.Services.Events;
using Qrn.Client.Shell;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Storage;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.FirstRun;

[Collection(ShellCollection.Name)]
public sealed class FirstRunScreenTests : IDisposable
{
    private readonly ShellLoop _loop = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly AttributionReadiness _readiness;
    private readonly FTUESteps _steps;

    public FirstRunScreenTests()
    {
        _loop.StartManagers();
        _readiness = new AttributionReadiness(_loop.Engine.Bus);
        _steps = new FTUESteps(new StoredSettings(null, _loop.Log), null, _loop.Log);
        // The two functions give the user id and the username: "u1" shows up in the tutorial
        // events, "Ann" in the skirmish request.
        FTUEManager.RunServices = new FirstRunServices(_readiness, _steps, () => "u1", () => "Ann", _analytics.Analytics);
    }

    public void Dispose()
    {
        FTUEManager.RunServices = null;
        SetupScreens.Service = null;
    }

    private FTUEMainMenuPanel? Panel => UIManager.Instance!.GetDialog<FTUEMainMenuPanel>();

    /// <summary>
    /// Records each skirmish request as one line and answers with match id "m1", so that battle now
    /// succeeds without a network.
    /// </summary>
    private sealed class CountingService : IMatchSetupService
    {
        public List<string> Asked { get; } = [];

        public Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general)
        {
            Asked.Add($"{username} {mapId} {faction} {general}");
            return Task.FromResult<string?>("m1");
        }

        public Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body) => Task.FromResult<string?>(null);
    }

    [Fact]
    public void The_panel_waits_for_the_attribution_signal_and_is_offered_once_per_run()
    {
        // The menu comes first here and the signal later, the reverse of the other panel tests;
        // the panel must appear in the open menu without a reload.
        _loop.Load(SceneSwitcher.mainMenu);
        _loop.Frames(2);
        Assert.Null(Panel);

        _loop.Main(_readiness.Raise);
        _loop.Frames(2);
        Assert.NotNull(Panel);

        _loop.Main(() => Panel!.CloseAndDestroy());
        _loop.Frames(2);
        // Visiting another scene makes the menu load afresh within the same run, which is when a
        // second offer could occur.
        _loop.Load(SceneSwitcher.battleLobby);
        _loop.Load(SceneSwitcher.mainMenu);
        _loop.Frames(2);
        Assert.Null(Panel);
    }

    [Fact]
    public void A_player_who_used_the_panel_never_sees_it()
    {
        // The step is completed before the menu loads, so the raised signal alone must not bring
        // the panel.
        _steps.SetFTUESegementComplete(FTUESegment.MainScreenImmediateJoin);
        _loop.Main(_readiness.Raise);

        _loop.Load(SceneSwitcher.mainMenu);
        _loop.Frames(2);

        Assert.Null(Panel);
    }

    [Fact]
    public void Later_closes_the_panel_and_counts_it_as_used()
    {
        _loop.Main(_readiness.Raise);
        _loop.Load(SceneSwitcher.mainMenu);
        _loop.Frames(2);

        _loop.Main(() => Panel!.GameObject.FindChild("Later")!.GetComponent<Qrn.Engine.Ui.Button>()!.SimulateClick());
        _loop.Frames(30);

        Assert.Null(Panel);
        Assert.True(_steps.GetFTUESegementCompletionStatus(FTUESegment.MainScreenImmediateJoin));
    }

    [Fact]
    public void Battle_now_starts_the_first_skirmish_closes_the_panel_and_enters_the_match()
    {
        var service = new CountingService();
        SetupScreens.Service = service;
        _loop.Main(_readiness.Raise);
        _loop.Load(SceneSwitcher.mainMenu);
        _loop.Frames(2);

        _loop.Main(() => Panel!.BattleNowClicked());
        _loop.Frames(30);

        Assert.Equal(["Ann 0 Versai Wizard"], service.Asked);
        Assert.Null(Panel);
        Assert.Equal(SceneSwitcher.gamePlay, _loop.Engine.Scenes.ActiveScene?.Name);
        Assert.Equal(["start_skirmish "], _analytics.Events);
    }

    [Fact]
    public void The_help_button_starts_an_open_guide_over_while_the_lobby_button_only_opens_it()
    {
        var guide = _loop.Main(() => FTUENavigationManager.OpenFromHelpButton()!);
        _loop.Frames(2);
        // Page 2 makes the difference visible: Open must leave the index at 2, while the help
        // button must set it back to 0.
        _loop.Main(() => { guide.ShowNextScreen(); guide.ShowNextScreen(); });
        Assert.Equal(2, guide.currentScreenIndex);

        _loop.Main(() => FTUENavigationManager.Open());
        Assert.Equal(2, guide.currentScreenIndex);

        var again = _loop.Main(() => FTUENavigationManager.OpenFromHelpButton());
        Assert.Same(guide, again);
        Assert.Equal(0, guide.currentScreenIndex);
        Assert.True(guide.screens[0].ActiveSelf);
        Assert.False(guide.screens[2].ActiveSelf);
        // Three opening calls but two events: calling Open on a guide already showing sends none.
        Assert.Equal(["start_tutorial u1", "start_tutorial u1"], _analytics.Events);
    }

    [Fact]
    public void A_tab_jumps_to_its_page_and_confirm_closes_the_guide()
    {
        var guide = _loop.Main(() => FTUENavigationManager.Open()!);
        _loop.Frames(2);

        // Tabs are indexed by the page's number, 6 for Wizard. A jump replaces the arrows with the
        // confirm button.
        _loop.Main(() => guide.Tabs[(int)HowToPlayPage.Wizard].SimulateClick());
        Assert.Equal(6, guide.currentScreenIndex);
        Assert.True(guide.confirm.GameObject.ActiveSelf);
        Assert.False(guide.forward.GameObject.ActiveSelf);
        Assert.False(guide.back.GameObject.ActiveSelf);

        _loop.Main(() => guide.confirm.SimulateClick());
        _loop.Frames(30);
        Assert.Null(UIManager.Instance!.GetDialog<FTUENavigationManager>());
    }
}
