/*
 * Shows a tournament entry's bracket and passes the player's button presses on. Build creates the
 * fixed parts, then InitializeAsync clears old content and starts a TournamentBracketManager,
 * which gets this dialog as its IBracketView and calls back to show header, button, bracket and
 * names. The layout is pure arithmetic in TopLeftOf, which the boxes, the connectors and the
 * scroll position share, so they stay aligned. The boxes are kept in _matches by round and duel
 * index so that names arriving later can find them. Update does nothing but refresh the turn
 * countdown.
 */
using System.Numerics;
using Qrn.Client.Lobby;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tournaments.Bracket;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>
/// The bracket dialog of one entry: title and prize pool, the round markers, the scrolling bracket of duel boxes
/// with their connectors, and the battle button with the turn countdown. Opened by type, then initialised.
/// </summary>
public sealed class TournamentBracketSystemUI : DialogBase, IBracketView
{
    /// <summary>
    /// Leaves 60 between one column of 250-wide boxes and the next, which is the room the
    /// connectors are drawn in.
    /// </summary>
    public const float ColumnWidth = 310f;
    /// <summary>
    /// Height per first-round duel; boxes 96 high leave a gap of 28. The slot doubles with each
    /// later round.
    /// </summary>
    public const float SlotHeight = 124f;
    public const float Margin = 40f;
    public const float FadeSeconds = 0.25f;
    /// <summary>
    /// Shared by the segments of all connectors.
    /// </summary>
    private static readonly Color LineColor = new(120, 140, 180);

    private CanvasGroup _dialogGroup = null!;
    private CanvasGroup _bracketCanvasGroup = null!;
    private ScrollList _scrollRect = null!;
    private RectTransform _root = null!;
    private GameObject _progressionRoot = null!;
    private Label _flagRoundLabel = null!;
    private Label _titleLabel = null!;
    private Label _totalPrizePoolLabel = null!;
    private Button _battleButton = null!;
    private Label _battleButtonLabel = null!;
    private Label _battleButtonTurnTimerLabel = null!;
    /// <summary>
    /// Null while no countdown is shown, which is what makes Update idle.
    /// </summary>
    private Widget_RemainingTurnTime? _battleButtonTurnTimer;
    /// <summary>
    /// Keyed by zero-based round; the array index is the duel's place within that round.
    /// </summary>
    private readonly Dictionary<int, SingleDuelUI[]> _matches = [];
    /// <summary>
    /// Null until InitializeAsync finds services, so the button handlers allow for its absence.
    /// </summary>
    private TournamentBracketManager? _manager;
    private ITournamentScreens? _screens;

    public TournamentBracketManager? Manager => _manager;
    public IReadOnlyDictionary<int, SingleDuelUI[]> Matches => _matches;
    public string Title => _titleLabel.Text;
    public string PrizePool => _totalPrizePoolLabel.Text;
    public string BattleButtonText => _battleButtonLabel.Text;
    public bool BattleButtonInteractable => _battleButton.Interactable;
    public string FlagRoundText => _flagRoundLabel.Text;
    public float BracketAlpha => _bracketCanvasGroup.Alpha;
    public Vector2 ContentPosition => _root.AnchoredPosition;

    /// <summary>Who the dialog reads and calls; the run's own unless a test or preview sets others first.</summary>
    public TournamentServices? Services { get; set; }

    /// <summary>
    /// Creates the widgets and wires the buttons but loads nothing; the dialog stays empty until it
    /// is initialised.
    /// </summary>
    internal static TournamentBracketSystemUI Build(GameObject root)
    {
        // Uses the root's own RectTransform if it has one, and adds one otherwise.
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<Image>().Color = new Color(14, 17, 26, 255);
        var dialog = root.AddComponent<TournamentBracketSystemUI>();
        dialog._dialogGroup = group;

        var header = UiKit.Panel(root, "Header", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1280, 120), UiKit.PanelColor, 0f);
        var (back, _) = UiKit.Button(header.GameObject, "Back", "Back", new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 64), UiKit.SecondaryButton, 28f);
        back.Clicked.Add(dialog.OnBackButtonClicked);
        var (home, _) = UiKit.Button(header.GameObject, "Home", "Home", new Vector2(0f, 0.5f), new Vector2(290, 0), new Vector2(150, 64), UiKit.SecondaryButton, 28f);
        home.Clicked.Add(dialog.OnHomeButtonClicked);
        dialog._titleLabel = UiKit.Text(header.GameObject, "Title", "", UiKit.Center, new Vector2(60, 16), new Vector2(560, 56), 40f);
        dialog._totalPrizePoolLabel = UiKit.Text(header.GameObject, "Prize Pool", "", UiKit.Center, new Vector2(60, -30), new Vector2(560, 34), 26f, color: UiKit.Accent);
        var (map, _) = UiKit.Button(header.GameObject, "Map", "MAP", new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(150, 64), UiKit.ButtonColor, 28f);
        map.Clicked.Add(dialog.OnMapButtonClicked);

        var progression = root.CreateRect("Progression", new Vector2(0.5f, 1f), new Vector2(-60, -158), new Vector2(1000, 52));
        var stack = progression.Add<HorizontalStack>();
        stack.Spacing = 8f;
        dialog._progressionRoot = progression.GameObject;
        dialog._flagRoundLabel = UiKit.Text(root, "Flag Round", "", new Vector2(1f, 1f), new Vector2(-90, -158), new Vector2(140, 52), 34f, color: UiKit.Accent);

        var viewport = root.CreateRect("Bracket", new Vector2(0.5f, 0f), new Vector2(0, 344), new Vector2(1240, 440));
        viewport.Add<Image>().Color = new Color(0, 0, 0, 60);
        dialog._bracketCanvasGroup = viewport.Add<CanvasGroup>();
        var content = viewport.GameObject.CreateRect("Root");
        // Anchors and pivot all sit at the top left, so positions inside the content run right
        // with positive x and down with negative y. TopLeftOf and Segment both rely on this.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        // Starts at the viewport's size; ShowBracket replaces it with the size of the real
        // bracket.
        content.SizeDelta = new Vector2(1240, 440);
        dialog._root = content;
        var scroll = viewport.GameObject.AddComponent<ScrollList>();
        // Scrolling moves this content rectangle, the same one SnapToLocation positions directly.
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = true;
        dialog._scrollRect = scroll;

        (dialog._battleButton, dialog._battleButtonLabel) = UiKit.Button(root, "Battle", TournamentBracketManager.ToBattle, new Vector2(0.5f, 0f),
            new Vector2(0, 70), new Vector2(320, 84), UiKit.PlayerTwo, 32f);
        dialog._battleButton.Clicked.Add(dialog.OnBattleButtonClicked);
        dialog._battleButtonTurnTimerLabel = UiKit.Text(root, "Turn Timer", "", new Vector2(0.5f, 0f), new Vector2(250, 70), new Vector2(160, 40), 28f,
            color: UiKit.Accent);
        return dialog;
    }

    /// <summary>Begins loading the entry's bracket; the dialog closes itself when the entry cannot be read.</summary>
    public void Initialize(string tournamentId, string entryTicketId) => _ = InitializeAsync(tournamentId, entryTicketId);

    /// <summary>
    /// Returns false at once, and closes the dialog, when there are no services; otherwise the
    /// result is the manager's own. Services and Screens have to be set before this call to take
    /// effect.
    /// </summary>
    public Task<bool> InitializeAsync(string tournamentId, string entryTicketId)
    {
        var services = Services ?? TournamentServices.Current;
        if (services is null)
        {
            Engine.Log.Error("The bracket has no services to read the tournament with");
            Close();
            return Task.FromResult(false);
        }

        // Keeps screens that were set beforehand and creates the shell's only when there are none.
        _screens ??= new ShellTournamentScreens(Engine);
        // A live dialog opened again shows the new entry alone.
        DestroyAll();
        // A new manager is made for each call, so one entry's state is not carried into the next.
        _manager = new TournamentBracketManager(services, this, _screens);
        return _manager.InitializeAsync(tournamentId, entryTicketId);
    }

    /// <summary>The screens the dialog drives; the shell's unless a test sets its own first.</summary>
    public ITournamentScreens Screens { set => _screens = value; }

    public void OnBackButtonClicked()
    {
        AudioManager.Instance?.PlayUIDismiss();
        CloseAndDestroy();
    }

    /// <summary>
    /// Home closes the dialog just as Back does and switches no scene itself.
    /// </summary>
    public void OnHomeButtonClicked() => OnBackButtonClicked();

    public void OnBattleButtonClicked()
    {
        AudioManager.Instance?.PlayUIClick();
        _manager?.OnBattleButtonClicked();
    }

    /// <summary>The territory map of this tournament; the bracket is the only way there.</summary>
    public void OnMapButtonClicked()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Without a manager, or while its tournament id is still empty, the press plays its sound
        // and nothing more. The pattern also fixes one manager for both ids.
        if (_manager is { TournamentId.Length: > 0 } manager)
        {
            (_screens ?? new ShellTournamentScreens(Engine)).OpenTerritoryMap(manager.TournamentId, manager.TicketId);
            // Closes after the map has been requested, because the ids are read from this dialog's
            // manager first.
            CloseAndDestroy();
        }
    }

    /// <summary>
    /// Sets the alpha alone: boxes and positions remain, so the bracket can be built and placed
    /// unseen before FadeIn.
    /// </summary>
    public void HideBracket() => _bracketCanvasGroup.Alpha = 0f;

    /// <summary>Removes every duel, connector and round marker built so far.</summary>
    public void DestroyAll()
    {
        // ToArray takes a snapshot of both child lists, so the loop does not walk a collection
        // that Destroy may change.
        foreach (var child in _root.GameObject.Children.Concat(_progressionRoot.Children).ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }

        // Cleared together with the objects, so ShowDuelNames finds no box of the former bracket.
        _matches.Clear();
        _root.AnchoredPosition = Vector2.Zero;
    }

    public void ShowHeader(string title, string prizePool, string poolState)
    {
        _titleLabel.Text = title;
        // An empty state leaves the prize pool alone, with no dangling bullet. "500" with state
        // "Open" gives the two parted by a bullet.
        _totalPrizePoolLabel.Text = poolState.Length == 0 ? prizePool : prizePool + "   \u2022   " + poolState;
    }

    public void ShowBattleButton(BattleButtonState state)
    {
        _battleButtonLabel.Text = state.Label;
        // A label with a line break gets the smaller font so that two lines fit the button's
        // height of 84.
        _battleButtonLabel.FontSize = state.Label.Contains('\n', StringComparison.Ordinal) ? 22f : 32f;
        _battleButton.Interactable = state.Interactable;
        // Dropped before the new state is looked at, so a state without a timer also stops the
        // countdown in Update.
        _battleButtonTurnTimer = null;
        _battleButtonTurnTimerLabel.GameObject.SetActive(state.ShowTimer);
        if (state.ShowTimer)
        {
            // Made afresh on each call with the state's start time and speed. Its text is copied
            // at once, so the label does not show an old value until the next Update.
            _battleButtonTurnTimer = new Widget_RemainingTurnTime(TimeProvider.System);
            _battleButtonTurnTimer.Initialize(state.TurnStartedAt, state.Speed);
            _battleButtonTurnTimerLabel.Text = _battleButtonTurnTimer.Text;
        }
    }

    /// <summary>
    /// Adds boxes without removing earlier ones, so DestroyAll has to run first, as InitializeAsync
    /// does. Each round fills its own entry in _matches.
    /// </summary>
    public void ShowBracket(BracketPlan plan)
    {
        int rounds = plan.Rounds.Count;
        // The first round sets the height, taken as doubling back from a single final. Three
        // rounds give 4 slots: 4 * 124 + 80 = 576 high and 3 * 310 + 80 = 1010 wide. Math.Max
        // keeps the shift from going negative when there are no rounds.
        float height = (1 << Math.Max(0, rounds - 1)) * SlotHeight + 2 * Margin;
        _root.SizeDelta = new Vector2(rounds * ColumnWidth + 2 * Margin, height);
        for (int r = 0; r < rounds; r++)
        {
            var duels = new SingleDuelUI[plan.Rounds[r].Count];
            for (int i = 0; i < duels.Length; i++)
            {
                var duel = SingleDuelUI.Build(_root.GameObject, TopLeftOf(r, i));
                // The object's name counts rounds from 1 but duels from 0.
                duel.GameObject.Name = $"Round: {r + 1} | Duel: {i}";
                duel.Initialize(plan.Rounds[r][i]);
                duels[i] = duel;
                // Drawn at the second duel of a pair, passing the index of the first: i = 1 joins
                // duels 0 and 1, i = 3 joins 2 and 3. The last round feeds nothing, so it gets no
                // connector.
                if (r + 1 < rounds && (i & 1) == 1)
                    CreateBracketConnection(r, i - 1);
            }

            _matches[r] = duels;
        }

        // The markers live under their own root, outside the scrolling content, so they stay put
        // while the bracket moves.
        BuildProgression(plan);
    }

    public void ShowDuelNames(int round, int duel, string player1, string player2)
    {
        // Names for a round or duel that is not built, or whose box has been destroyed, are
        // dropped without error, so a late answer does no harm.
        if (_matches.TryGetValue(round, out var duels) && duel < duels.Length && duels[duel].IsAlive())
            duels[duel].SetUsers(player1, player2);
    }

    public void SnapToLocation(int round, int duel)
    {
        var topLeft = TopLeftOf(round, duel);
        // Moves the content so that the duel's corner lands 40 from the viewport's left and 60
        // below its top. Round 1, duel 0 sits at (350, -116), so the content goes to (-310, 56),
        // before the scroll list has its say.
        _root.AnchoredPosition = new Vector2(-(topLeft.X - Margin), -(topLeft.Y + Margin + 20));
        // A scroll of zero distance adds no movement of its own; it passes the position set
        // directly above through the scroll list.
        _scrollRect.ScrollBy(Vector2.Zero);
    }

    public Task FadeIn()
    {
        // Ends a fade still running on the group, so two tweens do not both write its alpha. The
        // returned task completes with the new fade.
        _bracketCanvasGroup.KillTweens();
        return _bracketCanvasGroup.FadeTo(1f, FadeSeconds).SetEase(Ease.Linear).WaitForCompletion();
    }

    public void Close() => CloseAndDestroy();

    public override async Task PlayOpenAnimation()
    {
        // The dialog's own scale animation is awaited before the base one starts; closing keeps
        // the same order.
        await SimpleScaleOpen(null, _dialogGroup);
        await base.PlayOpenAnimation();
    }

    public override async Task PlayCloseAnimation()
    {
        await SimpleScaleClose(null, _dialogGroup);
        await base.PlayCloseAnimation();
    }

    protected override void Update()
    {
        // Runs only while the timer counts. Once it stops, the label keeps the last text it was
        // given.
        if (_battleButtonTurnTimer is { IsCounting: true } timer)
        {
            timer.RefreshTimerText();
            _battleButtonTurnTimerLabel.Text = timer.Text;
        }
    }

    /// <summary>Where a duel box sits: one column per round, each duel centred between the two that feed it.</summary>
    public static Vector2 TopLeftOf(int round, int duel)
    {
        // A slot doubles each round, which centres a duel between its feeders. In round 0, duels 0
        // and 1 have centres 102 and 226; round 1, duel 0 has a slot of 248 and centre 40 + 124 =
        // 164, midway between them. The result is negative in y because the content is anchored at
        // its top.
        float slot = (1 << round) * SlotHeight;
        float centre = Margin + (duel + 0.5f) * slot;
        return new Vector2(Margin + round * ColumnWidth, -(centre - SingleDuelUI.Size.Y / 2));
    }

    /// <summary>The elbow joining duels <paramref name="first"/> and the one after it to the duel they feed.</summary>
    private void CreateBracketConnection(int round, int first)
    {
        // For round 0 the boxes end at x = 290, the elbow is at 320 and the next column begins at
        // 350, so the bend falls in the middle of the gap.
        float right = Margin + round * ColumnWidth + SingleDuelUI.Size.X;
        float elbow = right + (ColumnWidth - SingleDuelUI.Size.X) / 2;
        float next = Margin + (round + 1) * ColumnWidth;
        // Subtracting half the box height turns a top edge back into a centre line: -102 for duel
        // 0 of round 0 and -226 for duel 1.
        float y1 = TopLeftOf(round, first).Y - SingleDuelUI.Size.Y / 2;
        float y2 = TopLeftOf(round, first + 1).Y - SingleDuelUI.Size.Y / 2;
        var lineRect = _root.GameObject.CreateRect("Connection");
        // Stretched over the content so that the segments' coordinates are the same as those of
        // the boxes.
        lineRect.Stretch();
        var line = lineRect.GameObject;
        Segment(line, new Vector2(right, y1), new Vector2(elbow - right, 3));
        Segment(line, new Vector2(right, y2), new Vector2(elbow - right, 3));
        // The upright spans both centre lines, and the extra 3 is the line thickness, which fills
        // the corners. For centres -102 and -226 it is 127 long around -164, the height at which
        // the last segment leaves for the next box.
        Segment(line, new Vector2(elbow, (y1 + y2) / 2), new Vector2(3, y1 - y2 + 3));
        Segment(line, new Vector2(elbow, (y1 + y2) / 2), new Vector2(next - elbow, 3));
        // Put first among its siblings so that the boxes are drawn over the lines.
        line.SetAsFirstSibling();
    }

    private static void Segment(GameObject parent, Vector2 leftCentre, Vector2 size)
    {
        var rect = parent.CreateRect("Segment");
        // The pivot is at the middle of the left edge, so a segment grows to the right from its
        // start and is centred on its line.
        rect.Place(new Vector2(0f, 1f), new Vector2(leftCentre.X, leftCentre.Y), size, new Vector2(0f, 0.5f));
        var image = rect.Add<Image>();
        image.Color = LineColor;
        // Lines take no pointer hits, so they do not get in the way of dragging the bracket.
        image.RaycastTarget = false;
    }

    private void BuildProgression(BracketPlan plan)
    {
        for (int i = 0; i < plan.Markers.Count; i++)
        {
            // Complete and Current have their own colour and sign; whatever other state there is
            // falls to the muted colour and "? ".
            var state = plan.Markers[i];
            var color = state switch
            {
                RoundMarkerState.Complete => SingleDuelUI.WinnerColor,
                RoundMarkerState.Current => UiKit.Accent,
                _ => UiKit.SecondaryButton,
            };
            var marker = UiKit.Panel(_progressionRoot, "Marker " + (i + 1), UiKit.Center, Vector2.Zero, new Vector2(130, 48), color, 10f);
            string mark = state switch { RoundMarkerState.Complete => "\u2713 ", RoundMarkerState.Current => "\u25B6 ", _ => "? " };
            UiKit.Text(marker.GameObject, "Round Label", mark + "Round " + (i + 1), UiKit.Center, Vector2.Zero, new Vector2(126, 44), 20f,
                color: new Color(20, 22, 30));
            // Arrows go between markers, so the last marker has none after it: three markers give
            // two arrows.
            if (i < plan.Markers.Count - 1)
                UiKit.Text(_progressionRoot, "Arrow", "\u2192", UiKit.Center, Vector2.Zero, new Vector2(24, 48), 26f, color: UiKit.MutedText);
        }

        // Arranged once all markers and arrows exist, since the stack lays out the children it has
        // at that moment.
        _progressionRoot.GetComponent<HorizontalStack>()?.Arrange();
        _flagRoundLabel.Text = plan.FlagRoundText;
    }
}
