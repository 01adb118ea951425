using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Selection;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match;

/// <summary>
/// The match screen's input: taps, icons, the spawn picker and the end-turn and surrender buttons become commands
/// for the match document. The selection always belongs to the state on the board; when playback shows another
/// state, a half-made selection is dropped rather than confirmed against a state that is gone.
/// </summary>
public sealed class MatchInput
{
    private readonly ResultPlayback _playback;
    private readonly string? _userId;
    private readonly Func<bool> _hasPendingChoice;
    private readonly Func<GameStateAction, Task> _submit;
    private MatchSelection? _selection;

    /// <param name="submit">Sends a command, normally the match document handler's MakeChoice; not awaited.</param>
    public MatchInput(ResultPlayback playback, string? userId, Func<bool> hasPendingChoice, Func<GameStateAction, Task> submit)
    {
        _playback = playback ?? throw new ArgumentNullException(nameof(playback));
        _userId = userId;
        _hasPendingChoice = hasPendingChoice ?? throw new ArgumentNullException(nameof(hasPendingChoice));
        _submit = submit ?? throw new ArgumentNullException(nameof(submit));
    }

    /// <summary>The replay controls are open: they own the screen and the board takes no commands.</summary>
    public bool IsReplayOpen { get; set; }

    /// <summary>Every action asks for a confirmation; switched off, plant and unplant icons act at once.</summary>
    public bool IsConfirmModeActive { get; set; } = true;

    public TapContext Context => new(
        _playback.Shown, _userId, _playback.IsPlayingVisualChange, _hasPendingChoice(), _playback.IsAtCurrentState, IsReplayOpen);

    /// <summary>The selection on the shown state, or null before a state is shown.</summary>
    public MatchSelection? Selection
    {
        get
        {
            GameState? shown = _playback.Shown;
            if (shown is null)
            {
                return _selection = null;
            }

            if (_selection?.Shown != shown)
            {
                _selection = new MatchSelection(shown, shown.IAmPlayer1(_userId ?? string.Empty));
            }

            _selection.IsConfirmModeActive = IsConfirmModeActive;
            return _selection;
        }
    }

    public TapOutcome OnTilePressed(Position tile) => Selection?.OnTilePressed(tile, Context) ?? TapOutcome.Refused;

    /// <summary>True when the icon sent a command at once (plant or unplant without confirm mode).</summary>
    public bool OnActionIconPressed(Position tile) =>
        TapGate.AcceptsInput(Context) && Submit(Selection?.OnActionIconPressed(tile));

    public void OnCancelConfirmActionDialog() => Selection?.OnCancelConfirmActionDialog();

    public bool OnConfirmPressed() =>
        TapGate.AcceptsInput(Context) && Submit(Selection?.OnConfirmPressed());

    /// <summary>The spawn picker's confirm; the picker closes either way and a refusal reports the missing Animo.</summary>
    public SpawnOutcome OnPurchaseUnitPressed(EntityType type)
    {
        if (Selection is not { } selection || !TapGate.AcceptsInput(Context))
        {
            return new SpawnOutcome(null, false);
        }

        SpawnOutcome outcome = selection.OnPurchaseUnitPressed(type);
        Submit(outcome.Command);
        return outcome;
    }

    public bool OnEndTurnButtonPressed() => Submit(Selection?.OnEndTurnButtonPressed(Context));

    public bool OnSurrenderConfirmed() => Submit(Selection?.OnSurrenderConfirmed(Context));

    private bool Submit(GameStateAction? command)
    {
        if (command is null)
        {
            return false;
        }

        _ = _submit(command);
        return true;
    }
}
