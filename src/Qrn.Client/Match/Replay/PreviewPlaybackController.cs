/*
 * Serves a fixed six-command match through IPlaybackController. The constructor builds the record,
 * derives the root state from it and picks the first position; the navigation methods only move
 * _shownAction, and GetGameState turns that index into a state. Toggling pause flips a flag and
 * does not advance the index.
 */
using Qrn.Client.Match.Playback;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Replay;

/// <summary>A stand-in match controller for looking at the replay controls: a real desert match whose history it
/// steps through one command at a time, with no board to animate.</summary>
public sealed class PreviewPlaybackController : IPlaybackController
{
    private readonly GameState _root;
    /// <summary>
    /// The number of commands applied, from 0 to the history length; 2 shows the state after the
    /// first scout and end turn.
    /// </summary>
    private int _shownAction;

    public PreviewPlaybackController(int shownAction)
    {
        var scout = new SpawnEntityAction { Type = EntityType.Scout, Position = new Position(-4, -1) }.Serialize();
        var enemyScout = new SpawnEntityAction { Type = EntityType.Scout, Position = new Position(4, -1) }.Serialize();
        var endTurn = new EndTurnAction().Serialize();
        // The log ends with a spawn, not an end turn, so its last turn is still ongoing.
        var record = new MatchData
        {
            MapId = (long)MapType.Desert,
            Player1Id = "preview-one",
            Player2Id = "preview-two",
            Commands = [scout, endTurn, enemyScout, endTurn, endTurn, scout],
        };
        SubscribedMatchData = record;
        _root = InitialStateProvider.GetInitialStateForMatch(record);
        // Out-of-range requests land on the nearest end: -1 becomes 0 and 9 becomes 6.
        _shownAction = Math.Clamp(shownAction, 0, record.Commands.Count);
    }

    public bool PlaybackIsPaused { get; private set; } = true;

    public MatchData? SubscribedMatchData { get; }

    public GameState? InitialState => _root;

    public GameState? GetGameState() => _root.GetStateBeforeAction(_shownAction);

    public void Playback_TogglePausePlay() => PlaybackIsPaused = !PlaybackIsPaused;

    public void Playback_GoToStart() => _shownAction = 0;

    public void Playback_GoToPrevious() => _shownAction = Math.Max(0, _shownAction - 1);

    public void Playback_GoToNext() => _shownAction = Math.Min(_root.ActionHistory.Count, _shownAction + 1);

    public void Playback_GoToEnd() => _shownAction = _root.ActionHistory.Count;
}
