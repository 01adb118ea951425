/*
 * Connects the Button on the same object to a scene switch when the component is enabled. A press
 * asks SceneSwitcher first; a refused switch ends there, with no click sound and no analytics
 * event.
 */
using Qrn.Client.Services.Analytics;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell;

/// <summary>A button that switches to a chosen scene; it clicks only when the switch is accepted.</summary>
public sealed class SwitchSceneButton : Component
{
    private bool _wired;

    public SceneSwitcher.SCENE scene { get; set; }
    public bool comingFromMainMenu { get; set; }

    protected override void OnEnable()
    {
        // Enabling can happen repeatedly, and a second handler would switch twice per click.
        // Without a Button the flag stays false, so the next enable tries again.
        if (_wired || GetComponent<Button>() is not { } button)
            return;
        _wired = true;
        button.Clicked.Add(OnButtonPress);
    }

    public void OnButtonPress()
    {
        if (!SceneSwitcher.SwitchToScene(scene, false, LoadSceneMode.Single))
            return;
        AudioManager.Instance?.PlayUIMenuClick();
        if (comingFromMainMenu && scene == SceneSwitcher.SCENE.BattleLobby)
            Engine.World.FindFirst<AnalyticsComponent>()?.Analytics.SendMainMenuBattleButtonClickEvent();
    }
}
