/*
 * Draws the how-to-play guide and passes the player's clicks to a HowToPlayGuide, which holds the
 * current page and the navigation rules. The guide answers through IHowToPlayView: ShowButtons
 * picks the visible buttons, ShowPage switches the page, and Close destroys the dialog. Build
 * creates every page and tab up front, and page changes only switch objects on and off. Build must
 * have filled the buttons, pages and labels before the guide is started, which happens in the
 * first OnOpen.
 */
using System.Globalization;
using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Services.Analytics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.FirstRun.View;

/// <summary>
/// The how-to-play dialog: eight pages with a tab for each, arrows to go page by page and a close button. A tab
/// jumps to its page, where only the confirm button shows. A newly created dialog starts from the first page.
/// </summary>
public sealed class FTUENavigationManager : FramedPopup, IHowToPlayView
{
    public const string ForwardCaption = "NEXT";
    public const string LastForwardCaption = "DONE";
    public const string BackCaption = "BACK";
    public const string ConfirmCaption = "GOT IT";

    private static readonly Vector2 BodySize = new(1060, 620);

    public GameObject FTUEPanel { get; private set; } = null!;
    public Button forward { get; private set; } = null!;
    public Button back { get; private set; } = null!;
    public Button confirm { get; private set; } = null!;
    public Button closeButton { get; private set; } = null!;
    public IReadOnlyList<GameObject> screens { get; private set; } = [];
    public IReadOnlyList<Button> Tabs { get; private set; } = [];

    private Label _forwardCaption = null!;
    private Label _pageNumber = null!;
    private HowToPlayGuide? _guide;
    /// <summary>
    /// Set by the first OnOpen. Opening the same dialog again then keeps its page and sends no
    /// second start event.
    /// </summary>
    private bool _started;

    /// <summary>
    /// Created on first use, with this dialog as its view. The analytics object is looked up once,
    /// at that moment, while the user id is passed as a function and read again for each event.
    /// </summary>
    public HowToPlayGuide Guide => _guide ??= new HowToPlayGuide(this, CurrentUserId, Analytics);

    public int currentScreenIndex => Guide.CurrentScreenIndex;

    /// <summary>The lobby's how-to-play button: opens the guide (a new one starts on its first page).</summary>
    public static FTUENavigationManager? Open()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        return UIManager.Instance?.OpenDialog<FTUENavigationManager>();
    }

    /// <summary>The match screen's help button: opens the guide, and starts an open one over from its first page.</summary>
    public static FTUENavigationManager? OpenFromHelpButton()
    {
        AudioManager.Instance?.PlayUIClick();
        // Has to be read before OpenDialog, after which a dialog can exist in either case. A
        // dialog that is already closing does not count as open.
        var wasOpen = UIManager.Instance?.GetDialog<FTUENavigationManager>() is { State: not DialogState.Closing };
        var dialog = UIManager.Instance?.OpenDialog<FTUENavigationManager>();
        // A newly created dialog starts itself in OnOpen, so starting it here as well would send
        // the tutorial start event twice.
        if (wasOpen)
            dialog?.StartFromBeginning();
        return dialog;
    }

    internal static FTUENavigationManager Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, BodySize);
        frame.Title.Text = "How To Play";
        frame.Title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -42), new Vector2(600, 56));
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var popup = root.AddComponent<FTUENavigationManager>();
        popup.UseFrame(frame);

        var tabs = new List<Button>();
        // Shares the width between the tabs, less 30 units at each side: (1060 - 60) / 8 = 125.
        // The first tab is centred at 30 + 62.5 = 92.5 and the last at 967.5, and each is drawn
        // 117 wide to leave a gap of 8.
        var tabWidth = (BodySize.X - 60) / HowToPlayPages.All.Count;
        for (var i = 0; i < HowToPlayPages.All.Count; i++)
        {
            // Each tab's handler needs its own copy. A for loop has one shared variable, so after
            // the loop every handler would see 8, which ShowDesiredScreen ignores.
            var index = i;
            var (tab, _) = UiKit.Button(body, "Tab " + HowToPlayPages.All[i].Tab, HowToPlayPages.All[i].Tab, new Vector2(0f, 1f),
                new Vector2(30 + tabWidth * (i + 0.5f), -110), new Vector2(tabWidth - 8, 48), UiKit.SecondaryButton, 20f);
            tab.Clicked.Add(() => popup.OnTabPressed(index));
            tabs.Add(tab);
        }

        var panel = body.CreateRect("FTUE Panel", UiKit.Center, new Vector2(0, -20), new Vector2(BodySize.X - 60, 360));
        var pages = new List<GameObject>();
        for (var i = 0; i < HowToPlayPages.All.Count; i++)
            pages.Add(BuildPage(panel.GameObject, i, HowToPlayPages.All[i]));

        var (backButton, _) = UiKit.Button(body, "Back", BackCaption, new Vector2(0f, 0f), new Vector2(130, 56), new Vector2(180, 60), UiKit.SecondaryButton, 26f);
        var (forwardButton, forwardCaption) = UiKit.Button(body, "Forward", ForwardCaption, new Vector2(1f, 0f), new Vector2(-130, 56), new Vector2(180, 60), UiKit.PlayerOne, 26f);
        var (confirmButton, _) = UiKit.Button(body, "Confirm", ConfirmCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(220, 60), UiKit.PlayerOne, 26f);
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        var pageNumber = UiKit.Text(body, "Page Number", "", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(200, 30), 20f, color: UiKit.MutedText);
        // Connected once, when the dialog is built, so OnOpen has no handlers to remove or add.
        // Forward, back and close go through the guide; confirm closes the dialog directly.
        backButton.Clicked.Add(popup.ShowPreviousScreen);
        forwardButton.Clicked.Add(popup.ShowNextScreen);
        confirmButton.Clicked.Add(popup.OnConfirmPressed);
        close.Clicked.Add(popup.ClosePanel);

        popup.FTUEPanel = panel.GameObject;
        popup.screens = pages;
        popup.Tabs = tabs;
        popup.back = backButton;
        popup.forward = forwardButton;
        popup.confirm = confirmButton;
        popup.closeButton = close;
        popup._forwardCaption = forwardCaption;
        popup._pageNumber = pageNumber;
        return popup;
    }

    private static GameObject BuildPage(GameObject panel, int index, HowToPlayPageText page)
    {
        var root = UiKit.Fill(panel, "Page " + page.Tab).GameObject;
        UiKit.Text(root, "Heading", page.Heading, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(900, 54), 38f, color: UiKit.Accent);
        var illustration = UiKit.Panel(root, "Badge", new Vector2(0f, 0.5f), new Vector2(110, -20), new Vector2(150, 150), UiKit.Backdrop, 75f);
        UiKit.Edge(illustration, UiKit.PanelEdge, 3f);
        // Pages count from 0 in code and from 1 on screen, so index 0 shows "1".
        UiKit.Text(illustration.GameObject, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), UiKit.Center, Vector2.Zero,
            new Vector2(150, 150), 72f, color: UiKit.Accent);
        for (var i = 0; i < page.Lines.Count; i++)
        {
            // The x position is the centre of the text box: 230 is its left edge and 370 is half
            // its width of 740. That keeps it clear of the badge, which ends at 185. Three lines
            // sit at -110, -192 and -274.
            var line = UiKit.Text(root, "Line " + (i + 1).ToString(CultureInfo.InvariantCulture), "•  " + page.Lines[i], new Vector2(0f, 1f),
                new Vector2(230 + 370, -110 - i * 82), new Vector2(740, 76), 24f, TextAlignment.Left);
            line.WordWrap = true;
        }
        // Every page starts hidden; ShowPage later turns on the one that is wanted.
        root.SetActive(false);
        return root;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (_started)
            return;
        _started = true;
        StartFromBeginning();
    }

    public void StartFromBeginning() => Guide.StartFromBeginning();

    public void ShowDesiredScreen(int index) => Guide.ShowDesiredScreen(index);

    /// <summary>
    /// On the last page the guide sends the completion event and closes the dialog instead of
    /// moving on.
    /// </summary>
    public void ShowNextScreen()
    {
        AudioManager.Instance?.PlayUIClick();
        Guide.ShowNextScreen();
    }

    /// <summary>
    /// On the first page the guide closes the dialog and sends no event.
    /// </summary>
    public void ShowPreviousScreen()
    {
        AudioManager.Instance?.PlayUIClick();
        Guide.ShowPreviousScreen();
    }

    /// <summary>
    /// The guide sends the cancel event first, then calls back into IHowToPlayView.Close.
    /// </summary>
    public void ClosePanel()
    {
        AudioManager.Instance?.PlayUIDismiss();
        Guide.ClosePanel();
    }

    public void ShowBasicsScreen() => ShowDesiredScreen((int)HowToPlayPage.Basics);
    public void ShowMovementScreen() => ShowDesiredScreen((int)HowToPlayPage.Movement);
    public void ShowAnimoScreen() => ShowDesiredScreen((int)HowToPlayPage.Animo);
    public void ShowAttackScreen() => ShowDesiredScreen((int)HowToPlayPage.Attack);
    public void ShowHealScreen() => ShowDesiredScreen((int)HowToPlayPage.Heal);
    public void ShowSpawnScreen() => ShowDesiredScreen((int)HowToPlayPage.Spawn);
    public void ShowWizardScreen() => ShowDesiredScreen((int)HowToPlayPage.Wizard);
    public void ShowEndTurnScreen() => ShowDesiredScreen((int)HowToPlayPage.EndTurn);

    private void OnTabPressed(int index)
    {
        AudioManager.Instance?.PlayUIClick();
        ShowDesiredScreen(index);
    }

    /// <summary>Jump mode's confirm: the player has read the page they came for.</summary>
    private void OnConfirmPressed()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Does not go through the guide, so neither a completion nor a cancel event is sent.
        CloseAndDestroy();
    }

    void IHowToPlayView.ShowPage(int index)
    {
        FTUEPanel.SetActive(true);
        // Pages and tabs are parallel lists built from the same entries, so one index serves both.
        // Exactly one page stays on for an index in range, and its tab takes the highlight colour.
        for (var i = 0; i < screens.Count; i++)
        {
            screens[i].SetActive(i == index);
            Tabs[i].GameObject.GetComponent<Image>()!.Color = i == index ? UiKit.ButtonColor : UiKit.SecondaryButton;
        }
        // The last page, index 7 of 8, reads DONE because the next forward press completes the
        // guide. The page number then shows "8 / 8".
        _forwardCaption.Text = index == screens.Count - 1 ? LastForwardCaption : ForwardCaption;
        _pageNumber.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", index + 1, screens.Count);
    }

    /// <summary>
    /// Forward and back always show or hide together. The third flag has no button in this dialog,
    /// and the guide only ever passes false for it.
    /// </summary>
    void IHowToPlayView.ShowButtons(bool confirmShown, bool forwardAndBack, bool returnButton)
    {
        confirm.GameObject.SetActive(confirmShown);
        forward.GameObject.SetActive(forwardAndBack);
        back.GameObject.SetActive(forwardAndBack);
    }

    void IHowToPlayView.Close() => CloseAndDestroy();

    /// <summary>
    /// Asks the run's services first and the signed-in account second. When both give null, the
    /// guide reports AnalyticsEvents.NoUser.
    /// </summary>
    private static string? CurrentUserId() => FTUEManager.RunServices?.UserId() ?? App.Instance?.AuthManager?.UserId;

    /// <summary>
    /// Falls back to the analytics component in the world; if there is none either, the guide runs
    /// without sending events.
    /// </summary>
    private AnalyticsEvents? Analytics => FTUEManager.RunServices?.Analytics ?? Engine.World.FindFirst<AnalyticsComponent>()?.Analytics;
}
