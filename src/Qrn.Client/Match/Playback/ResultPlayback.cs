using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>
/// Plays command results one at a time and moves the shown state through the match for the replay controls.
/// A result's new state is shown the moment it starts; its animation then catches the bodies up.
/// </summary>
public sealed class ResultPlayback
{
    private readonly IResultAnimator _animator;
    private readonly EngineLog _log;
    private readonly Queue<PushActionResult> _pendingActionQueue = new();
    private CancellationTokenSource? _playbackCts;

    // Each started result gets a number; only the current one may clear the playing flags when it ends, so a
    // result cancelled by a jump cannot end the next one's turn.
    private int _generation;

    // Play in the replay controls: once the recorded results have all played, playback pauses again.
    private bool _replaying;

    public ResultPlayback(IResultAnimator animator, EngineLog log)
    {
        _animator = animator ?? throw new ArgumentNullException(nameof(animator));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>A state was shown at once (a jump); the board redraws it from scratch.</summary>
    public event Action<GameState>? StateLoaded;

    /// <summary>Playback stopped: whatever the bodies were animating stops where it is.</summary>
    public event Action? Stopped;

    /// <summary>A result finished playing; fog and tile owners are recomputed for the shown state.</summary>
    public event Action<GameState>? ResultPlayed;

    /// <summary>The root of the match: the record and the whole action history. Null until the match is loaded.</summary>
    public GameState? InitialState { get; private set; }

    public GameState? Shown { get; private set; }

    public bool PlaybackIsPaused { get; private set; } = true;

    public bool IsPlayingVisualChange { get; private set; }

    public PushActionResult? CurrentPlayback { get; private set; }

    public int QueuedCount => _pendingActionQueue.Count;

    public bool IsAtCurrentState =>
        !IsPlayingVisualChange && Shown is not null && InitialState is not null
        && Shown.CurrentActionId == InitialState.ActionHistory.Count;

    /// <summary>Takes the match root once it is built; commands that came before are already in it.</summary>
    public void Attach(GameState root)
    {
        ArgumentNullException.ThrowIfNull(root);
        InitialState = root.InitialState;
    }

    /// <summary>
    /// A command appended to the match document. It is played when the view follows the match: a result is playing
    /// or waiting, or the shown state is exactly the one the command applies to. Otherwise (an older state in replay)
    /// it stays in the history until the view returns to the end.
    /// </summary>
    public void OnCommandReceived(GameStateAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (InitialState is null)
        {
            // The root is built later from the latest match record, which already holds this command.
            return;
        }

        _log.Info("Received new action " + action.Serialize());
        int appliedBefore = InitialState.ActionHistory.Count;
        PushActionResult result = InitialState.MakeChoice(action);
        bool follows = CurrentPlayback is not null || _pendingActionQueue.Count > 0
            || (Shown is not null && Shown.CurrentActionId == appliedBefore);
        if (follows)
        {
            PlaybackIsPaused = false;
            _pendingActionQueue.Enqueue(result);
            UpdatePendingActionResultQueue();
        }
    }

    /// <summary>Results play again as they arrive (the replay controls closed on the latest state).</summary>
    public void Resume()
    {
        PlaybackIsPaused = false;
        UpdatePendingActionResultQueue();
    }

    /// <summary>Run each frame: starts the next result when not paused and nothing is playing.</summary>
    public void UpdatePendingActionResultQueue()
    {
        if (!PlaybackIsPaused && CurrentPlayback is null && _pendingActionQueue.Count > 0)
        {
            _ = ProcessNextQueuedActionResult();
        }
    }

    private async Task ProcessNextQueuedActionResult()
    {
        PushActionResult result = _pendingActionQueue.Dequeue();
        int generation = ++_generation;
        _playbackCts?.Dispose();
        var cts = new CancellationTokenSource();
        _playbackCts = cts;
        CurrentPlayback = result;
        IsPlayingVisualChange = true;
        Shown = result.NewGameState;
        try
        {
            await _animator.Animate(result, cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // A broken result must not freeze the board: log it, show its state as it is and go on.
            _log.Error("Playing a command result failed: " + e);
        }

        if (generation != _generation)
        {
            return;
        }

        CurrentPlayback = null;
        IsPlayingVisualChange = false;
        ResultPlayed?.Invoke(result.NewGameState);
        UpdatePendingActionResultQueue();
        if (_replaying && CurrentPlayback is null && _pendingActionQueue.Count == 0)
        {
            // The replay reached the latest state: nothing is playing, so the controls offer play again.
            _replaying = false;
            PlaybackIsPaused = true;
        }
    }

    /// <summary>Shows a state at once, stopping whatever was playing.</summary>
    public void LoadState(GameState target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Shown is not null)
        {
            Playback_Stop();
        }

        Shown = target;
        StateLoaded?.Invoke(target);
    }

    public void Playback_Stop()
    {
        _generation++;
        _replaying = false;
        _playbackCts?.Cancel();
        CurrentPlayback = null;
        _pendingActionQueue.Clear();
        PlaybackIsPaused = true;
        IsPlayingVisualChange = false;
        Stopped?.Invoke();
    }

    public void Playback_GoToEnd()
    {
        Playback_Stop();
        LoadState(Root.GetLatestState());
    }

    public void Playback_GoToStart()
    {
        Playback_Stop();
        LoadState(Root.GetInitialState());
    }

    public void Playback_GoToNext()
    {
        Playback_Stop();
        int shownTurn = ShownState.CurrentTurnNumber;
        LoadState(Root.TotalCompletedTurns < shownTurn + 1 ? Root.GetLatestState() : Root.GetStateAtTurn(shownTurn + 1));
    }

    /// <summary>
    /// Back to the start of the shown turn when in the middle of the latest one, else to the start of the turn before.
    /// A forfeit ends a turn as an end turn does, so neither leaves Previous stuck on the latest state.
    /// </summary>
    public void Playback_GoToPrevious()
    {
        int shownTurn = ShownState.CurrentTurnNumber;
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Playback - PreviousTurn: {shownTurn}"));
        Playback_Stop();
        IReadOnlyList<PushActionResult> history = Root.ActionHistory;
        bool atLatest = ShownState.CurrentActionId == history.Count;
        bool lastEndedTurn = history.Count == 0 || history[^1].Action is EndTurnAction;
        LoadState(atLatest && !lastEndedTurn
            ? Root.GetStateAtTurn(shownTurn)
            : Root.GetStateAtTurn(Math.Max(0, shownTurn - 1)));
    }

    public void Playback_TogglePausePlay()
    {
        PlaybackIsPaused = !PlaybackIsPaused;
        if (!PlaybackIsPaused)
        {
            IReadOnlyList<PushActionResult> history = Root.ActionHistory;
            for (int i = ShownState.CurrentActionId; i < history.Count; i++)
            {
                _pendingActionQueue.Enqueue(history[i]);
            }

            // Already at the latest state: there is nothing to play, so playback stays paused.
            _replaying = _pendingActionQueue.Count > 0 || CurrentPlayback is not null;
            PlaybackIsPaused = !_replaying;
            UpdatePendingActionResultQueue();
            return;
        }

        int shownAction = ShownState.CurrentActionId;
        Playback_Stop();
        LoadState(Root.GetStateBeforeAction(shownAction));
    }

    private GameState Root => InitialState ?? throw new InvalidOperationException("The match is not loaded yet.");

    private GameState ShownState => Shown ?? throw new InvalidOperationException("No state is shown yet.");
}
