/*
 * Registers scenes that show parts of the client in a fixed state, without playing up to them.
 * Register first lets each area add its own previews, then adds two of the shell's: both build the
 * managers and the real main menu, and an opener component brings up the popups in its Start. The
 * openers find the dialog manager through UIManager.Instance, and the menu and popups rely on the
 * drawings and templates that ClientScenes registers.
 */
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Shell.Scenes;

/// <summary>Scenes that exist only for window snapshots: the shell's popups over the main menu.</summary>
public static class PreviewScenes
{
    public const string Popups = "Preview Popups";
    public const string TwoLineTitle = "Preview Two-Line Title";

    public static void Register(Engine.Engine engine)
    {
        Lobby.View.LobbyPreviewScenes.Register(engine);
        Tournaments.View.TournamentPreviewScenes.Register(engine);
        Qrn.Client.Match.Hud.HudPreview.Register(engine);
        Qrn.Client.Match.View.MatchPreview.Register(engine);
        Qrn.Client.Match.Effects.Preview.EffectsPreviewScene.Register(engine);
        Qrn.Client.Match.EndPopups.MatchPopupsPreview.Register(engine);
        Qrn.Client.Match.Bodies.Preview.UnitsPreviewScene.Register(engine);
        Qrn.Client.Match.Board.BoardPreview.Register(engine);
        Qrn.Client.Dynasty.View.DynastyPreviewScenes.Register(engine);
        Qrn.Client.FirstRun.View.FirstRunPreviewScenes.Register(engine);
        Account.View.AccountPreviewScenes.Register(engine);
        Qrn.Client.UI.Widgets.WidgetsPreview.Register(engine);
        Qrn.Client.Services.Offerwall.View.OfferwallPreview.Register(engine);
        Wallet.View.WalletPreviewScenes.Register(engine);
        Qrn.Client.Profile.View.ProfilePreviewScenes.Register(engine);
        engine.Scenes.Register(Popups, scene =>
        {
            // In a normal run the start scene creates the managers; a preview is loaded without it
            // and has to add its own.
            ClientScenes.AddManagers(scene);
            MainMenuScene.Build(scene);
            // The opener is a component so that the popups open in its Start, not while the scene
            // is still being built.
            scene.CreateObject("Preview").AddComponent<PreviewOpener>();
        });
        engine.Scenes.Register(TwoLineTitle, scene =>
        {
            ClientScenes.AddManagers(scene);
            MainMenuScene.Build(scene);
            scene.CreateObject("Preview").AddComponent<TwoLineTitleOpener>();
        });
    }

    /// <summary>The longest popup title the game uses: the surrender question on two lines.</summary>
    private sealed class TwoLineTitleOpener : Engine.Objects.Component
    {
        /// <summary>
        /// The first argument, the message, is left empty so that only the title shows, and its
        /// line break forces the second line.
        /// </summary>
        protected override void Start() =>
            UIManager.Instance?.OpenDialog<ConfirmationPopup>()?.Initialize("", "Are you sure you want to\nsurrender?", "CONFIRM", "CANCEL", null);
    }

    private sealed class PreviewOpener : Engine.Objects.Component
    {
        protected override void Start()
        {
            // With no manager the dialog calls are skipped, and the toast is still tried.
            var manager = UIManager.Instance;
            manager?.OpenDialog<ConfirmationPopup>()?.Initialize("Leave the match and return to the lobby?", "Leave Match", "Leave", "Stay", null);
            // Opened while the confirmation is still up, so the snapshot holds both dialogs and
            // the toast together.
            manager?.OpenDialog<NoNetworkPopup>()?.Initialize(
                "There is no network connection. Please Check\r\nyour connection and try again.", "No Network Connection", "Try Again", null);
            FadeNotification.Instance(Engine)?.Display("Password reset email was canceled.");
        }
    }
}
