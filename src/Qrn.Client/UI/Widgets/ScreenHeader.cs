using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>What the screens off the main menu share: the dimmed hex field, and a header bar with the title and
/// a Back button to the main menu. Screen buttons go into the returned header.</summary>
public static class ScreenHeader
{
    public const string BackCaption = "Back";

    public static GameObject Build(GameObject canvas, string title)
    {
        var backdrop = UiKit.Fill(canvas, "Backdrop").Add<Image>();
        backdrop.Sprite = canvas.Engine.Sprites.Get(ShellArt.Category, ShellArt.HexField);
        backdrop.Color = new Engine.Rendering.Color(150, 150, 150);
        var header = UiKit.Panel(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1280, 120), UiKit.PanelColor, 0f);
        UiKit.Text(header.GameObject, "Title", title, UiKit.Center, Vector2.Zero, new Vector2(900, 90), 54f);
        var (back, _) = UiKit.Button(header.GameObject, BackCaption, BackCaption, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 64),
            UiKit.SecondaryButton, 28f);
        back.GameObject.AddComponent<SwitchSceneButton>().scene = SceneSwitcher.SCENE.MainMenu;
        return header.GameObject;
    }
}
