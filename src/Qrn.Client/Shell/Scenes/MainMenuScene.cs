/*
 * Builds the main menu into a scene that is being loaded: backdrop, titles, a column of buttons,
 * the wallet header, the version label and the toast. The scene buttons come from one list and
 * switch scenes through a component, while Quick Battle starts the match setup directly. The
 * objects added last carry the first-time flow, the offerwall handling and the tournament monitor,
 * and their order matters. The shell's drawings must be registered before Build runs, because the
 * backdrop is fetched from them.
 */
using System.Numerics;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Lobby.View;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell.Scenes;

/// <summary>The main menu: the game's title over the hex field and a button to each other screen.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// List order is screen order from top to bottom, and the first entry gets the highlight
    /// colour. Quick Battle is placed after the last entry, so a fifth one would move it to -460,
    /// past the column's height of 440.
    /// </summary>
    public static readonly IReadOnlyList<(string Caption, SceneSwitcher.SCENE Scene)> SceneButtons =
    [
        ("Battle", SceneSwitcher.SCENE.BattleLobby),
        ("Tournaments", SceneSwitcher.SCENE.Tournaments),
        ("Dynasty", SceneSwitcher.SCENE.Dynasty),
        ("Profile", SceneSwitcher.SCENE.UserProfile),
    ];

    public const string PracticeCaption = "Quick Battle";
    public const string EarnCrystalsCaption = "Earn Crystals";

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateCanvas("Main Menu").GameObject;
        var backdrop = UiKit.Fill(canvas, "Backdrop").Add<Image>();
        backdrop.Sprite = canvas.Engine.Sprites.Get(ShellArt.Category, ShellArt.HexField);
        UiKit.Text(canvas, "Title", "QRN", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(900, 150), 104f, color: UiKit.TextColor);
        UiKit.Text(canvas, "Subtitle", "Hex tactics for two generals", new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(900, 40), 28f,
            color: UiKit.MutedText);
        var column = canvas.CreateRect("Buttons", UiKit.Center, new Vector2(0, -110), new Vector2(420, 440));
        for (var i = 0; i < SceneButtons.Count; i++)
        {
            var (caption, target) = SceneButtons[i];
            var color = i == 0 ? UiKit.PlayerOne : UiKit.SecondaryButton;
            // Rows are 84 apart and 68 high, which leaves a gap of 16: row 0 lies at -40 and row 3
            // at -292.
            var (button, _) = UiKit.Button(column.GameObject, caption, caption, new Vector2(0.5f, 1f), new Vector2(0, -40 - i * 84), new Vector2(380, 68), color, 30f);
            var switcher = button.GameObject.AddComponent<SwitchSceneButton>();
            switcher.scene = target;
            switcher.comingFromMainMenu = true;
        }
        // Takes the next free row: with four scene buttons, -40 - 4 * 84 = -376.
        var (practice, _) = UiKit.Button(column.GameObject, PracticeCaption, PracticeCaption, new Vector2(0.5f, 1f),
            new Vector2(0, -40 - SceneButtons.Count * 84), new Vector2(380, 68), UiKit.PlayerTwo, 30f);
        // Quick Battle has no SwitchSceneButton; the click plays its sound if an audio manager
        // exists, then starts the setup without waiting for it to finish.
        practice.Clicked.Add(() =>
        {
            AudioManager.Instance?.PlayUIMenuClick();
            _ = new SetupScreens(canvas.Engine).StartAsync(SetupScreens.QuickBattle, null, null);
        });
        // Bottom left: the wallet header holds the top left.
        var (offers, _) = UiKit.Button(canvas, "Earn Crystals", EarnCrystalsCaption, new Vector2(0f, 0f), new Vector2(150, 50), new Vector2(240, 56),
            UiKit.SecondaryButton, 24f);
        offers.GameObject.AddComponent<OfferwallButton>();
        Wallet.View.TreasuryManager.Build(canvas, new Vector2(0f, 1f), new Vector2(284, -56));
        // Without a living application object, as when the shell runs alone, the label falls back
        // to the production environment. Otherwise this read may be the one that creates the
        // environment.
        var environment = App.Instance?.Env ?? new EnvironmentProd();
        UiKit.Text(canvas, "Version", VersionLabel.Text(ApplicationVersion, environment), new Vector2(1f, 0f), new Vector2(-170, 24),
            new Vector2(320, 30), 18f, TextAlignment.Right, UiKit.MutedText);
        // Push notices are displayed on this toast; on a screen without one they reach only the
        // log and the desktop.
        FadeNotification.Build(scene);
        // The first-time flow subscribes before the offerwall handler raises attribution.
        scene.CreateObject("FTUEManager").AddComponent<FTUEManager>();
        OfferwallHandler.AddTo(scene);
        scene.CreateObject("CanAffordTournamentMonitor").AddComponent<Tournaments.View.CanAffordTournamentMonitorComponent>();
    }

    /// <summary>The client's version as its assembly states it (major.minor.build).</summary>
    public static string ApplicationVersion => typeof(MainMenuScene).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
