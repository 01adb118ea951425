using Qrn.Client.Match.Controller;
using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Selection;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Match;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match;

/// <summary>
/// The controller of the match screen: loads the match named in the application object behind "LOADING MATCH",
/// rebuilds it by replay, shows a state on the board, turns taps into commands and plays the commands that come
/// back through the match document, then leaves for the lobby.
/// </summary>
public sealed partial class GameManager : Component, IPlaybackController
{
    public const string LoadingText = "LOADING MATCH";
    public static readonly TimeSpan MinimumLoadingTime = TimeSpan.FromSeconds(2);

    /// <summary>How long the board shows the match's last blow, once it has played, before the end popup covers it.</summary>
    public static readonly TimeSpan EndPopupDelay = TimeSpan.FromSeconds(1.2);

    public const string LoadFailedMessage = "This match could not be loaded.\r\n\r\nYou will be redirected to the Lobby";
    public const string SubmitFailedMessage =
        "There was an issue while attempting to\r\nsubmit your action\r\n\r\nYou will be redirected to the Lobby";

    private static GameManager? _instance;
    private readonly List<IDisposable> _subscriptions = [];
    private MatchDataHandler? _matchDataHandler;
    private ResultPlayback? _playback;
    private MatchInput? _input;
    private string? _opponentUsername;
    private bool _leaving;
    private bool _endDialogWaiting;

    // The replay offer of the entry view, held back while "LOADING MATCH" still covers the screen.
    private bool? _offerAfterLoading;
    private MatchScreenServices? _services;

    public static GameManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>The run's services, set once at start-up by the shell.</summary>
    public static MatchScreenServices? RunServices { get; set; }

    /// <summary>This screen's services: the run's unless the scene gives it its own.</summary>
    public MatchScreenServices? Services
    {
        get => _services ?? RunServices;
        set => _services = value;
    }

    /// <summary>The drawn screen; set by the scene before the controller starts.</summary>
    public IMatchView? View { get; set; }

    /// <summary>Every action asks for a confirmation unless the scene switches this off.</summary>
    public bool isConfirmModeActive { get; set; } = true;

    public bool iAmPlayer1 { get; private set; }

    /// <summary>The end-of-match dialog has been opened; never cleared.</summary>
    public bool isShowingEndDialog { get; private set; }

    /// <summary>The load ended and the board is live; false while loading and after a failed load.</summary>
    public bool IsLoaded { get; private set; }

    public MatchDataHandler? MatchDataHandler => _matchDataHandler;

    public MatchData? SubscribedMatchData => _matchDataHandler?.Data;

    public bool PlaybackIsPaused => _playback?.PlaybackIsPaused ?? true;

    public bool IsAtCurrentState => _playback?.IsAtCurrentState ?? false;

    public bool IsPlayingVisualChange => _playback?.IsPlayingVisualChange ?? false;

    public GameState? InitialState => _playback?.InitialState;

    public GameState? GetGameState() => _playback?.Shown;

    public string? OpponentUsername => _opponentUsername;

    public string? UserId => Services?.CurrentUserId();

    /// <summary>The player id analytics are sent with.</summary>
    private string PlayerIdForAnalytics => UserId ?? Qrn.Client.Services.Analytics.AnalyticsEvents.NoUser;

    public Entity? FindEntity(int entityId) => GetGameState()?.Entities.FirstOrDefault(e => e.EntityId == entityId);

    /// <summary>The entity standing on a tile, or the base whose ring holds it.</summary>
    public Entity? GetEntityAtTile(Position position)
    {
        Engine.Log.Info("Getting ent at " + position.x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  "
            + position.y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return GetGameState()?.Entities.FirstOrDefault(e => e.OccupiesTile(position));
    }

    /// <summary>Every end of turn played on the board is reported, the opponent's and replayed ones too.</summary>
    public void SendEndTurnAnalytics() => Services?.Analytics?.SendEndTurnEvent(PlayerIdForAnalytics);

    public static bool IsCommandETorFF(string? text) => EntryView.IsCommandETorFF(text);

    protected override void Start() => _ = Create();

    protected override void Update() => _playback?.UpdatePendingActionResultQueue();

    protected override void OnDestroy()
    {
        Engine.Log.Info("OnDestroy");
        foreach (var subscription in _subscriptions)
            subscription.Dispose();
        _subscriptions.Clear();
        _playback?.Playback_Stop();
        _matchDataHandler?.Dispose();
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private async Task Create()
    {
        double loadStart = Engine.Time.RealtimeSinceStartup;
        var popup = UIManager.Instance?.GetDialog<FindingOpponentPopup>() ?? UIManager.Instance?.OpenDialog<FindingOpponentPopup>();
        popup?.SetLoadingText(LoadingText);
        _instance = this;
        try
        {
            if (!await Load())
                return;
        }
        catch (Exception e)
        {
            // A failed tournament read, an unreadable stored command or a map id out of range: nothing to show.
            FailLoading("Loading the match failed: " + e);
            return;
        }

        _subscriptions.Add(Engine.Bus.Subscribe<ConnectionStatusChangedEvent>(this, OnConnectionStatusChanged));
        _subscriptions.Add(Engine.Bus.Subscribe<MakeChoiceFailureEvent>(this, OnMakeChoiceFailure));
        IsLoaded = true;
        await Engine.Waits.WaitUntil(() => !IsAlive() || Engine.Time.RealtimeSinceStartup - loadStart >= MinimumLoadingTime.TotalSeconds);
        if (UIManager.Instance?.GetDialog<FindingOpponentPopup>() is not null)
            UIManager.Instance.CloseDialog<FindingOpponentPopup>();
        if (_offerAfterLoading is { } isMyActions && IsAlive())
        {
            _offerAfterLoading = null;
            OpenPlaybackDialogue(true, isMyActions);
        }
    }

    private bool IsAlive() => !IsDestroyed;

    /// <returns>False when the screen is being left instead.</returns>
    private async Task<bool> Load()
    {
        var services = Services ?? throw new InvalidOperationException("The match screen has no services.");
        var ids = services.CurrentMatch();
        string matchId = ids.MatchId ?? "";
        if (matchId.Length == 0)
        {
            FailLoading("No match to load");
            return false;
        }

        _matchDataHandler = await InitializeMatchDataHandler(services, matchId, ids.TournamentId, ids.TournamentTicketId);
        if (IsDestroyed)
            return false;
        MatchData? record = _matchDataHandler.Data;
        if (record is null)
        {
            FailLoading("No match document " + matchId);
            return false;
        }

        string? userId = services.CurrentUserId();
        iAmPlayer1 = string.Equals(record.Player1Id, userId, StringComparison.Ordinal);
        await RefreshOpponentName(record);
        if (IsDestroyed)
            return false;
        View?.Initialize(record, iAmPlayer1, _matchDataHandler);
        StartMusic(record.MapId);
        InitializeStateProvider();
        _ = ShowPlayerName(services, userId);
        return true;
    }

    private async Task ShowPlayerName(MatchScreenServices services, string? userId)
    {
        var me = string.IsNullOrEmpty(userId) ? null : await services.GetPublicDataForUser(userId);
        if (!IsDestroyed && InitialState is { } root)
            View?.ShowPlayerName(root, userId, me?.Username);
    }

    public async Task<MatchDataHandler> InitializeMatchDataHandler(MatchScreenServices services, string matchId, string? tournamentId, string? ticketId)
    {
        var handler = services.CreateMatchDataHandler(matchId, tournamentId, ticketId);
        handler.FollowingStopped += OnFollowingStopped;
        _matchDataHandler = handler;
        await handler.Initialize(OnCommandReceived, OnGameConfigDataChanged);
        return handler;
    }

    private async Task RefreshOpponentName(MatchData record)
    {
        string? opponentId = iAmPlayer1 ? record.Player2Id : record.Player1Id;
        var opponent = string.IsNullOrEmpty(opponentId) || Services is null ? null : await Services.GetPublicDataForUser(opponentId);
        _opponentUsername = opponent?.Username;
        if (!IsDestroyed)
            View?.SetOpponentAvatar(opponentId);
    }

    /// <summary>Builds the root state from the latest record and shows the state worth entering on.</summary>
    public void InitializeStateProvider()
    {
        Engine.Log.Info("SetupStateProvider: matchId " + _matchDataHandler!.Data!.GetId());
        var record = _matchDataHandler!.Data!;
        GameState root = InitialStateProvider.GetInitialStateForMatch(record);
        var animator = View?.CreateNodeHandler(this) is { } handler
            ? new VisualTreePlayer(handler, Engine.Waits)
            : (IResultAnimator)new VisualTreePlayer(NoVisuals.Instance, Engine.Waits);
        _playback = new ResultPlayback(animator, Engine.Log);
        _playback.StateLoaded += OnStateLoaded;
        _playback.ResultPlayed += OnResultPlayed;
        _playback.Stopped += () => View?.StopAllAnimations();
        _playback.Attach(root);
        _input = new MatchInput(_playback, UserId, () => _matchDataHandler?.HasPendingChoice ?? false, MakeChoice)
        {
            IsConfirmModeActive = isConfirmModeActive,
        };

        var entry = EntryView.Choose(root, UserId);
        try
        {
            Engine.Log.Info("Calling LoadState after SetupStateProvider");
            LoadState(entry.Target);
            if (entry.OfferReplay && UIManager.Instance?.GetDialog<FindingOpponentPopup>() is not null)
            {
                // The offer opens once the loading popup has gone, not under it; the board waits for it meanwhile.
                _offerAfterLoading = entry.IsMyActions;
                if (_input is not null)
                    _input.IsReplayOpen = true;
            }
            else if (entry.OfferReplay)
                OpenPlaybackDialogue(true, entry.IsMyActions);
            else if (entry.ShowEndDialog && !isShowingEndDialog)
                ShowEndDialog(entry.WeWon);
        }
        catch (Exception e)
        {
            Engine.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error in LoadState: {0}", e));
        }
    }

    /// <summary>Shows a state at once, stopping whatever was playing.</summary>
    public void LoadState(GameState target) => _playback?.LoadState(target);

    private void OnStateLoaded(GameState state)
    {
        // The selection belonged to the state that was on the board.
        View?.ShowSelection(null, TapOutcome.Deselected);
        string userId = UserId ?? "";
        View?.ShowState(state, iAmPlayer1, _opponentUsername, state.IsMyTurn(userId));
    }

    /// <summary>The result that ended the match has played out (live, or in the replay controls): the end popup
    /// follows once the board has shown it a moment.</summary>
    private void OnResultPlayed(GameState state)
    {
        View?.UpdateFogAndOwners(state);
        if (_playback is { QueuedCount: 0 } && state.IsGameOver && !isShowingEndDialog && !_endDialogWaiting)
            _ = ShowEndDialogAfterTheLastBlow(WeWon(state));
    }

    private async Task ShowEndDialogAfterTheLastBlow(bool weWon)
    {
        _endDialogWaiting = true;
        await Engine.Waits.Delay(EndPopupDelay);
        _endDialogWaiting = false;
        if (!IsDestroyed)
            ShowEndDialog(weWon);
    }

    /// <summary>The rules write the winner into the state's record; the document's copy may lag behind it.</summary>
    private bool WeWon(GameState? state = null) =>
        UserId is { Length: > 0 } userId
        && string.Equals((state ?? InitialState)?.CurrentMatchData.WinningPlayerId, userId, StringComparison.Ordinal);

    public void OnCommandReceived(GameStateAction action) => _playback?.OnCommandReceived(action);

    public void OnGameConfigDataChanged(MatchData data)
    {
        if (InitialState is not { } root)
            return;
        string? before = root.CurrentMatchData.Player2Id;
        if (!string.IsNullOrEmpty(data.Player2Id))
            root.JoinPlayer2(data.Player2Id);

        // A second player who joins while the screen is open gets a name on the banner.
        if (!string.Equals(before, data.Player2Id, StringComparison.Ordinal) && iAmPlayer1)
            _ = RefreshOpponentBanner(data);
    }

    private async Task RefreshOpponentBanner(MatchData data)
    {
        await RefreshOpponentName(data);
        if (IsDestroyed || GetGameState() is not { } shown)
            return;
        if (shown.IsGameOver)
            View?.ShowMatchOver(_opponentUsername, WeWon(shown));
        else
            View?.SetOpponent(_opponentUsername, shown.IsMyTurn(UserId ?? ""));
    }

    public void OpenPlaybackDialogue(bool requestConfirmation, bool isMyActions)
    {
        if (View is null)
            return;
        View.ShowGameMenu(false);
        if (_input is not null)
            _input.IsReplayOpen = true;
        View.OpenPlaybackDialog(this, requestConfirmation, isMyActions, OnPlaybackDialogueClosed);
    }

    public void OnPlaybackDialogueClosed()
    {
        if (_input is not null)
            _input.IsReplayOpen = false;
        if (_playback?.InitialState is null)
            return;
        _playback.Playback_GoToEnd();
        _playback.Resume();
        View?.ShowGameMenu(true);
        if (_playback.QueuedCount == 0 && GetGameState() is { IsGameOver: true } && !isShowingEndDialog)
            ShowEndDialog(WeWon());
    }

    /// <summary>The end-of-match dialog, at most once per screen.</summary>
    public void ShowEndDialog(bool weWon)
    {
        if (isShowingEndDialog)
            return;
        isShowingEndDialog = true;
        if (View is { IsPlaybackDialogOpen: true })
            View.ClosePlaybackDialog();
        View?.ShowGameMenu(false);
        var record = InitialState?.CurrentMatchData ?? SubscribedMatchData;
        if (record is not null && Services is not null)
        {
            var body = new ViewOutcomeBody
            {
                MatchId = record.GetId(),
                TournamentId = record.TournamentId,
                EntryTicketId = _matchDataHandler?.TournamentTicket?.GetId(),
            };
            _ = Services.ViewOutcome(body);
        }

        var analytics = Services?.Analytics;
        string matchId = record?.GetId() ?? "";
        if (weWon)
            analytics?.SendWinBattleEvent(matchId, PlayerIdForAnalytics);
        else
            analytics?.SendLoseBattleEvent(matchId, PlayerIdForAnalytics);
        View?.OpenEndPopup(weWon, _matchDataHandler?.Tournament, _matchDataHandler?.TournamentTicket);
    }

    public void OnConnectionStatusChanged(ConnectionStatusChangedEvent status)
    {
        if (status.IsConnected && View is not { IsPlaybackDialogOpen: true } && InitialState is { } root)
            LoadState(root.GetLatestState());
    }

    public void OnMakeChoiceFailure(MakeChoiceFailureEvent failure) => ShowErrorThenLeave(SubmitFailedMessage);

    private void OnFollowingStopped(string reason)
    {
        Engine.Log.Error("The match can no longer be followed: " + reason);
        ShowErrorThenLeave(LoadFailedMessage);
    }

    public void OnExitPressed()
    {
        AudioManager.Instance?.PlayUIClick();
        string userId = UserId ?? "";
        if (GetGameState() is not { } shown || !shown.IsMyTurn(userId))
        {
            ExitGame();
            return;
        }

        var popup = UIManager.Instance?.OpenDialog<ConfirmationPopup>();
        if (popup is null)
        {
            ExitGame();
            return;
        }

        popup.Initialize("", "Would you like to end your turn?", "Yes, End Turn", "No, I'm Still\r\nThinking", yes =>
        {
            if (yes)
                _ = EndTurnThenExit();
            else
                ExitGame();
        });
    }

    /// <summary>
    /// A command still on its way would make the match document refuse the end turn, so the end turn waits for it
    /// (and for its animation) and the screen is left once the end turn has been sent.
    /// </summary>
    private async Task EndTurnThenExit()
    {
        var waited = Engine.Waits.WaitUntil(() => IsDestroyed || (_matchDataHandler?.HasPendingChoice != true && !IsPlayingVisualChange));
        await Task.WhenAny(waited, Engine.Waits.WallClockDelay(MatchDataHandler.PendingChoiceTimeout));
        if (IsDestroyed)
            return;
        if (OnEndTurnButtonPressed() && _lastSubmission is { } sending)
        {
            try
            {
                await sending;
            }
            catch (Exception e)
            {
                Engine.Log.Error("Ending the turn on leaving failed: " + e.Message);
            }
        }

        ExitGame();
    }

    /// <summary>Leaves for the lobby (once).</summary>
    public void ExitGame()
    {
        if (_leaving)
            return;
        _leaving = true;
        _ = AudioManager.Instance?.StopMusic();
        SceneSwitcher.LeaveGameplay();
    }

    public void StartMusic(long mapId)
    {
        Engine.Log.Info("Battle music for map " + mapId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = AudioManager.Instance?.PlayMusic(AudioManager.MUSIC_BATTLE_DESERT);
    }

    private void FailLoading(string reason)
    {
        Engine.Log.Error(reason);
        UIManager.Instance?.CloseDialog<FindingOpponentPopup>();
        ShowErrorThenLeave(LoadFailedMessage);
    }

    /// <summary>An error popup; leaving follows once it has closed (or at once when there is no popup).</summary>
    private void ShowErrorThenLeave(string message)
    {
        var popup = UIManager.Instance?.OpenDialog<MessagePopup>();
        if (popup is null)
        {
            ExitGame();
            return;
        }

        popup.Initialize(message, "Error", "Ok", () => _ = LeaveWhenClosed(popup));
    }

    private async Task LeaveWhenClosed(MessagePopup popup)
    {
        await Engine.Waits.WaitUntil(() => !popup.IsAlive() || popup.State == DialogBase.DialogState.Closed);
        ExitGame();
    }

    private sealed class NoVisuals : IVisualNodeHandler
    {
        public static readonly NoVisuals Instance = new();

        public Task Play(VisualChangeAction node, GameState shown, CancellationToken token) => Task.CompletedTask;
    }
}
