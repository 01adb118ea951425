/*
 * Fills an engine with what the client can show: a builder for each scene name, a template for
 * each dialog type, and the shell's drawings. Register is the entry point and builds no scene
 * itself; it stores builders under the names SceneSwitcher holds, and a builder runs when its
 * scene is loaded. The start scene's builder adds the run's services, then the dialog and audio
 * managers, then two hidden splash panels handed to the SplashScreenManager. DialogTypes and
 * RegisterDialogTemplates work as a pair: the first lists what the manager may open, the second
 * supplies the builders.
 */
using System.Numerics;
using Qrn.Client.Account.View;
using Qrn.Client.Dynasty.View;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Lobby.View;
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Match.View;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Profile.View;
using Qrn.Client.Services.Offerwall.View;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Shell.Startup;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell.Scenes;

/// <summary>Registers the client's scenes, the dialog templates and the shell's drawings with an engine.</summary>
public static class ClientScenes
{
    /// <summary>
    /// Sort order of the dialog manager's canvas; the scene canvases built here are created without
    /// one.
    /// </summary>
    public const int DialogSortOrder = 100;

    /// <summary>The dialogs the shell's manager can open, each once.</summary>
    public static readonly IReadOnlyList<Type> DialogTypes =
        [typeof(MessagePopup), typeof(NoNetworkPopup), typeof(ConfirmationPopup), typeof(LoadingPopup), typeof(FindingOpponentPopup),
         typeof(MatchSettingsDialog), typeof(Lobby.Choosers.SelectionViewerInfoPanel), typeof(ShareCodePopup), .. MatchDialogs.Types,
         .. AccountDialogs.Types, typeof(ConsentDialog), typeof(PushNotificationPermissionUI), typeof(OfferwallPanel),
         typeof(JoinDynastyPopup), typeof(FTUEMainMenuPanel), typeof(FTUENavigationManager),
         .. Wallet.View.WalletDialogs.Types, .. UserProfileScene.DialogTypes,
         .. Tournaments.View.TournamentDialogs.Types];

    /// <param name="addServices">Adds the run's service objects (the application object first) to the start
    /// scene; none runs the shell alone.</param>
    public static void Register(Engine.Engine engine, Action<Scene>? addServices = null)
    {
        // Reading the switcher's engine throws until this has run, and attaching also clears its
        // busy flag and drops the subscription to an earlier engine.
        SceneSwitcher.Attach(engine);
        ShellArt.AddTo(engine.Sprites);
        // Avatar label 0 stands for the whole symbol set: when it is found, the drawings are taken
        // as present and are not added twice.
        if (!engine.Sprites.TryGet(SymbolDrawings.Category, SymbolDrawings.AvatarLabel(0), out _))
            SymbolDrawings.AddTo(engine.Sprites);
        RegisterDialogTemplates(engine);
        // The lambda keeps addServices until the start scene is loaded, so no service object is
        // created during registration.
        engine.Scenes.Register(SceneSwitcher.startScreen, scene => BuildStartScene(scene, addServices));
        engine.Scenes.Register(SceneSwitcher.mainMenu, MainMenuScene.Build);
        engine.Scenes.Register(SceneSwitcher.battleLobby, BattleLobbyScene.Build);
        // SceneSwitcher.SwitchToScene refuses a name that is not registered, so each scene it is
        // to open needs an entry under exactly the same string.
        engine.Scenes.Register(SceneSwitcher.gamePlay, MatchScene.Build);
        engine.Scenes.Register(SceneSwitcher.userProfile, scene => UserProfileScene.Build(scene));
        engine.Scenes.Register(SceneSwitcher.dynasty, scene => DynastyScene.Build(scene));
        Tournaments.View.TournamentDialogs.RegisterScenes(engine);
    }

    public static void RegisterDialogTemplates(Engine.Engine engine)
    {
        // One template answers for the whole set, which makes a second call harmless. It also
        // means that registering MessagePopup elsewhere beforehand would leave all the templates
        // below out.
        if (engine.Templates.Has<MessagePopup>())
            return;
        engine.Templates.Register(MessagePopup.Build<MessagePopup>);
        // The same generic builder serves both message dialogs, but each closed type needs its own
        // registration.
        engine.Templates.Register(MessagePopup.Build<NoNetworkPopup>);
        engine.Templates.Register(ConfirmationPopup.Build);
        engine.Templates.Register(LoadingPopup.Build);
        engine.Templates.Register(FindingOpponentPopup.Build);
        engine.Templates.Register(MatchSettingsDialog.Build);
        engine.Templates.Register(Lobby.Choosers.SelectionViewerInfoPanel.Build);
        engine.Templates.Register(ShareCodePopup.Build);
        engine.Templates.Register(ConsentDialog.Build);
        engine.Templates.Register(PushNotificationPermissionUI.Build);
        engine.Templates.Register(OfferwallPanel.Build);
        MatchDialogs.RegisterDialogTemplates(engine);
        engine.Templates.Register(JoinDynastyPopup.Build);
        engine.Templates.Register(FTUEMainMenuPanel.Build);
        engine.Templates.Register(FTUENavigationManager.Build);
        AccountDialogs.RegisterDialogTemplates(engine);
        Wallet.View.WalletDialogs.RegisterDialogTemplates(engine);
        Tournaments.View.TournamentDialogs.RegisterDialogTemplates(engine);
        UserProfileScene.RegisterDialogTemplates(engine);
    }

    /// <summary>The persistent managers: the dialog manager on a canvas of its own and the audio service.</summary>
    public static void AddManagers(Scene scene) => AddManagers(scene, []);

    /// <param name="moreDialogs">Dialog types beyond the shell's own, whose templates are registered.</param>
    public static void AddManagers(Scene scene, IReadOnlyList<Type> moreDialogs)
    {
        var dialogs = scene.CreateCanvas("UIManager", DialogSortOrder).GameObject;
        // The list is complete before the component is attached, so the manager finds it from its
        // first callback on. The shell's own types come first, then the caller's.
        var manager = new UIManager { _dialogTemplates = [.. DialogTypes, .. moreDialogs] };
        dialogs.AddComponent(manager);
        scene.CreateObject("AudioManager").AddComponent<AudioManager>();
    }

    private static void BuildStartScene(Scene scene, Action<Scene>? addServices)
    {
        // Services go in ahead of the managers and panels, so the application object is created
        // before the objects that may look it up; a null action adds none.
        addServices?.Invoke(scene);
        AddManagers(scene);
        var canvas = scene.CreateCanvas("Start Screens").GameObject;
        var logo = SplashPanel(canvas, "Company Logo", ShellArt.StudioMark, "QRN Studio", new Vector2(260, 260));
        // A null size asks for the full-screen form of the panel, unlike the 260 by 260 studio
        // mark above.
        var keyArt = SplashPanel(canvas, "Key Art", ShellArt.KeyArt, "QRN", null);
        var manager = scene.CreateObject("SplashScreenManager").AddComponent<SplashScreenManager>();
        manager.companyLogo = logo;
        manager.keyArt = keyArt;
        FadeNotification.Build(scene);
    }

    /// <summary>
    /// Builds one splash panel in one of two layouts, chosen by artSize. With a size, the art sits
    /// 40 above the centre and a 40-point caption 150 below it; with null, the art fills the panel
    /// and a 120-point caption stands curved at the centre.
    /// </summary>
    private static SplashScreen SplashPanel(GameObject canvas, string name, string art, string caption, Vector2? artSize)
    {
        var panel = UiKit.Fill(canvas, name);
        var background = panel.Add<Image>();
        background.Color = new Engine.Rendering.Color(12, 14, 20);
        var group = panel.Add<CanvasGroup>();
        group.Alpha = 0f;
        var picture = artSize is { } size
            ? panel.GameObject.CreateRect("Art", UiKit.Center, new Vector2(0, 40), size)
            : UiKit.Fill(panel.GameObject, "Art");
        var image = picture.Add<Image>();
        image.Sprite = panel.Engine.Sprites.Get(ShellArt.Category, art);
        image.RaycastTarget = false;
        var label = UiKit.Text(panel.GameObject, "Caption", caption, UiKit.Center, new Vector2(0, artSize is null ? 0 : -150),
            new Vector2(800, artSize is null ? 160 : 60), artSize is null ? 120f : 40f, color: UiKit.TextColor);
        if (artSize is null)
            label.GameObject.AddComponent(new CurveText { arcRadius = 900f });
        var splash = panel.GameObject.AddComponent<SplashScreen>();
        // The splash component gets the group that governs the whole panel's opacity, which starts
        // at 0.
        splash.splash = group;
        // The panel is returned inactive as well as transparent, so showing it takes both
        // activation and a raised alpha.
        panel.GameObject.SetActive(false);
        return splash;
    }
}
