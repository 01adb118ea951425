using System.Numerics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell.Scenes;

/// <summary>A screen whose content comes later: its title over the hex field and a way back to the main menu.</summary>
public static class PlaceholderScene
{
    public const string BackCaption = ScreenHeader.BackCaption;

    public static readonly IReadOnlyList<(string Scene, string Title)> Titles =
    [
    ];

    public static void Build(Scene scene, string title)
    {
        var canvas = scene.CreateCanvas(title).GameObject;
        ScreenHeader.Build(canvas, title);
        UiKit.Text(canvas, "Note", "This screen is on its way.", UiKit.Center, Vector2.Zero, new Vector2(900, 60), 30f, color: UiKit.MutedText);
        FadeNotification.Build(scene);
        canvas.AddComponent<CloseWaitingPopup>();
    }

    /// <summary>A placeholder cannot load a match, so the waiting popup that followed the player here from match
    /// setup is closed instead of covering the way back.</summary>
    private sealed class CloseWaitingPopup : Component
    {
        protected override void Start() => SceneSwitcher.CloseWaitingPopup();
    }
}
