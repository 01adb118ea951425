/*
 * Lays out the lobby screen, then adds a BattleLobbyManagerUI to the canvas and hands it the
 * widgets it has to drive. After Build, that component decides which list is visible, what it
 * holds and when the empty note shows; the clicks wired here mostly just call into it. Both lists
 * and their backing share ListTop and ListSize, so they sit on the same spot and move together
 * when either value changes.
 */
using System.Numerics;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.View;

/// <summary>The "Battle Lobby" screen: skirmish and tournament tabs over the hex field, and the new-battle button.</summary>
public static class BattleLobbyScene
{
    public const string Title = "Battle Lobby";

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateCanvas(Title).GameObject;
        var header = ScreenHeader.Build(canvas, Title);
        Wallet.View.BalanceBadge.Build(header, new Vector2(0f, 0.5f), new Vector2(320, 0));
        var (newBattle, _) = UiKit.Button(header, "New Battle", "NEW BATTLE", new Vector2(1f, 0.5f), new Vector2(-140, 0), new Vector2(230, 64), UiKit.PlayerTwo, 28f);
        newBattle.Clicked.Add(() =>
        {
            AudioManager.Instance?.PlayUIMenuClick();
            UIManager.Instance?.OpenDialog<MatchSettingsDialog>();
        });

        // The two tabs are 260 apart and 250 wide, which leaves a gap of 10. This one starts in
        // the active colour to match the tab OnEnable selects.
        var (skirmishTab, _) = UiKit.Button(canvas, "Skirmish Tab", "SKIRMISHES", new Vector2(0.5f, 1f), new Vector2(-130, -165), new Vector2(250, 56), UiKit.ButtonColor, 26f);
        var (tournamentTab, _) = UiKit.Button(canvas, "Tournament Tab", "TOURNAMENTS", new Vector2(0.5f, 1f), new Vector2(130, -165), new Vector2(250, 56), UiKit.SecondaryButton, 26f);
        var (howToPlay, _) = UiKit.Button(header, "How To Play", "?", new Vector2(1f, 0.5f), new Vector2(-300, 0), new Vector2(64, 64), UiKit.SecondaryButton, 34f);
        // Built before the lists, so that it lies behind them.
        BuildListBacking(canvas);
        var (skirmishScroll, skirmishes) = BuildList(canvas, "Skirmish List");
        var (tournamentScroll, tournaments) = BuildList(canvas, "Tournament List");
        var empty = UiKit.Text(canvas, "Empty", BattleLobbyManagerUI.NoSkirmishes, UiKit.Center, new Vector2(0, -40), new Vector2(900, 60), 30f, color: UiKit.MutedText);

        // The component's widget fields have no usable defaults, so each assignment below is
        // needed: ShowType, ShowRows and the empty note use them without null checks.
        var ui = canvas.AddComponent<BattleLobbyManagerUI>();
        ui.skirmishContentListParent = skirmishes;
        ui.tournamentContentListParent = tournaments;
        ui.skirmishScroll = skirmishScroll;
        ui.tournamentScroll = tournamentScroll;
        // ShowType recolours a tab through the Image on the button's own object, so that object
        // must have one.
        ui.skirmishTab = skirmishTab.GameObject.GetComponent<Image>()!;
        ui.tournamentTab = tournamentTab.GameObject.GetComponent<Image>()!;
        ui.emptyNote = empty;
        skirmishTab.Clicked.Add(() => ui.ShowType(MatchRowType.Skirmish));
        tournamentTab.Clicked.Add(() => ui.ShowType(MatchRowType.Tournament));
        howToPlay.Clicked.Add(ui.OnTutorialButtonPressed);
        FadeNotification.Build(scene);
    }

    /// <summary>One solid panel behind both lists, a little larger than them: the hex field never shows between or
    /// beside the rows.</summary>
    private static void BuildListBacking(GameObject canvas)
    {
        // The margin is added on both sides: 1000 by 490 becomes 1020 by 510.
        var backing = UiKit.Panel(canvas, "List Backing", new Vector2(0.5f, 1f), new Vector2(0, ListTop), ListSize + new Vector2(2 * BackingMargin, 2 * BackingMargin),
            BackingColor, 16f);
        // Keeps the panel from catching presses, as it is only decoration.
        backing.RaycastTarget = false;
        UiKit.Edge(backing, UiKit.PanelEdge.WithAlpha(0.5f));
    }

    /// <summary>A clipped view under the tabs that scrolls a stack of rows when they do not all fit.</summary>
    private static (ScrollList Scroll, GameObject Rows) BuildList(GameObject canvas, string name)
    {
        var (scroll, rows) = UiKit.ScrollingStack(canvas, name, new Vector2(0.5f, 1f), new Vector2(0, ListTop), ListSize, BattleLobbyManagerUI.RowSpacing, 4f);
        return (scroll, rows.GameObject);
    }

    /// <summary>
    /// As wide as a MatchRowView. Rows are 78 high with gaps of 10, so five take 430 and fit, while
    /// six take 518 and have to scroll.
    /// </summary>
    public static readonly Vector2 ListSize = new(1000, 490);

    /// <summary>Where the lists' centre sits below the top of the screen, and the solid margin around them.</summary>
    private const float ListTop = -455f;
    /// <summary>
    /// With the centre at -455, the lists run from -210 to -700 and the backing from -200 to -710.
    /// </summary>
    private const float BackingMargin = 10f;
    private static readonly Engine.Rendering.Color BackingColor = new(18, 22, 32, 245);
}
