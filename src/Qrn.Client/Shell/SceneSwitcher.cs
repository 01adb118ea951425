using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Shell;

/// <summary>
/// The only way the client changes scenes: refuses a switch while another load runs or when the scene is
/// already loaded, and stays busy until the engine reports the requested scene loaded (always in a later frame).
/// </summary>
public static class SceneSwitcher
{
    public enum SCENE
    {
        MainMenu = 0,
        BattleLobby = 1,
        UserProfile = 2,
        GamePlay = 3,
        Dynasty = 4,
        Tournaments = 5,
    }

    public static readonly string startScreen = "QRNClient Start Screen";
    public static readonly string mainMenu = "MainMenu";
    public static readonly string battleLobby = "Battle Lobby";
    public static readonly string tournaments = "Tournaments";
    public static readonly string userProfile = "User Profile";
    public static readonly string gamePlay = "Gameplay";
    public static readonly string dynasty = "Dynasty";

    private static Engine.Engine? _engine;

    public static bool IsBusy { get; set; }

    /// <summary>Binds the switcher to the running engine (once per run; tests bind a fresh engine each).</summary>
    public static void Attach(Engine.Engine engine)
    {
        if (_engine is not null)
            _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _engine = engine;
        IsBusy = false;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static Engine.Engine Engine => _engine ?? throw new InvalidOperationException("The scene switcher is not attached to an engine.");

    /// <summary>The scene name of a value; every value has its own (the match scene included).</summary>
    public static string GetStringFromEnum(SCENE scene) => scene switch
    {
        SCENE.MainMenu => mainMenu,
        SCENE.BattleLobby => battleLobby,
        SCENE.UserProfile => userProfile,
        SCENE.GamePlay => gamePlay,
        SCENE.Dynasty => dynasty,
        SCENE.Tournaments => tournaments,
        _ => mainMenu,
    };

    public static bool IsActiveScene(SCENE scene) => Engine.Scenes.ActiveScene?.Name == GetStringFromEnum(scene);

    public static bool CanLoadScene(string sceneName)
    {
        if (IsBusy)
            return false;
        var loaded = Engine.Scenes.LoadedScenes;
        if (loaded.Count <= 1)
            return Engine.Scenes.ActiveScene?.Name != sceneName;
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i].Name == sceneName)
                return false;
        }
        return true;
    }

    /// <param name="loadAsync">Kept for the callers' intent: every load here completes in a later frame.</param>
    public static bool SwitchToScene(string sceneName, bool loadAsync, LoadSceneMode mode)
    {
        if (!CanLoadScene(sceneName))
            return false;
        // An unknown scene would send no loaded notification and leave the switcher busy for good.
        if (!Engine.Scenes.IsRegistered(sceneName))
        {
            Engine.Log.Error($"[SceneSwitcher] No scene named {sceneName} is registered.");
            return false;
        }
        IsBusy = true;
        var operation = Engine.Scenes.Load(sceneName, mode);
        // Runs inside the frame that ran the load, whatever context the caller had.
        operation.Task.ContinueWith(OnLoadFailed, operation, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return true;
    }

    public static bool SwitchToScene(SCENE scene, bool loadAsync, LoadSceneMode mode) => scene switch
    {
        SCENE.MainMenu or SCENE.BattleLobby or SCENE.UserProfile or SCENE.Dynasty or SCENE.Tournaments =>
            SwitchToScene(GetStringFromEnum(scene), loadAsync, mode),
        _ => false,
    };

    public static void SwitchToMainMenu(LoadSceneMode mode)
    {
        RequestMenuMusic();
        SwitchToScene(mainMenu, true, mode);
    }

    public static void AdditivelySwitchToMainMenu() => SwitchToMainMenu(LoadSceneMode.Additive);

    public static void SwitchToGameplay()
    {
        RequestMenuMusic();
        SwitchToScene(gamePlay, false, LoadSceneMode.Single);
    }

    public static void SwitchToBattleLobby()
    {
        RequestMenuMusic();
        SwitchToScene(battleLobby, false, LoadSceneMode.Single);
    }

    public static void LeaveGameplay() => SwitchToBattleLobby();

    public static void SwitchToTournaments()
    {
        RequestMenuMusic();
        SwitchToScene(tournaments, false, LoadSceneMode.Single);
    }

    /// <summary>A screen that cannot load a match closes the waiting popup that may have followed the player from
    /// match setup; when none did, there is nothing to close, and that is no error.</summary>
    public static void CloseWaitingPopup()
    {
        if (UIManager.Instance is { } manager && manager.GetDialog<FindingOpponentPopup>() is not null)
            manager.CloseDialog<FindingOpponentPopup>();
    }

    private static void RequestMenuMusic() => _ = AudioManager.Instance?.PlayMusic(AudioManager.MUSIC_MAIN_MENU);

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!IsBusy)
            return;
        IsBusy = false;
        Engine.Log.Info($"[SceneSwitcher] {mode} load for scene {scene.Name} completed");
    }

    private static void OnLoadFailed(Task<Scene> load, object? state)
    {
        IsBusy = false;
        var name = ((SceneOperation)state!).SceneName;
        Engine.Log.Error($"[SceneSwitcher] Loading {name} failed: {load.Exception?.GetBaseException().Message}");
    }
}
