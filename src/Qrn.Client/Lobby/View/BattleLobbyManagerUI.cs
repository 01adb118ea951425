/*
 * Runs the lobby's two lists from enable to disable. OnEnable picks the skirmish tab, follows user
 * changes and lets StartLists create a BattleLobbyManager, which is handed this component. Rows
 * enter through ShowRows, which rebuilds one list and has Spawn build each row, attach a follower
 * to tournament entries and look up the opponent. Presses go from OnRowPressed to MatchRowPress,
 * which gets this component to act on. The widget fields must be filled before OnEnable runs,
 * because ShowType uses them at once.
 */
using System.Numerics;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Services.Analytics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.View;

/// <summary>
/// The lobby's two tabs and their scrolling lists. Starts the live lists when enabled and stops them when disabled;
/// without a signed-in player (a preview run) the lists stay empty.
/// </summary>
public sealed class BattleLobbyManagerUI : Component, IBattleLobbyView, IMatchRowActions
{
    public const float RowSpacing = 10f;
    public const string NoSkirmishes = "No battles yet. Start one with NEW BATTLE.";
    public const string NoTournamentEntries = "No tournament entries yet.";

    /// <summary>The stacks the rows are spawned into, each inside the scroll view of its tab.</summary>
    public GameObject skirmishContentListParent = null!;
    public GameObject tournamentContentListParent = null!;
    public ScrollList skirmishScroll = null!;
    public ScrollList tournamentScroll = null!;
    public Image skirmishTab = null!;
    public Image tournamentTab = null!;
    public Label emptyNote = null!;

    /// <summary>
    /// Null while no lists are running: when disabled, or when StartLists found no database or no
    /// player id.
    /// </summary>
    private BattleLobbyManager? _manager;
    /// <summary>
    /// Kept so that OnDisable unsubscribes from the very object OnEnable subscribed to, even if
    /// App.Instance has changed by then.
    /// </summary>
    private Services.Auth.AuthManager? _followedAuth;
    /// <summary>
    /// Both keys are seeded with zero because UpdateEmptyNote indexes this from ShowType, before
    /// any rows have been shown.
    /// </summary>
    private readonly Dictionary<MatchRowType, int> _rowCounts = new() { [MatchRowType.Skirmish] = 0, [MatchRowType.Tournament] = 0 };
    private MatchRowType _shown = MatchRowType.Skirmish;

    /// <summary>Whose lists these are: the signed-in player, taken when the lobby is enabled.</summary>
    public string? PlayerId { get; set; }

    private string? Me => PlayerId;

    /// <summary>
    /// Enabling goes back to the skirmish tab, whichever tab was open before.
    /// </summary>
    protected override void OnEnable()
    {
        ShowType(MatchRowType.Skirmish);
        _followedAuth = App.Instance?.AuthManager;
        if (_followedAuth is not null)
            _followedAuth.UserChanged += FollowUser;
        StartLists();
    }

    protected override void OnDisable()
    {
        if (_followedAuth is not null)
            _followedAuth.UserChanged -= FollowUser;
        _followedAuth = null;
        _manager?.Dispose();
        _manager = null;
    }

    /// <summary>
    /// Callers must have disposed the previous manager, since _manager is overwritten here without
    /// a check.
    /// </summary>
    private void StartLists()
    {
        var app = App.Instance;
        // An id assigned earlier is kept when nobody is signed in.
        PlayerId = app?.AuthManager?.UserId ?? PlayerId;
        if (app?.BackendDatabase is { } database && !string.IsNullOrEmpty(Me))
        {
            _manager = new BattleLobbyManager(database, Me, this, Engine.Log);
            _manager.Start();
        }
    }

    /// <summary>Another user became current (a logout, a login): the lists are theirs from now on.</summary>
    private void FollowUser()
    {
        // An event with no user id, or with the id already shown, leaves the running manager and
        // its rows as they are.
        if (App.Instance?.AuthManager?.UserId is not { } userId || userId == PlayerId)
            return;
        // The old manager is stopped before the lists are emptied, and both lists are emptied
        // before StartLists, so the previous player's rows go even if no new manager can start.
        _manager?.Dispose();
        _manager = null;
        var none = new MatchRowLayout([], []);
        ShowRows(MatchRowType.Skirmish, none);
        ShowRows(MatchRowType.Tournament, none);
        StartLists();
    }

    /// <summary>
    /// Rows stay in the hidden list, so switching tabs toggles objects and colours without
    /// rebuilding anything.
    /// </summary>
    public void ShowType(MatchRowType type)
    {
        _shown = type;
        bool skirmishes = type == MatchRowType.Skirmish;
        skirmishTab.Color = skirmishes ? UiKit.ButtonColor : UiKit.SecondaryButton;
        tournamentTab.Color = skirmishes ? UiKit.SecondaryButton : UiKit.ButtonColor;
        skirmishScroll.GameObject.SetActive(skirmishes);
        tournamentScroll.GameObject.SetActive(!skirmishes);
        UpdateEmptyNote();
    }

    /// <summary>
    /// Replaces the whole content of one list, on screen or hidden: rows with an action first, then
    /// the divider if the layout asks for one, then the rest.
    /// </summary>
    public void ShowRows(MatchRowType type, MatchRowLayout layout)
    {
        var list = ListOf(type);
        // Walks a copy, because destroying children may change the collection during the loop.
        foreach (var child in list.Children.ToArray())
        {
            // Out of the stack at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            child.Destroy();
        }

        foreach (var row in layout.WithAction)
        {
            Spawn(list, row, type);
        }

        // The divider is a child of the list like the rows, so the next rebuild removes it too.
        if (layout.HasDivider)
        {
            var divider = list.CreateRect("Divider", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(MatchRowView.Size.X, 12));
            UiKit.Panel(divider.GameObject, "Line", UiKit.Center, Vector2.Zero, new Vector2(MatchRowView.Size.X, 3), UiKit.PanelEdge, 0f);
        }

        foreach (var row in layout.WithoutAction)
        {
            Spawn(list, row, type);
        }

        // A shorter list must not stay scrolled past its end.
        list.GetComponent<VerticalStack>()?.Arrange();
        ScrollOf(type).ScrollBy(Vector2.Zero);
        // The divider is not counted: two rows above it and three below give 5.
        _rowCounts[type] = layout.WithAction.Count + layout.WithoutAction.Count;
        UpdateEmptyNote();
    }

    public GameObject ListOf(MatchRowType type) => type == MatchRowType.Skirmish ? skirmishContentListParent : tournamentContentListParent;

    private ScrollList ScrollOf(MatchRowType type) => type == MatchRowType.Skirmish ? skirmishScroll : tournamentScroll;

    /// <summary>
    /// Reads the count of the tab on screen, so filling the hidden list does not change the note.
    /// </summary>
    private void UpdateEmptyNote()
    {
        emptyNote.Text = _shown == MatchRowType.Skirmish ? NoSkirmishes : NoTournamentEntries;
        emptyNote.GameObject.SetActive(_rowCounts[_shown] == 0);
    }

    private void Spawn(GameObject list, MatchRow row, MatchRowType type)
    {
        // A skirmish row must carry a match; a tournament row may have none, as while it waits for
        // a round.
        var look = type == MatchRowType.Skirmish ? MatchRowPresenter.Skirmish(row.Match!, Me) : MatchRowPresenter.Tournament(row, Me);
        var view = MatchRowView.Build(list, row, look, OnRowPressed);
        if (type == MatchRowType.Tournament && App.Instance?.BackendDatabase is { } database)
        {
            // The view owns the follower and disposes it when the row is destroyed. An update
            // redraws the row with a freshly computed look but does not look up the opponent
            // again.
            view.MatchFollower = new TournamentMatchFollower(database, row, Me,
                updated => view.Apply(updated, MatchRowPresenter.Tournament(updated, Me)), Engine.Log);
        }

        // With no match to show there is no opponent, so the name from the look stays and the
        // avatar remains hidden.
        if (MatchRowPresenter.ShownMatch(row, Me) is not { } match)
        {
            return;
        }

        string? opponentId = MatchRowPresenter.OpponentOf(match, Me);
        if (string.IsNullOrEmpty(opponentId))
        {
            view.SetOpponentName(MatchRowPresenter.NoOpponentYet);
        }
        else if (App.Instance?.UserManager is { } users)
        {
            // Not awaited, so the row appears at once and the name fills in later; SetOpponentName
            // ignores a row destroyed in the meantime.
            _ = ShowOpponent(view, users, opponentId);
            view.SetOpponentAvatar(opponentId);
        }
    }

    private static async Task ShowOpponent(MatchRowView view, Services.Users.UserManager users, string? opponentId)
    {
        if (await users.GetPublicDataForUser(opponentId) is { } opponent)
        {
            view.SetOpponentName(MatchRowPresenter.OpponentLabel(opponent));
        }
    }

    /// <summary>The row's tap; every press but the host's invite also plays the menu click of opening.</summary>
    public void OnRowPressed(MatchRow row)
    {
        AudioManager.Instance?.PlayUIClick();
        if (MatchRowPress.DestinationOf(row, Me) is not (MatchRowDestination.InvitePlayers or MatchRowDestination.None))
        {
            AudioManager.Instance?.PlayUIMenuClick();
        }

        MatchRowPress.Press(row, Me, this);
    }

    public void ResumeSkirmish(string matchId)
    {
        if (App.Instance is not { } app)
        {
            return;
        }

        // The ids are stored before the scene switch, and the tournament ids are cleared so that
        // none from an earlier tournament match stays beside this skirmish.
        app.CurrentMatchId = matchId;
        app.CurrentTournamentId = null;
        app.CurrentTournamentTicketId = null;
        Engine.World.FindFirst<AnalyticsComponent>()?.Analytics.SendResumeSkirmishEvent(matchId);
        SceneSwitcher.SwitchToGameplay();
    }

    /// <summary>The entry's bracket, over the lobby; the bracket enters the entry's matches.</summary>
    public void OpenBracket(string tournamentId, string ticketId) =>
        UIManager.Instance?.OpenDialog<Tournaments.View.TournamentBracketSystemUI>()?.Initialize(tournamentId, ticketId);

    public void ShowInviteCode(string formattedCode, string title, string message) =>
        UIManager.Instance?.OpenDialog<ShareCodePopup>()?.Initialize(formattedCode, title, message);

    /// <summary>The tutorial button: opens the how-to-play guide.</summary>
    public void OnTutorialButtonPressed() => FirstRun.View.FTUENavigationManager.Open();
}
