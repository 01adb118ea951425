/*
 * Checks the static SceneSwitcher: which requests it accepts, when its busy flag is set and
 * cleared, and what a scene button does with the answer. A request returns true or false at once,
 * but the load itself finishes on a later frame, so the tests step the loop before looking at the
 * active scene. IsBusy is static state, which is why these tests share a collection with the other
 * shell tests and do not overlap.
 */
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Audio;
using Qrn.Engine.Core;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;
using static Qrn.Client.Shell.SceneSwitcher;

namespace Qrn.Client.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class SceneSwitcherTests
{
    private readonly ShellLoop _loop = new();

    [Fact]
    public void A_second_request_before_the_load_completes_is_refused_and_the_completion_is_logged_a_frame_later()
    {
        _loop.Load(mainMenu);

        Assert.True(SwitchToScene(battleLobby, false, LoadSceneMode.Single));
        Assert.False(SwitchToScene(tournaments, false, LoadSceneMode.Single));
        Assert.True(IsBusy);
        // An accepted request changes nothing visible yet: the old scene stays active until the
        // next frame.
        Assert.Equal(mainMenu, _loop.Engine.Scenes.ActiveScene?.Name);

        _loop.Frame();
        Assert.False(IsBusy);
        Assert.Equal(battleLobby, _loop.Engine.Scenes.ActiveScene?.Name);
        Assert.True(_loop.Logged(LogLevel.Info, "[SceneSwitcher] Single load for scene Battle Lobby completed"));
        // Tournaments was refused above only because a load was pending; the same request is
        // accepted once the flag is clear.
        Assert.True(SwitchToScene(tournaments, false, LoadSceneMode.Single));
    }

    [Fact]
    public void The_active_scene_is_refused_but_the_named_switch_still_asks_for_the_menu_music()
    {
        _loop.StartManagers();
        _loop.Load(battleLobby);
        // Taken before the call, so an unchanged count afterwards shows that no scene was loaded
        // on top.
        var loadsBefore = _loop.Engine.Scenes.LoadedScenes.Count;

        SwitchToBattleLobby();
        _loop.Frame();

        Assert.False(IsBusy);
        Assert.Equal(loadsBefore, _loop.Engine.Scenes.LoadedScenes.Count);
        // The music request does not depend on the scene request succeeding, so a player already
        // in the lobby still gets the menu track.
        Assert.Contains(_loop.Audio.Calls, c => c.Kind == AudioCallKind.StartMusic && c.Name == AudioManager.MUSIC_MAIN_MENU);
    }

    [Fact]
    public void With_the_start_scene_and_the_menu_both_loaded_only_other_scenes_are_accepted()
    {
        _loop.Load(startScreen);
        // The additive load keeps the start screen in place, which leaves both scenes loaded at
        // once.
        _loop.Engine.Scenes.Load(mainMenu, LoadSceneMode.Additive);
        _loop.Frame();

        Assert.False(CanLoadScene(mainMenu));
        Assert.False(CanLoadScene(startScreen));
        Assert.True(SwitchToScene(battleLobby, false, LoadSceneMode.Single));
    }

    [Theory]
    [InlineData(SCENE.MainMenu, true)]
    [InlineData(SCENE.BattleLobby, true)]
    [InlineData(SCENE.UserProfile, true)]
    [InlineData(SCENE.Dynasty, true)]
    [InlineData(SCENE.Tournaments, true)]
    [InlineData(SCENE.GamePlay, false)]
    [InlineData((SCENE)42, false)]
    public void Switching_by_value_never_enters_the_match_scene(SCENE scene, bool accepted)
    {
        _loop.Load(startScreen);

        Assert.Equal(accepted, SwitchToScene(scene, false, LoadSceneMode.Single));
        _loop.Frame();
        // A refused value must leave the start screen active, even after a frame in which a load
        // could have finished.
        Assert.Equal(accepted ? GetStringFromEnum(scene) : startScreen, _loop.Engine.Scenes.ActiveScene?.Name);
    }

    [Theory]
    [InlineData(SCENE.GamePlay, "Gameplay")]
    [InlineData(SCENE.MainMenu, "MainMenu")]
    [InlineData(SCENE.Dynasty, "Dynasty")]
    public void Each_value_is_active_only_in_its_own_scene(SCENE scene, string sceneName)
    {
        _loop.Load(sceneName);

        // Goes through every enum value, so a scene that answers to two values fails as well as
        // one that answers to none.
        foreach (var other in Enum.GetValues<SCENE>())
            Assert.Equal(other == scene, IsActiveScene(other));
    }

    [Fact]
    public void An_unregistered_scene_is_refused_without_leaving_the_switcher_busy()
    {
        _loop.Load(mainMenu);

        Assert.False(SwitchToScene("Nowhere", false, LoadSceneMode.Single));
        Assert.False(IsBusy);
        // A flag left set by the refusal would make this valid request fail.
        Assert.True(SwitchToScene(dynasty, false, LoadSceneMode.Single));
    }

    [Fact]
    public void A_failed_load_clears_the_busy_flag()
    {
        // The scene is registered, so the request is accepted; the exception comes only when the
        // load runs the builder. This is a different path from an unregistered name, which is
        // refused up front.
        _loop.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("no art"));
        _loop.Load(mainMenu);

        Assert.True(SwitchToScene("Broken", false, LoadSceneMode.Additive));
        _loop.Frames(2);

        // The joined log is the failure message, so a stuck flag comes with the entries that led
        // to it.
        Assert.False(IsBusy, string.Join("\n", _loop.Log.Entries.Select(e => e.Message)));
        Assert.True(_loop.Logged(LogLevel.Error, "[SceneSwitcher] Loading Broken failed"));
    }

    [Fact]
    public void A_scene_button_clicks_only_when_its_switch_is_accepted()
    {
        _loop.StartManagers();
        _loop.Load(mainMenu);
        var button = _loop.Engine.World.FindFirst<SwitchSceneButton>()!;
        var other = button.GameObject.GetComponent<Button>()!;

        // Set directly to imitate a load in progress, without starting one.
        IsBusy = true;
        other.SimulateClick();
        Assert.DoesNotContain("uiClick", _loop.OneShots);

        IsBusy = false;
        other.SimulateClick();
        // Exact equality over the whole list shows that the refused click added no sound and that
        // the accepted one added a single pair.
        Assert.Equal(["uiClick", "uiCrystal"], _loop.OneShots);
        _loop.Frame();
        Assert.Equal(GetStringFromEnum(button.scene), _loop.Engine.Scenes.ActiveScene?.Name);
    }
}
