/*
 * Shows the replay dialog in one of two canvas groups, the offer or the controls, and forwards
 * button clicks to the Controller. OnOpen binds the buttons and PlayOpenAnimation then fades in
 * the group chosen by RequestConfirmation; confirming the offer switches to the controls. Clicks
 * change the match only through the controller, and Update reads its state back each frame to set
 * the play/pause sprite and the progress bar. The fill tween and the last progress inputs are kept
 * between frames so that this polling does not restart work already under way.
 */
using Qrn.Client.Match.Playback;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Replay;

/// <summary>
/// The replay controls: first an optional offer to watch what happened, then play/pause, first, previous, next and
/// last-turn buttons over a progress bar. All replay work is the controller's; the dialog only asks and shows.
/// </summary>
public sealed class PlaybackDialog : DialogBase
{
    public const string PreviousActionsMessage = "Show Previous Actions";
    public const string OpponentTurnMessage = "Show Opponent's Turn";
    public const float BackgroundFadeSeconds = 0.25f;
    public const float GroupFadeSeconds = 0.5f;
    public const float CloseFadeSeconds = 0.25f;
    public const float FillSeconds = 0.25f;

    private ValueTween<float>? _fillTween;
    /// <summary>
    /// Null until the first refresh, so that refresh always computes _progress before it is used.
    /// </summary>
    private ReplayProgress.Inputs? _lastInputs;
    private ReplayProgress _progress;
    private bool _isConfirmationRequested;
    private bool _buttonsBound;
    private bool _reportedMissingController;

    public CanvasGroup? _background { get; set; }
    public Button? _closeButton { get; set; }
    public CanvasGroup? _confirmationGroup { get; set; }
    public Button? _confirmButton { get; set; }
    public Button? _cancelButton { get; set; }
    public Label? messageLabel { get; set; }
    public CanvasGroup? _playbackGroup { get; set; }
    public Button? _playPauseButton { get; set; }
    public Button? _nextTurnButton { get; set; }
    public Button? _prevTurnButton { get; set; }
    public Button? _firstTurnButton { get; set; }
    public Button? _lastTurnButton { get; set; }
    public Image? _progressBar { get; set; }
    public Label? _progressText { get; set; }
    public Image? _playPauseImage { get; set; }
    public ISprite? _playSprite { get; set; }
    public ISprite? _pauseSprite { get; set; }

    /// <summary>The match screen's controller; the opener sets it before the first frame.</summary>
    public IPlaybackController? Controller { get; set; }

    public bool IsConfirmationRequested => _isConfirmationRequested;

    public void SwitchMessageForTurn(bool isOngoingTurn)
    {
        if (messageLabel is not null)
            messageLabel.Text = isOngoingTurn ? PreviousActionsMessage : OpponentTurnMessage;
    }

    /// <summary>Opens on the offer step; read once, when the open animation picks its group.</summary>
    public void RequestConfirmation() => _isConfirmationRequested = true;

    protected override void Start() => BindButtons();

    protected override void Update()
    {
        if (Controller is null && !_reportedMissingController)
        {
            // Set before logging so that a missing controller is reported once and not on every
            // frame.
            _reportedMissingController = true;
            Engine.Log.Error("The replay controls have no match controller to follow.");
        }
        RefreshPlayPauseSprite();
        RefreshProgressBar(true);
    }

    public override void OnOpen()
    {
        // OnOpen and Start both bind, so the buttons work whichever runs first; the flag in
        // BindButtons makes the second call do nothing.
        BindButtons();
        RefreshProgressBar(true);
        base.OnOpen();
        AudioManager.Instance?.PlayUIClick();
    }

    public override async Task PlayOpenAnimation()
    {
        // All three groups go transparent before the first wait, so nothing flashes at full alpha
        // before its fade begins.
        SetAlpha(_background, 0f);
        SetAlpha(_confirmationGroup, 0f);
        SetAlpha(_playbackGroup, 0f);
        await Engine.Waits.NextFrame();
        // The dialog can be destroyed during the awaited frame; going on would start fades for a
        // dialog that is gone.
        if (IsDestroyed)
            return;
        var background = Fade(_background, 1f, BackgroundFadeSeconds);
        // Read after the one-frame wait, so a RequestConfirmation made just after opening still
        // counts.
        var group = _isConfirmationRequested ? ShowConfirmationGroup() : ShowPlaybackGroup();
        // Both fades run together, so this takes about the longer one, 0.5 s, and not the sum of
        // 0.75 s.
        await Task.WhenAll(background, group);
        await base.PlayOpenAnimation();
    }

    public override async Task PlayCloseAnimation()
    {
        // Fades still running from opening or from a group switch would compete with the closing
        // fades for the same alpha, so they are stopped first.
        KillGroupTweens();
        if (_background.IsAlive())
            _background!.KillTweens();
        await Task.WhenAll(Fade(_confirmationGroup, 0f, CloseFadeSeconds), Fade(_playbackGroup, 0f, CloseFadeSeconds),
            Fade(_background, 0f, CloseFadeSeconds));
        await base.PlayCloseAnimation();
    }

    public Task ShowConfirmationGroup()
    {
        KillGroupTweens();
        SetAlpha(_confirmationGroup, 0f);
        return FadeGroups(offer: 1f, controls: 0f);
    }

    /// <summary>
    /// Unlike the offer, the controls are not reset to zero alpha here, so they fade on from
    /// whatever alpha they have.
    /// </summary>
    public Task ShowPlaybackGroup()
    {
        RefreshPlayPauseSprite();
        KillGroupTweens();
        return FadeGroups(offer: 0f, controls: 1f);
    }

    public void RefreshPlayPauseSprite()
    {
        if (_playPauseImage is null || Controller is null)
            return;
        _playPauseImage.Sprite = Controller.PlaybackIsPaused ? _playSprite : _pauseSprite;
    }

    public void RefreshProgressBar(bool animate)
    {
        // The opener sets the controller just after opening.
        if (Controller is null)
            return;
        // Asked every frame: the text is only formatted again when the log or the shown state moved.
        var inputs = ReplayProgress.Inputs.Of(Controller);
        // Compares the inputs, not the resulting text, so an unchanged frame reuses the stored
        // progress.
        if (_lastInputs != inputs)
        {
            _lastInputs = inputs;
            _progress = ReplayProgress.From(inputs);
        }
        var progress = _progress;
        if (_progressText is not null)
            _progressText.Text = progress.Text;
        if (_progressBar is null)
            return;
        // Refreshed every frame: a fill already on its way to this target keeps going.
        if (_fillTween is { IsActive: true } running && ReplayProgress.Approximately(running.EndValue, progress.Fill))
            return;
        // Once a fill has ended at its target this returns, which keeps the per-frame refresh from
        // starting a new tween for no change.
        if (ReplayProgress.Approximately(progress.Fill, _progressBar.FillAmount))
            return;
        // Reached only when the target moved. If the bar is on its way to 0.5 and progress is now
        // 0.75, the old tween is killed first so that two tweens never write the fill amount
        // together.
        _fillTween?.Kill();
        _fillTween = null;
        if (animate)
            _fillTween = _progressBar.FillTo(progress.Fill, FillSeconds);
        else
            _progressBar.FillAmount = progress.Fill;
    }

    public void OnClick_Confirm()
    {
        AudioManager.Instance?.PlayUIClick();
        _ = ShowPlaybackGroup();
        // This is a toggle, not a play command: it starts the replay only if the controller is
        // paused at this moment.
        Controller?.Playback_TogglePausePlay();
    }

    public void OnClick_Cancel()
    {
        AudioManager.Instance?.PlayUIDismiss();
        // Declining the offer still moves the board, to the latest state, before the dialog
        // closes. OnClick_Close leaves the shown state where it is.
        Controller?.Playback_GoToEnd();
        CloseAndDestroy();
    }

    public void OnClick_PlayPause() => Navigate(c => c.Playback_TogglePausePlay());

    public void OnClick_NextTurn() => Navigate(c => c.Playback_GoToNext());

    public void OnClick_PreviousTurn() => Navigate(c => c.Playback_GoToPrevious());

    public void OnClick_FirstTurn() => Navigate(c => c.Playback_GoToStart());

    public void OnClick_LastTurn() => Navigate(c => c.Playback_GoToEnd());

    public void OnClick_Close()
    {
        AudioManager.Instance?.PlayUIClick();
        CloseAndDestroy();
    }

    protected override void OnDestroy() => _fillTween?.Kill();

    /// <summary>
    /// Shared path of the five replay buttons. The sprite is refreshed right after the step, so it
    /// follows a pause or play caused by the click without waiting for the next Update. Without a
    /// controller only the click sound remains.
    /// </summary>
    private void Navigate(Action<IPlaybackController> step)
    {
        AudioManager.Instance?.PlayUIClick();
        if (Controller is not null)
            step(Controller);
        RefreshPlayPauseSprite();
    }

    /// <summary>
    /// Binds once per dialog. A second binding would run each handler twice, and a doubled
    /// play/pause click would cancel itself out. Buttons still null at the first call stay unbound,
    /// so they must be assigned before OnOpen or Start, whichever comes first.
    /// </summary>
    private void BindButtons()
    {
        if (_buttonsBound)
            return;
        _buttonsBound = true;
        _closeButton?.Clicked.Add(OnClick_Close);
        _confirmButton?.Clicked.Add(OnClick_Confirm);
        _cancelButton?.Clicked.Add(OnClick_Cancel);
        _playPauseButton?.Clicked.Add(OnClick_PlayPause);
        _nextTurnButton?.Clicked.Add(OnClick_NextTurn);
        _prevTurnButton?.Clicked.Add(OnClick_PreviousTurn);
        _firstTurnButton?.Clicked.Add(OnClick_FirstTurn);
        _lastTurnButton?.Clicked.Add(OnClick_LastTurn);
    }

    private Task FadeGroups(float offer, float controls)
    {
        // The two groups share one place on screen: only the one coming in takes taps.
        SetTapsThrough(_confirmationGroup, offer > 0f);
        // Taps switch when the fade starts, not when it ends: with offer 0 and controls 1, the
        // offer stops taking taps at once though it stays partly visible for up to half a second.
        SetTapsThrough(_playbackGroup, controls > 0f);
        // Separate tweens, not a sequence: a later switch kills them by their group.
        return Task.WhenAll(Fade(_confirmationGroup, offer, GroupFadeSeconds), Fade(_playbackGroup, controls, GroupFadeSeconds));
    }

    /// <summary>
    /// A missing or destroyed group counts as already faded, so callers waiting on several fades
    /// still complete when a group was never assigned.
    /// </summary>
    private static Task Fade(CanvasGroup? group, float alpha, float seconds) =>
        group.IsAlive() ? group!.FadeTo(alpha, seconds).SetEase(Ease.Linear).WaitForCompletion() : Task.CompletedTask;

    private void KillGroupTweens()
    {
        if (_confirmationGroup.IsAlive())
            _confirmationGroup!.KillTweens();
        if (_playbackGroup.IsAlive())
            _playbackGroup!.KillTweens();
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group.IsAlive())
            group!.Alpha = alpha;
    }

    private static void SetTapsThrough(CanvasGroup? group, bool active)
    {
        if (!group.IsAlive())
            return;
        group!.Interactable = active;
        group.BlocksRaycasts = active;
    }
}
