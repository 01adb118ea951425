using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// Plays the start screens: the company logo, then the key art; loads the main menu on top of the start scene
/// and, a second after it has loaded, fades the key art out and unloads the start scene.
/// </summary>
public sealed class SplashScreenManager : Component
{
    public const int LogoHoldMilliseconds = 2000;
    public const int MenuSettleMilliseconds = 1000;

    private bool _started;

    public SplashScreen? companyLogo { get; set; }
    public SplashScreen? keyArt { get; set; }

    /// <summary>The whole sequence, finished once the start scene is unloaded.</summary>
    public Task Sequence { get; private set; } = Task.CompletedTask;

    protected override void OnEnable()
    {
        if (_started)
            return;
        _started = true;
        Sequence = RunStartScreens();
    }

    private TaskCompletionSource? _removed;

    private async Task RunStartScreens()
    {
        _removed = new TaskCompletionSource();
        Engine.Scenes.SceneLoaded += RemoveStartScreen;
        if (companyLogo.IsAlive())
            await companyLogo!.TemporarilyShow(LogoHoldMilliseconds, null);
        if (keyArt.IsAlive())
            await keyArt!.Show(GoToMainMenu);
        else
            GoToMainMenu();
        await _removed.Task;
    }

    public void GoToMainMenu() => SceneSwitcher.SwitchToMainMenu(LoadSceneMode.Additive);

    public void RemoveStartScreen(Scene scene, LoadSceneMode mode)
    {
        // The start scene's own notification comes after this manager is enabled: wait for the next scene.
        if (scene == GameObject.Scene)
            return;
        Engine.Scenes.SceneLoaded -= RemoveStartScreen;
        _ = FinishStartScreens();
    }

    private async Task FinishStartScreens()
    {
        try
        {
            // The manager lives in the start scene it unloads: waits use the engine, not this component.
            await Engine.Waits.DelayMilliseconds(MenuSettleMilliseconds);
            if (keyArt.IsAlive())
                await keyArt!.Hide();
            var startScene = GameObject.Scene;
            if (startScene.IsLoaded && !startScene.IsPersistent)
            {
                var menu = Engine.Scenes.GetLoadedScene(SceneSwitcher.mainMenu);
                if (menu is not null)
                    Engine.Scenes.SetActiveScene(menu);
                await Engine.Scenes.Unload(startScene.Name);
            }
            _removed?.TrySetResult();
        }
        catch (Exception e)
        {
            _removed?.TrySetException(e);
            throw;
        }
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= RemoveStartScreen;
}
