/*
 * Keeps the surrender button in step with the match and asks for confirmation before giving up.
 * Initialize connects it to a MatchDataHandler; from then on each data change refreshes it through
 * OnGameConfigDataChanged, and Update checks the same condition every frame. Both ways end in
 * SetInteractable, which sets the button and its opacity together. A click opens a popup, and only
 * a confirmed answer reaches Controller, which must be set by then.
 */
using Qrn.Client.Services.Match;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.Hud;

/// <summary>
/// The surrender button: enabled while both players are in, no winner is set and no command of ours is on its way
/// (a surrender sent then would be refused after the question closed); asks before surrendering.
/// </summary>
public sealed class GameplaySurrenderButton : Component
{
    public const float FadeSeconds = 0.25f;
    public const float DisabledAlpha = 0.2f;
    public const string ConfirmTitle = "Are you sure you want to\nsurrender?";
    public const string ConfirmText = "CONFIRM";
    public const string CancelText = "CANCEL";

    private Func<MatchData?>? _latestRecord;
    /// <summary>
    /// Until Follow supplies a source, no command counts as pending, so RefreshButton can be used
    /// before Initialize.
    /// </summary>
    private Func<bool> _hasPendingChoice = static () => false;
    private bool _clickBound;

    public Button? _surrenderButton { get; set; }
    public CanvasGroup? _canvasGroup { get; set; }
    public MatchDataHandler? _matchDataHandler { get; private set; }

    /// <summary>Sends the surrender once confirmed.</summary>
    public IMatchHudController? Controller { get; set; }

    public bool IsInteractable => _surrenderButton.IsAlive() && _surrenderButton!.Interactable;

    protected override void Awake()
    {
        // References assigned beforehand are kept; otherwise the components on this object are
        // used. The button has to be known by now, because the click is bound only here.
        _surrenderButton ??= GetComponent<Button>();
        _canvasGroup ??= GetComponent<CanvasGroup>();
        if (_surrenderButton is not null && !_clickBound)
        {
            // The flag keeps a repeated call from adding the handler twice, which would open two
            // popups per click.
            _clickBound = true;
            _surrenderButton.Clicked.Add(OnClick_Surrender);
        }
    }

    /// <summary>Both players present, no winner and no command pending.</summary>
    public static bool CanSurrender(MatchData matchData, bool hasPendingChoice) =>
        !string.IsNullOrEmpty(matchData.Player1Id)
        && !string.IsNullOrEmpty(matchData.Player2Id)
        && string.IsNullOrEmpty(matchData.WinningPlayerId)
        && !hasPendingChoice;

    public void Initialize(MatchDataHandler? matchDataHandler)
    {
        if (matchDataHandler is null)
        {
            Engine.Log.Error("Can't initialize with null matchDataHandler");
            return;
        }

        _matchDataHandler = matchDataHandler;
        // Both sources read the handler anew on each call. They are set before RefreshButton
        // below, which already asks for the pending flag.
        Follow(() => matchDataHandler.Data, () => matchDataHandler.HasPendingChoice);
        matchDataHandler.RegisterOnGameConfigDataChangedListener(OnGameConfigDataChanged);
        RefreshButton(matchDataHandler.Data, false);
    }

    /// <summary>Where the latest record and the pending-choice flag are read between snapshots.</summary>
    internal void Follow(Func<MatchData?> latestRecord, Func<bool> hasPendingChoice)
    {
        _latestRecord = latestRecord;
        _hasPendingChoice = hasPendingChoice;
    }

    public void OnGameConfigDataChanged(MatchData matchData) => RefreshButton(matchData, true);

    public void RefreshButton(MatchData? matchData, bool animate)
    {
        // Without a record the button keeps its present state.
        if (matchData is null)
            return;
        SetInteractable(CanSurrender(matchData, _hasPendingChoice()), animate);
    }

    public void SetInteractable(bool isEnabled, bool animate)
    {
        if (_surrenderButton.IsAlive())
            _surrenderButton!.Interactable = isEnabled;
        if (_canvasGroup is not { } group || !group.IsAlive())
            return;
        // Ends an earlier fade, so that quick changes back and forth do not leave two tweens
        // driving the same alpha.
        group.KillTweens();
        float alpha = isEnabled ? 1f : DisabledAlpha;
        if (animate)
            group.FadeTo(alpha, FadeSeconds);
        else
            group.Alpha = alpha;
    }

    public void OnClick_Surrender()
    {
        AudioManager.Instance?.PlayUIClick();
        var popup = UIManager.Instance?.OpenDialog<ConfirmationPopup>();
        popup?.Initialize("", ConfirmTitle, ConfirmText, CancelText, confirmed =>
        {
            if (confirmed)
                Surrender();
        });
    }

    /// <summary>A pending choice starts and ends without a snapshot, so the button follows it every frame.</summary>
    protected override void Update()
    {
        // Nothing happens before Follow has been called or while there is no record.
        if (_latestRecord?.Invoke() is not { } latest)
            return;
        bool enabled = CanSurrender(latest, _hasPendingChoice());
        // Acting only on a difference lets a fade finish; otherwise it would be killed and
        // restarted every frame.
        if (enabled != IsInteractable)
            SetInteractable(enabled, true);
    }

    private void Surrender()
    {
        if (Controller is null)
        {
            Engine.Log.Error("The surrender button has no match controller to surrender through.");
            return;
        }

        // The match may have changed while the popup was open, so the controller can still refuse;
        // that is only logged.
        if (!Controller.OnSurrenderConfirmed())
            Engine.Log.Warning("The surrender was refused: a command is still on its way or the match is over.");
    }
}
