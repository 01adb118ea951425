/*
 * Builds the tournament browser's object tree in code. Build lays out the header, currency tabs,
 * list and detail panel on one canvas, then hands them to a TournamentSelectionManagerUI, whose
 * methods answer the tab, host and join clicks. BuildDetailPage runs before that wiring, because
 * the Join button is parented to the page it returns and the manager needs the page too. One
 * CurrencyThemeSwitcher is shared by the manager and the detail banner. Nothing is kept in static
 * state between calls; what is built hangs from the scene.
 */
using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>The "Tournaments" scene: the browser's tabs and list on the left, the selected tournament's details on the right.</summary>
public static class TournamentsScene
{
    public const string Title = "Tournaments";
    /// <summary>
    /// Sets how many prize rows the detail page gets, as well as their captions: the loop and both
    /// arrays in BuildDetailPage take their length from it.
    /// </summary>
    public static readonly string[] Placements = ["1st", "2nd", "3rd"];
    /// <summary>
    /// Both sizes also feed the position sums below, which place a panel by its middle, so resizing
    /// here keeps the 30-unit side margin and the top edge 215 below the canvas top.
    /// </summary>
    private static readonly Vector2 ListSize = new(620, 470);
    private static readonly Vector2 DetailSize = new(560, 470);

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateCanvas(Title).GameObject;
        TournamentArt.AddTo(canvas.Engine.Sprites);
        var backdrop = UiKit.Fill(canvas, "Backdrop").Add<Image>();
        backdrop.Sprite = canvas.Engine.Sprites.Get(ShellArt.Category, ShellArt.HexField);
        backdrop.Color = new Engine.Rendering.Color(150, 150, 150);
        var header = UiKit.Panel(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1280, 120), UiKit.PanelColor, 0f);
        UiKit.Text(header.GameObject, "Title", Title, UiKit.Center, Vector2.Zero, new Vector2(600, 90), 54f);
        var (back, _) = UiKit.Button(header.GameObject, "Back", "Back", new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 64), UiKit.SecondaryButton, 28f);
        back.GameObject.AddComponent<SwitchSceneButton>().scene = SceneSwitcher.SCENE.MainMenu;
        Wallet.View.BalanceBadge.Build(header.GameObject, new Vector2(1f, 0.5f), new Vector2(-200, 0));

        var switcherObject = canvas.CreateChild("Theme");
        // Created ahead of the detail page because the page's banner is bound to this same
        // instance, which the manager also receives.
        var switcher = switcherObject.AddComponent<CurrencyThemeSwitcher>();
        var (saltTab, _) = UiKit.Button(canvas, "Salt Tab", "SALT", new Vector2(0f, 1f), new Vector2(170, -165), new Vector2(220, 56), UiKit.ButtonColor, 26f);
        var saltIcon = saltTab.GameObject.CreateRect("Icon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(36, 36)).Add<Image>();
        // The icon lies over the button, so it must not take the taps meant for it.
        saltIcon.RaycastTarget = false;
        // Each tab icon gets a fixed currency and is not handed the switcher, unlike the detail
        // banner.
        CurrencyThemeUI.On(saltIcon).SetTheme(Shared.Records.CurrencyType.SaltCrystals);
        var (cashTab, _) = UiKit.Button(canvas, "Cash Tab", "CASH", new Vector2(0f, 1f), new Vector2(400, -165), new Vector2(220, 56), UiKit.ButtonColor, 26f);
        var cashIcon = cashTab.GameObject.CreateRect("Icon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(36, 36)).Add<Image>();
        cashIcon.RaycastTarget = false;
        CurrencyThemeUI.On(cashIcon).SetTheme(Shared.Records.CurrencyType.Cash);
        var (host, _) = UiKit.Button(canvas, "Host", "PRIVATE TOURNAMENTS", new Vector2(1f, 1f), new Vector2(-220, -165), new Vector2(380, 56), UiKit.SecondaryButton, 24f);

        // The middle is computed from the wanted edges: x = 30 + 310 = 340, so the list spans 30
        // to 650, and y = -215 - 235 = -450, so its top is at -215, 22 below the tabs.
        var (scroll, stack) = UiKit.ScrollingStack(canvas, "Tournament List", new Vector2(0f, 1f),
            new Vector2(30 + ListSize.X / 2, -215 - ListSize.Y / 2), ListSize, 8f, 4f);
        var list = stack.GameObject;
        var empty = UiKit.Text(canvas, "Empty", TournamentSelectionManagerUI.NoTournaments, new Vector2(0f, 0.5f), new Vector2(350, -40), new Vector2(560, 60), 26f,
            color: UiKit.MutedText);
        var detail = BuildDetailPage(canvas, switcher);
        // A child of the detail page, so it is shown and hidden together with it.
        var (join, _) = UiKit.Button(detail.GameObject, "Join", "JOIN", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(300, 72), UiKit.PlayerTwo, 32f);

        var ui = canvas.AddComponent<TournamentSelectionManagerUI>();
        // Takes the stack's object, not the scroller; the scroller goes into the scroll property.
        ui.scrollViewPort = list;
        ui.scroll = scroll;
        ui.detailPage = detail;
        ui.themeSwitcher = switcher;
        // The manager gets a canvas group for each tab rather than the Button itself; the clicks
        // are bound separately below.
        ui.saltButton = saltTab.GameObject.AddComponent<CanvasGroup>();
        ui.cashButton = cashTab.GameObject.AddComponent<CanvasGroup>();
        ui.emptyNote = empty;
        // The salt tab lists the salt-crystal tournaments: entry fees are charged in crystals.
        saltTab.Clicked.Add(ui.SelectSaltCrystals);
        cashTab.Clicked.Add(ui.SelectCashType);
        host.Clicked.Add(ui.OnHostClicked);
        join.Clicked.Add(ui.OnClick_JoinTournament);
        // No tournament is selected yet, so the page starts hidden, Join included.
        detail.SetActive(false);
        // The toast has its own canvas with a higher sort order and starts inactive;
        // FadeNotification.Instance finds it by searching the world.
        FadeNotification.Build(scene);
    }

    private static TournamentDetailPage BuildDetailPage(GameObject canvas, CurrencyThemeSwitcher switcher)
    {
        var panel = UiKit.Panel(canvas, "Detail Page", new Vector2(1f, 1f), new Vector2(-30 - DetailSize.X / 2, -215 - DetailSize.Y / 2), DetailSize, UiKit.PanelColor);
        UiKit.Edge(panel, UiKit.PanelEdge);
        var root = panel.GameObject;
        var page = root.AddComponent<TournamentDetailPage>();
        var banner = root.CreateRect("Theme Art", new Vector2(0f, 1f), new Vector2(50, -44), new Vector2(48, 48)).Add<Image>();
        banner.RaycastTarget = false;
        CurrencyThemeUI.On(banner, switcher);
        UiKit.Text(root, "Prizes Title", "PRIZES", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(300, 50), 36f, color: UiKit.Accent);
        var labels = new Label[Placements.Length];
        var currencies = new CurrencyThemeUI[Placements.Length];
        for (int i = 0; i < Placements.Length; i++)
        {
            // Rows are 44 high at a pitch of 50, with middles at -104, -154 and -204. A fourth
            // would sit at -254 and run into the time label, whose top is at -252.
            var group = root.CreateRect("Tier " + (i + 1), new Vector2(0.5f, 1f), new Vector2(0, -104 - i * 50), new Vector2(420, 44)).GameObject;
            UiKit.Text(group, "Placement", Placements[i], new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(100, 40), 28f, TextAlignment.Left, UiKit.MutedText);
            var icon = group.CreateRect("Currency", new Vector2(0.5f, 0.5f), new Vector2(-10, 0), new Vector2(34, 34)).Add<Image>();
            icon.RaycastTarget = false;
            // No theme is set here; the page receives the icon through tierCurrencies.
            currencies[i] = CurrencyThemeUI.On(icon);
            labels[i] = UiKit.Text(group, "Prize", "", new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(180, 40), 30f, TextAlignment.Right);
        }

        // Both arrays share the index of Placements: entry 0 of each belongs to the "1st" row.
        page.tierPrizeLabels = labels;
        page.tierCurrencies = currencies;
        page.timeInfoLabel = UiKit.Text(root, "Time Info", "", new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(500, 36), 26f, color: UiKit.Accent);
        page.legalInfoLabel = UiKit.Text(root, "Legal Info", "", new Vector2(0.5f, 1f), new Vector2(0, -340), new Vector2(500, 100), 18f, color: UiKit.MutedText);
        page.legalInfoLabel.WordWrap = true;
        // The terms come from the tournament document: drawn as written.
        page.legalInfoLabel.RichTextEnabled = false;
        return page;
    }
}
