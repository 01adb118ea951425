/*
 * Registers named scenes that show the first-time panel and the how-to-play guide in a fixed
 * state. Each scene builds the managers and a menu or lobby behind the dialog, then adds an Opener
 * that opens it. The guide's pages are reached through its own navigation calls.
 */
using System.Globalization;
using Qrn.Client.Lobby.View;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;

namespace Qrn.Client.FirstRun.View;

/// <summary>Snapshot scenes of the first-time flow: the main menu's panel and each page of the how-to-play guide.</summary>
public static class FirstRunPreviewScenes
{
    public const string MainPanel = "Preview First-Time Panel";
    public const string GuideJump = "Preview How To Play Jump";

    /// <summary>"Preview How To Play 1" to "Preview How To Play 8", reached page by page.</summary>
    public static string GuidePage(int page) => "Preview How To Play " + page.ToString(CultureInfo.InvariantCulture);

    public static void Register(Engine.Engine engine)
    {
        engine.Scenes.Register(MainPanel, scene =>
        {
            ClientScenes.AddManagers(scene);
            MainMenuScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(() => UIManager.Instance?.OpenDialog<FTUEMainMenuPanel>()));
        });
        for (var i = 0; i < HowToPlayGuide.PageCount; i++)
        {
            // Copied per scene because the callback runs long after the loop has moved on. Scene 1
            // takes no steps and scene 8 takes seven, ending on the last page; one more would
            // complete the guide and close it.
            var steps = i;
            AddOverLobby(engine, GuidePage(i + 1), () =>
            {
                var guide = UIManager.Instance?.OpenDialog<FTUENavigationManager>()?.Guide;
                for (var step = 0; step < steps; step++)
                    guide?.ShowNextScreen();
            });
        }
        AddOverLobby(engine, GuideJump, () => UIManager.Instance?.OpenDialog<FTUENavigationManager>()?.ShowWizardScreen());
    }

    private static void AddOverLobby(Engine.Engine engine, string name, Action open) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            BattleLobbyScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(open));
        });

    /// <summary>
    /// Opens the dialog from Start instead of while the scene is still being built.
    /// </summary>
    private sealed class Opener(Action open) : Component
    {
        protected override void Start() => open();
    }
}
