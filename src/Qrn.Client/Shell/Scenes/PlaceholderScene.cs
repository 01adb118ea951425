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
    public const string BackCaption = "Back";

    public static readonly IReadOnlyList<(string Scene, string Title)> Titles =
    [
        (SceneSwitcher.tournaments, "Tournaments"),
        (SceneSwitcher.userProfile, "User Profile"),
    ];

    public static void Build(Scene scene, string title)
    {
        var canvas = scene.CreateCanvas(title).GameObject;
        var backdrop = UiKit.Fill(canvas, "Backdrop").Add<Image>();
        backdrop.Sprite = canvas.Engine.Sprites.Get(ShellArt.Category, ShellArt.HexField);
        backdrop.Color = new Engine.Rendering.Color(150, 150, 150);
        var header = UiKit.Panel(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1280, 120), UiKit.PanelColor, 0f);
        UiKit.Text(header.GameObject, "Title", title, UiKit.Center, Vector2.Zero, new Vector2(900, 90), 54f);
        var (back, _) = UiKit.Button(header.GameObject, BackCaption, BackCaption, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 64),
            UiKit.SecondaryButton, 28f);
        var switcher = back.GameObject.AddComponent<SwitchSceneButton>();
        switcher.scene = SceneSwitcher.SCENE.MainMenu;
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
