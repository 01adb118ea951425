using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Input;

/// <summary>
/// The slide-up menu of the match screen: its button moves the panel up or away. The panel starts away, as its
/// flag says, so the first press opens it. The panel's buttons are bound by the match screen.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class ExpandableGameMenu : Component
{
    public const float SlideSeconds = 0.5f;

    public RectTransform? expandedMenuPanel { get; set; }

    public float panelShowPosY { get; set; }

    public float panelHidePosY { get; set; } = -1550f;

    public bool isMenuPanelMovedUp { get; private set; }

    public Button? MenuButton { get; private set; }

    public Button? ReplayButton { get; private set; }

    public Button? HelpButton { get; private set; }

    public Button? ExitButton { get; private set; }

    protected override void Awake()
    {
        if (expandedMenuPanel is not null)
        {
            expandedMenuPanel.AnchoredPosition = expandedMenuPanel.AnchoredPosition with { Y = panelHidePosY };
        }

        MenuButton?.Clicked.Add(MoveMenuPanel);
    }

    public void MoveMenuPanel()
    {
        if (expandedMenuPanel is not null)
        {
            expandedMenuPanel.KillTweens();
            expandedMenuPanel.AnchoredYTo(isMenuPanelMovedUp ? panelHidePosY : panelShowPosY, SlideSeconds);
        }

        isMenuPanelMovedUp = !isMenuPanelMovedUp;
        AudioManager.Instance?.PlayUIClick();
    }

    public void HideMenuPanel()
    {
        if (!isMenuPanelMovedUp)
        {
            return;
        }

        if (expandedMenuPanel is not null)
        {
            expandedMenuPanel.KillTweens();
            expandedMenuPanel.AnchoredYTo(panelHidePosY, SlideSeconds);
        }

        isMenuPanelMovedUp = false;
    }

    /// <summary>Shows the whole menu (its button and panel).</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>Hides the whole menu and closes its panel at once: the replay opened from it, or the end of the
    /// match, leaves no open panel behind for when the menu comes back.</summary>
    public void Hide()
    {
        if (expandedMenuPanel is not null)
        {
            expandedMenuPanel.KillTweens();
            expandedMenuPanel.AnchoredPosition = expandedMenuPanel.AnchoredPosition with { Y = panelHidePosY };
        }

        isMenuPanelMovedUp = false;
        GameObject.SetActive(false);
    }

    /// <summary>The menu at the bottom-left of a canvas: a panel of Replay, Help and Exit, opened by
    /// <paramref name="menuButton"/> when the HUD has one, else by a menu button of its own.</summary>
    /// <param name="withHelp">False leaves the help button out (and its row), for a game without the guide.</param>
    public static ExpandableGameMenu Create(GameObject canvas, Button? menuButton = null, bool withHelp = true)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        RectTransform root = canvas.CreateRect("Game Menu");
        root.Stretch();
        var bottomLeft = Vector2.Zero;

        int rows = withHelp ? 3 : 2;
        Image panel = UiKit.Panel(root.GameObject, "Expanded Menu Panel", bottomLeft, new Vector2(24f, 0f), new Vector2(220f, 24f + rows * 64f), UiKit.PanelColor);
        panel.RectTransform.Pivot = Vector2.Zero;
        UiKit.Edge(panel, UiKit.PanelEdge);
        float row = -40f;
        (Button replay, _) = UiKit.Button(panel.GameObject, "Replay Button", "REPLAY", new Vector2(0.5f, 1f), new Vector2(0f, row), new Vector2(180f, 52f));
        Button? help = null;
        if (withHelp)
        {
            row -= 64f;
            help = UiKit.Button(panel.GameObject, "Help Button", "HELP", new Vector2(0.5f, 1f), new Vector2(0f, row), new Vector2(180f, 52f), UiKit.SecondaryButton).Button;
        }

        row -= 64f;
        (Button exit, _) = UiKit.Button(panel.GameObject, "Exit Button", "EXIT", new Vector2(0.5f, 1f), new Vector2(0f, row), new Vector2(180f, 52f), UiKit.SecondaryButton);
        Button menu = menuButton ?? UiKit.Button(root.GameObject, "Menu Button", "MENU", bottomLeft, new Vector2(84f, 44f), new Vector2(120f, 52f)).Button;

        // Set before the component is added, so its Awake finds them.
        var component = new ExpandableGameMenu { panelShowPosY = 84f };
        component.expandedMenuPanel = panel.RectTransform;
        component.MenuButton = menu;
        component.ReplayButton = replay;
        component.HelpButton = help;
        component.ExitButton = exit;
        root.GameObject.AddComponent(component);
        return component;
    }
}
#pragma warning restore IDE1006
