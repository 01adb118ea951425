/*
 * Stands in for the match screen and for the handler that plays visual nodes, turning most
 * requests into short texts in one list. Tests search that list for exact texts, prefixes and
 * order, while played nodes, shown states and end popups go into typed lists. Opening the playback
 * dialog stores the controller's callback, and closing it runs that callback, so a test can act as
 * the player who dismisses it.
 */
using Qrn.Client.Match;
using Qrn.Client.Match.Controller;
using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Selection;
using Qrn.Client.Services.Match;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Controller;

/// <summary>A match screen that draws nothing and remembers what the controller asked of it.</summary>
internal sealed class RecordingMatchView : IMatchView, IVisualNodeHandler
{
    /// <summary>
    /// Tests match these texts literally, including booleans written as True or False, so changing
    /// a wording here breaks them.
    /// </summary>
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Holds the state objects as handed in; the texts in Calls keep the action id as it was at the
    /// time of the call.
    /// </summary>
    public List<GameState> ShownStates { get; } = [];
    public List<VisualChangeActionType> PlayedNodes { get; } = [];
    public List<bool> EndPopups { get; } = [];
    public Action? PlaybackClosed { get; private set; }

    /// <summary>How long a node plays on this board (at once unless set).</summary>
    public Func<VisualChangeAction, Task>? Playing { get; set; }

    public bool IsPlaybackDialogOpen { get; private set; }

    public void Initialize(MatchData record, bool iAmPlayer1, MatchDataHandler handler) =>
        Calls.Add("Initialize map " + record.MapId + (iAmPlayer1 ? " as player 1" : " as player 2"));

    public void ShowState(GameState state, bool iAmPlayer1, string? opponentName, bool isMyTurn)
    {
        ShownStates.Add(state);
        Calls.Add("ShowState " + state.CurrentActionId + " vs " + (opponentName ?? "nobody") + (isMyTurn ? " my turn" : " their turn"));
    }

    public void StopAllAnimations() => Calls.Add("Stop animations");

    public void UpdateFogAndOwners(GameState state) => Calls.Add("Fog " + state.CurrentActionId);

    public void ShowSelection(MatchSelection? selection, TapOutcome outcome) => Calls.Add("Selection " + outcome);

    public void ShowSpawnPicker(bool show) => Calls.Add("Picker " + show);

    public void SetEndTurnInteractable(bool isMyTurn) => Calls.Add("EndTurnButton " + isMyTurn);

    public void SetOpponent(string? opponentName, bool isMyTurn) => Calls.Add("Opponent " + (opponentName ?? "nobody"));

    public void ShowMatchOver(string? opponentName, bool weWon) => Calls.Add("Match over " + (weWon ? "won" : "lost"));

    public void ShowPlayerName(GameState root, string? userId, string? username) => Calls.Add("Name plate " + username);

    public void ShowGameMenu(bool show) => Calls.Add("Menu " + show);

    /// <summary>
    /// Returning itself puts played nodes and screen calls into the same recorder.
    /// </summary>
    public IVisualNodeHandler CreateNodeHandler(GameManager controller) => this;

    public Task Play(VisualChangeAction node, GameState shown, CancellationToken token)
    {
        // Recorded before the playing time starts, so a node is listed here even while its task is
        // still running.
        PlayedNodes.Add(node.ActionType);
        return Playing?.Invoke(node) ?? Task.CompletedTask;
    }

    public void OpenPlaybackDialog(IPlaybackController controller, bool requestConfirmation, bool isMyActions, Action onClosed)
    {
        IsPlaybackDialogOpen = true;
        PlaybackClosed = onClosed;
        Calls.Add("Replay offer " + (isMyActions ? "mine" : "theirs"));
    }

    public void ClosePlaybackDialog()
    {
        // The flag drops before the callback runs, so a controller that asks during the callback
        // finds the dialog closed.
        IsPlaybackDialogOpen = false;
        PlaybackClosed?.Invoke();
    }

    public void OpenEndPopup(bool weWon, Tournament? tournament, TournamentEntryTicket? ticket) => EndPopups.Add(weWon);

    public void ShowAnimoWarning() => Calls.Add("Animo warning");
}
