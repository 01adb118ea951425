/*
 * Runs the two dialogs for private tournaments: one takes an invite code and may lead on to
 * hosting, the other sets the pool size, speed and fee of a new tournament. Build lays out the
 * controls and wires their handlers, OnOpen creates the logic object (PrivateTournamentFork or
 * PrivateTournamentHostSettings), and input goes to that object before the controls are updated
 * from it. Without tournament services there is no logic object, and the dialogs open with nothing
 * to join or create. The logic objects ask for closing through their Closed event, while the host
 * dialog's own close button returns to the first dialog.
 */
using System.Globalization;
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tournaments.Private;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>Join a private tournament with its code, or (Influencers only) go on to host one.</summary>
public sealed class PrivateTournamentForkUI : FramedPopup
{
    public const string Title = "PRIVATE TOURNAMENTS";

    private TextField _joinCodeInputField1 = null!;
    private TextField _joinCodeInputField2 = null!;
    private GameObject _hostGroup = null!;
    private Button _joinButton = null!;
    /// <summary>
    /// Null until an open finds services, and made anew by each open that does.
    /// </summary>
    private PrivateTournamentFork? _fork;

    /// <summary>
    /// Read in OnOpen, where null falls back to TournamentServices.Current, so a value must be set
    /// before the dialog opens.
    /// </summary>
    public TournamentServices? Services { get; set; }
    public ITournamentScreens? Screens { get; set; }
    public PrivateTournamentFork? Fork => _fork;
    public bool HostGroupShown => _hostGroup.ActiveSelf;
    public bool JoinInteractable => _joinButton.Interactable;
    public TextField FirstField => _joinCodeInputField1;
    public TextField SecondField => _joinCodeInputField2;

    internal static PrivateTournamentForkUI Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(760, 470));
        frame.Title.Text = Title;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -108), new Vector2(700, 36));
        frame.Message.Text = "Join with an invite code";
        var body = frame.Body.GameObject;
        // Added before the controls, because their handlers are methods of this instance.
        var dialog = root.AddComponent<PrivateTournamentForkUI>();
        dialog.UseFrame(frame);
        dialog._joinCodeInputField1 = CodeField(body, "Code 1", new Vector2(-175, 60), "ABCD");
        dialog._joinCodeInputField2 = CodeField(body, "Code 2", new Vector2(45, 60), "EFGH");
        UiKit.Text(body, "Dash", "-", UiKit.Center, new Vector2(-65, 60), new Vector2(30, 60), 40f, color: UiKit.MutedText);
        (dialog._joinButton, _) = UiKit.Button(body, "Join", "JOIN", UiKit.Center, new Vector2(240, 60), new Vector2(150, 64), UiKit.PlayerOne, 28f);
        dialog._joinButton.Clicked.Add(dialog.OnJoinClicked);
        // A change in either half sends both: the handler ignores the reported text and reads the
        // two fields itself.
        dialog._joinCodeInputField1.ValueChanged.Add(_ => dialog.OnInputValueChanged());
        dialog._joinCodeInputField2.ValueChanged.Add(_ => dialog.OnInputValueChanged());

        // Line, caption and button hang under one object, so OnOpen can show or hide all the
        // hosting controls with a single switch.
        var host = body.CreateRect("Host Group", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(700, 150)).GameObject;
        UiKit.Panel(host, "Line", new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(640, 3), UiKit.PanelEdge, 0f);
        UiKit.Text(host, "Host Caption", "Or host your own tournament", UiKit.Center, new Vector2(0, 30), new Vector2(640, 40), 24f, color: UiKit.MutedText);
        var (hostButton, _) = UiKit.Button(host, "Host", "HOST A TOURNAMENT", UiKit.Center, new Vector2(0, -30), new Vector2(360, 64), UiKit.PlayerTwo, 26f);
        hostButton.Clicked.Add(dialog.OnHostClicked);
        dialog._hostGroup = host;

        // Given a handler, PopupControls.Close adds no CloseButton component, so OnCloseClick has
        // to dismiss the dialog itself.
        PopupControls.Close(body, dialog.OnCloseClick);
        return dialog;
    }

    /// <summary>A text field of the code: any text the player types; the service decides whether it is a code.</summary>
    internal static TextField CodeField(GameObject parent, string name, Vector2 position, string placeholder) =>
        CodeEntryField.Build(parent, name, position, new Vector2(190, 64), placeholder, characterLimit: 32);

    public override void OnOpen()
    {
        var services = Services ?? TournamentServices.Current;
        if (services is not null)
        {
            _fork = new PrivateTournamentFork(services, Screens ?? new ShellTournamentScreens(Engine));
            _fork.Closed += CloseAndDestroy;
        }

        // Called by hand once the fork exists, so that the Join button matches the text the fields
        // already hold before any change is reported.
        OnInputValueChanged();
        // Only an account of exactly the Influencer type hosts.
        _hostGroup.SetActive(_fork?.ShowsHostGroup == true);
        base.OnOpen();
    }

    public void OnInputValueChanged()
    {
        // The fork takes the texts first, because CanJoin is read from it next. Without a fork the
        // comparison with true yields false, and Join stays disabled.
        _fork?.OnInputValueChanged(_joinCodeInputField1.Text, _joinCodeInputField2.Text);
        _joinButton.Interactable = _fork?.CanJoin == true;
    }

    public void OnJoinClicked()
    {
        // Tested again at the click, so a call that does not come through an enabled button starts
        // nothing either.
        if (_fork is not { CanJoin: true } fork)
            return;
        AudioManager.Instance?.PlayUIMenuClick();
        _ = fork.OnJoinClicked();
    }

    public void OnHostClicked()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        (Screens ?? new ShellTournamentScreens(Engine)).OpenPrivateTournamentHost();
        // Closing goes through the same path as the X, so the dismiss sound plays after the click
        // sound.
        OnCloseClick();
    }

    public void OnCloseClick()
    {
        AudioManager.Instance?.PlayUIDismiss();
        CloseAndDestroy();
    }
}

/// <summary>One choice tile of the host dialog: a pool size or a speed.</summary>
public sealed class TournamentOptionContainerUI : Component
{
    private CanvasGroup _canvasGroup = null!;
    private Image _outline = null!;
    private Label _label = null!;

    /// <summary>
    /// The tile's place in its row, reported with each click; 0 until SetInfo runs.
    /// </summary>
    public int Index { get; private set; }
    public bool IsSelected { get; private set; }
    public string Text => _label.Text;
    public event Action<int>? onClick;

    public static TournamentOptionContainerUI Build(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var panel = UiKit.Panel(parent, name, UiKit.Center, position, size, UiKit.SecondaryButton, 10f);
        var tile = panel.GameObject.AddComponent<TournamentOptionContainerUI>();
        tile._canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        tile._outline = UiKit.Edge(panel, UiKit.Accent, 3f);
        tile._label = UiKit.Text(panel.GameObject, "Label", "", UiKit.Center, Vector2.Zero, size, 22f);
        panel.GameObject.AddComponent<Button>().Clicked.Add(tile.OnButtonClick);
        return tile;
    }

    public void SetInfo(string labelName, int index)
    {
        _label.Text = labelName;
        Index = index;
    }

    /// <summary>
    /// Only draws the choice. A click does not call this: it raises onClick, the dialog passes the
    /// index to the settings, and Refresh then lights the tile that matches and dims the others in
    /// its row.
    /// </summary>
    public void SetSelect(bool selected)
    {
        IsSelected = selected;
        _canvasGroup.Alpha = selected ? 1f : 0.5f;
        _outline.GameObject.SetActive(selected);
    }

    public void OnButtonClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        onClick?.Invoke(Index);
    }

    /// <summary>
    /// Drops the subscribers, so a destroyed tile no longer refers to the dialog that listened to
    /// it.
    /// </summary>
    protected override void OnDestroy() => onClick = null;
}

/// <summary>The host's settings: pool size, speed and entry fee, the prize pool that follows, and the create button.</summary>
public sealed class PrivateTournamentHostSettingsUI : FramedPopup
{
    public const string Title = "HOST A TOURNAMENT";

    /// <summary>
    /// Order matters in both arrays: a tile's position is the index the settings receive.
    /// </summary>
    private TournamentOptionContainerUI[] _players = [];
    private TournamentOptionContainerUI[] _gameMode = [];
    private Slider _currencySlider = null!;
    private Label _currentEntryAmountLabel = null!;
    private Label _prizePoolLabel = null!;
    private Label _minimumLabel = null!;
    private CanvasGroup _cashTab = null!;
    private CanvasGroup _saltTab = null!;
    private CurrencyThemeSwitcher _themeSwitcher = null!;
    /// <summary>
    /// Null until the first open that finds services, then kept, so opening the same dialog again
    /// shows the choices as they were.
    /// </summary>
    private PrivateTournamentHostSettings? _settings;

    /// <summary>
    /// Used only by the open that creates the settings; a value set after that has no effect.
    /// </summary>
    public TournamentServices? Services { get; set; }
    public ITournamentScreens? Screens { get; set; }
    public PrivateTournamentHostSettings? Settings => _settings;
    public Slider CurrencySlider => _currencySlider;
    public string EntryAmountText => _currentEntryAmountLabel.Text;
    public string PrizePoolText => _prizePoolLabel.Text;
    public IReadOnlyList<TournamentOptionContainerUI> PlayerTiles => _players;

    internal static PrivateTournamentHostSettingsUI Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(860, 600));
        frame.Title.Text = Title;
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var dialog = root.AddComponent<PrivateTournamentHostSettingsUI>();
        dialog.UseFrame(frame);
        // Must exist before the fee icon is built further down, since the icon is handed this
        // switcher to follow.
        dialog._themeSwitcher = body.AddComponent<CurrencyThemeSwitcher>();

        var (saltTab, _) = UiKit.Button(body, "Salt Tab", "SALT", new Vector2(0.5f, 1f), new Vector2(-110, -120), new Vector2(200, 50), UiKit.ButtonColor, 24f);
        var (cashTab, _) = UiKit.Button(body, "Cash Tab", "CASH", new Vector2(0.5f, 1f), new Vector2(110, -120), new Vector2(200, 50), UiKit.ButtonColor, 24f);
        dialog._saltTab = saltTab.GameObject.AddComponent<CanvasGroup>();
        dialog._cashTab = cashTab.GameObject.AddComponent<CanvasGroup>();
        saltTab.Clicked.Add(dialog.SelectSaltType);
        cashTab.Clicked.Add(dialog.SelectCashType);

        UiKit.Text(body, "Players Caption", "PLAYERS", new Vector2(0f, 1f), new Vector2(110, -190), new Vector2(180, 40), 22f, TextAlignment.Left, UiKit.MutedText);
        var players = new TournamentOptionContainerUI[4];
        // Tiles 140 wide at steps of 150 leave gaps of 10. Their centres are -180, -30, 120 and
        // 270, so the row runs from -250 to 340; the two speed tiles, 290 wide at -105 and 195,
        // fill the same span.
        for (int k = 0; k < players.Length; k++)
            players[k] = TournamentOptionContainerUI.Build(body, "Players " + k, new Vector2(-180 + k * 150, 100), new Vector2(140, 52));
        dialog._players = players;
        UiKit.Text(body, "Speed Caption", "SPEED", new Vector2(0f, 1f), new Vector2(110, -262), new Vector2(180, 40), 22f, TextAlignment.Left, UiKit.MutedText);
        dialog._gameMode =
        [
            TournamentOptionContainerUI.Build(body, "Standard", new Vector2(-105, 28), new Vector2(290, 52)),
            TournamentOptionContainerUI.Build(body, "Blitz", new Vector2(195, 28), new Vector2(290, 52)),
        ];

        UiKit.Text(body, "Fee Caption", "ENTRY FEE", new Vector2(0f, 1f), new Vector2(110, -334), new Vector2(180, 40), 22f, TextAlignment.Left, UiKit.MutedText);
        var track = UiKit.Panel(body, "Slider", UiKit.Center, new Vector2(45, -44), new Vector2(440, 20), UiKit.Backdrop, 10f);
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = track.GameObject.CreateRect("Fill");
        // Both anchors sit on the left edge at full height, so the fill starts with no width.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.Add<Image>();
        fillImage.Color = UiKit.Accent;
        fillImage.CornerRadius = 10f;
        // Fill and handle take no pointer hits, which leaves presses to the track that carries the
        // slider.
        fillImage.RaycastTarget = false;
        var handle = track.GameObject.CreateRect("Handle");
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(30, 30);
        var handleImage = handle.Add<Image>();
        handleImage.Color = UiKit.TextColor;
        handleImage.CornerRadius = 15f;
        handleImage.RaycastTarget = false;
        slider.Fill = fill;
        slider.Handle = handle;
        // The fee is a whole number of crystals: the settings cut the value to a long, and whole
        // steps keep the handle and the fee in agreement.
        slider.WholeNumbers = true;
        // Only the upper bound is fixed; the lower one depends on the pool size and comes with
        // Refresh.
        slider.MaxValue = PrivateTournamentHostSettings.SliderMaximum;
        slider.ValueChanged.Add(dialog.OnSlideValueChanged);
        dialog._currencySlider = slider;
        var feeIcon = body.CreateRect("Fee Currency", UiKit.Center, new Vector2(305, -44), new Vector2(32, 32)).Add<Image>();
        feeIcon.RaycastTarget = false;
        // The switcher's theme starts as Cash, so the icon turns to the salt picture only when
        // SelectSaltType runs in the first open.
        CurrencyThemeUI.On(feeIcon, dialog._themeSwitcher);
        dialog._currentEntryAmountLabel = UiKit.Text(body, "Entry Amount", "", UiKit.Center, new Vector2(365, -44), new Vector2(90, 40), 30f, color: UiKit.Accent);
        dialog._minimumLabel = UiKit.Text(body, "Minimum", "", UiKit.Center, new Vector2(45, -78), new Vector2(440, 28), 18f, color: UiKit.MutedText);

        UiKit.Text(body, "Pool Caption", "PRIZE POOL", UiKit.Center, new Vector2(-120, -128), new Vector2(220, 44), 26f, color: UiKit.MutedText);
        dialog._prizePoolLabel = UiKit.Text(body, "Prize Pool", "", UiKit.Center, new Vector2(80, -128), new Vector2(200, 50), 38f, color: SingleDuelUI.WinnerColor);
        var (create, _) = UiKit.Button(body, "Create", "CREATE", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(280, 68), UiKit.PlayerTwo, 30f);
        create.Clicked.Add(dialog.OnConfirmAllClicked);
        // The X needs its own handler here, because it leads back to the fork dialog instead of
        // merely dismissing this one.
        PopupControls.Close(body, dialog.OnCloseClick);
        return dialog;
    }

    public override void OnOpen()
    {
        var services = Services ?? TournamentServices.Current;
        // Set up once: running this again would attach the tile handlers a second time and reset
        // the host's choices. If services are missing the block is skipped, and a later open can
        // still do it.
        if (_settings is null && services is not null)
        {
            _settings = new PrivateTournamentHostSettings(services, Screens ?? new ShellTournamentScreens(Engine)) { PoolOptionCount = _players.Length };
            // The flag for going on to the lobby is ignored, because the settings switch to the
            // lobby themselves right after raising Closed.
            _settings.Closed += _ => CloseAndDestroy();
            for (int k = 0; k < _players.Length; k++)
            {
                // The index decides the pool size as 2 to the power of k + 3, so tiles 0 to 3 read
                // 8, 16, 32 and 64 players.
                _players[k].SetInfo(PrivateTournamentHostSettings.PlayerOptionLabel(k), k);
                _players[k].onClick += OnPlayerButtonClicked;
            }

            for (int i = 0; i < _gameMode.Length; i++)
            {
                _gameMode[i].SetInfo(PrivateTournamentHostSettings.GameModes[i], i);
                _gameMode[i].onClick += OnGameModeButtonClicked;
            }

            // Start gives the settings their first pool, speed and fee; SelectSaltType then adds
            // what they cannot reach, the tab shades and the icon's theme.
            _settings.Start();
            SelectSaltType();
            Refresh();
        }

        base.OnOpen();
    }

    /// <summary>
    /// A new pool size also moves the fee's lower bound, which is a fixed sum divided by the
    /// players and rounded up. Going from 64 players to 8 can therefore push the fee up to the new
    /// minimum, while going from 8 to 64 leaves it as it was.
    /// </summary>
    public void OnPlayerButtonClicked(int index)
    {
        _settings?.OnPlayerButtonClicked(index);
        Refresh();
    }

    public void OnGameModeButtonClicked(int index)
    {
        _settings?.OnGameModeButtonClicked(index);
        Refresh();
    }

    public void SelectSaltType()
    {
        // The theme is Salt although the settings hold SaltCrystals; CurrencyThemeUI shows the
        // same picture for both.
        _themeSwitcher.SetTheme(Shared.Records.CurrencyType.Salt);
        _cashTab.Alpha = 0.5f;
        _saltTab.Alpha = 1f;
        _settings?.SelectSaltType();
        Refresh();
    }

    /// <summary>
    /// Switches nothing: the settings answer with a message only, so the tabs, theme and currency
    /// stay on salt and no Refresh is needed.
    /// </summary>
    public void SelectCashType()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        _settings?.SelectCashType();
    }

    public void OnSlideValueChanged(float value)
    {
        // Until the first open has created the settings there is nothing to take the value.
        if (_settings is null)
            return;
        _settings.OnSlideValueChanged(value);
        Refresh();
    }

    public void OnConfirmAllClicked()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Not awaited, because the settings report progress, refusals and the share code through
        // the screens. A refused or failed creation leaves this dialog open with its choices;
        // after a success it stays until the share popup closes and Closed is raised.
        if (_settings is not null)
            _ = _settings.OnConfirmAllClicked();
    }

    public void OnCloseClick()
    {
        AudioManager.Instance?.PlayUIDismiss();
        // The fork dialog is reopened only on this path; the close that follows a creation calls
        // CloseAndDestroy alone.
        CloseAndDestroy();
        (Screens ?? new ShellTournamentScreens(Engine)).OpenPrivateTournamentFork();
    }

    /// <summary>Draws the settings' state: the chosen tiles, the slider's bounds and value, the fee and the pool.</summary>
    private void Refresh()
    {
        if (_settings is not { } settings)
            return;
        for (int k = _players.Length - 1; k >= 0; k--)
            _players[k].SetSelect(k == settings.SelectedPlayerOption);
        for (int i = _gameMode.Length - 1; i >= 0; i--)
            _gameMode[i].SetSelect(i == settings.SelectedGameMode);
        // Bounds go before the value, which the settings have already clamped to them; the other
        // way round it would meet the previous pool's minimum. A change the slider reports
        // meanwhile comes back through OnSlideValueChanged and runs this method again.
        _currencySlider.MinValue = settings.SliderMinimum;
        _currencySlider.MaxValue = PrivateTournamentHostSettings.SliderMaximum;
        _currencySlider.Value = settings.SliderValue;
        _currentEntryAmountLabel.Text = settings.EntryAmountText;
        _prizePoolLabel.Text = settings.PrizePoolText;
        _minimumLabel.Text = string.Format(CultureInfo.InvariantCulture, "From {0} to {1} salt crystals a player", settings.SliderMinimum,
            PrivateTournamentHostSettings.SliderMaximum);
    }
}
