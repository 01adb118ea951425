/*
 * Runs the game's scenes in a test shell and checks the menu and back buttons, one analytics
 * event, the closing of a leftover popup and the registration of scenes. Tests load a scene
 * through the loop, click on its main thread and run frames so that a requested change of scene
 * has happened before they look at the active one. Tests that need the managers call StartManagers
 * before loading.
 */
using Qrn.Client.Services.Analytics;
using Qrn.Client.Match;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class ClientScenesTests : IDisposable
{
    private readonly ShellLoop _loop = new();
    /// <summary>
    /// The random part gives each test case a folder of its own, so events recorded by one cannot
    /// be read by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-client-scenes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the analytics test hands the folder to a recorder, so in other tests it may not
        // exist.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Finds the button by object name under the roots of the scene active at the time of the call,
    /// so it must be called again after a scene change. It throws when no root has such a child.
    /// </summary>
    private Button ButtonIn(string caption) =>
        _loop.Engine.Scenes.ActiveScene!.RootObjects.Select(root => root.FindChild(caption)).First(found => found is not null)!.GetComponent<Button>()!;

    [Theory]
    [InlineData("Battle", "Battle Lobby")]
    [InlineData("Tournaments", "Tournaments")]
    [InlineData("Dynasty", "Dynasty")]
    [InlineData("Profile", "User Profile")]
    public void Each_main_menu_button_leads_to_its_scene_and_its_back_button_returns(string caption, string scene)
    {
        _loop.StartManagers();
        _loop.Load(SceneSwitcher.mainMenu);

        _loop.Main(() => ButtonIn(caption).SimulateClick());
        _loop.Frame();
        Assert.Equal(scene, _loop.Engine.Scenes.ActiveScene?.Name);
        Assert.Contains("uiClick", _loop.OneShots);

        _loop.Main(() => ButtonIn(Qrn.Client.UI.Widgets.ScreenHeader.BackCaption).SimulateClick());
        _loop.Frame();
        Assert.Equal(SceneSwitcher.mainMenu, _loop.Engine.Scenes.ActiveScene?.Name);
        // No waiting popup followed the player here: there was nothing to close, which is no error.
        Assert.DoesNotContain(_loop.Log.Entries, e => e.Level == Qrn.Engine.Core.LogLevel.Error);
    }

    [Theory]
    [InlineData("Battle", true)]
    [InlineData("Tournaments", false)]
    public void Only_the_main_menus_battle_button_sends_its_analytics_event(string caption, bool sent)
    {
        var recorder = new AttributionFileRecorder(_folder);
        var analytics = new AnalyticsEvents(recorder, new AttributionSettings(), TimeProvider.System, _loop.Log);
        // Placed in the persistent scene so that loading the main menu does not take it away.
        _loop.Engine.Scenes.Persistent.CreateObject("Analytics").AddComponent(new AnalyticsComponent(analytics, () => null));
        _loop.Load(SceneSwitcher.mainMenu);

        _loop.Main(() => ButtonIn(caption).SimulateClick());

        // No frame runs after the click, so the event must reach the file during it. A missing
        // file counts as no events.
        var events = File.Exists(recorder.FilePath) ? File.ReadAllText(recorder.FilePath) : "";
        Assert.Equal(sent, events.Contains("main_menu_battle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_screen_with_no_match_to_load_closes_the_waiting_popup_that_followed_the_player()
    {
        _loop.StartManagers();
        _loop.Main(() => UIManager.Instance!.OpenDialog<FindingOpponentPopup>());
        _loop.Frame();
        Assert.NotNull(UIManager.Instance!.GetDialog<FindingOpponentPopup>());

        _loop.Load(SceneSwitcher.gamePlay);
        // Gives the match screen time to give up loading, after which the waiting popup must be
        // gone and the failure message open in its place.
        for (var i = 0; i < 30; i++)
            _loop.Frame();

        Assert.Null(UIManager.Instance!.GetDialog<FindingOpponentPopup>());
        Assert.Equal(GameManager.LoadFailedMessage, UIManager.Instance!.GetDialog<MessagePopup>()?.Message);
    }

    [Fact]
    public void Every_scene_of_the_game_is_registered()
    {
        // Walks the enum, so a newly added scene is checked without a change here, and a failure
        // names the scene.
        foreach (var scene in Enum.GetValues<SceneSwitcher.SCENE>())
            Assert.True(_loop.Engine.Scenes.IsRegistered(SceneSwitcher.GetStringFromEnum(scene)), scene.ToString());
        Assert.True(_loop.Engine.Scenes.IsRegistered(SceneSwitcher.startScreen));
    }
}
