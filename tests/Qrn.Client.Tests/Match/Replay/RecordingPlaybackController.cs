using Qrn.Client.Match.Playback;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Replay;

/// <summary>A controller over a real match that records what the replay controls ask of it; the test moves the
/// shown state itself.</summary>
internal sealed class RecordingPlaybackController : IPlaybackController
{
    private GameState? _shown;

    public RecordingPlaybackController(params string[] commands)
    {
        SubscribedMatchData = new MatchData { MapId = (long)MapType.Desert, Player1Id = "p1", Player2Id = "p2", Commands = [.. commands] };
        InitialState = InitialStateProvider.GetInitialStateForMatch(SubscribedMatchData);
        ShowAction(int.MaxValue);
    }

    public List<string> Calls { get; } = [];

    public bool PlaybackIsPaused { get; set; } = true;

    public MatchData? SubscribedMatchData { get; set; }

    public GameState? InitialState { get; set; }

    public GameState? GetGameState() => _shown;

    /// <summary>Shows the state after that many commands (the latest past the end).</summary>
    public void ShowAction(int actions) => _shown = InitialState?.GetStateBeforeAction(actions);

    public void Playback_TogglePausePlay()
    {
        Calls.Add(nameof(Playback_TogglePausePlay));
        PlaybackIsPaused = !PlaybackIsPaused;
    }

    public void Playback_GoToStart() => Calls.Add(nameof(Playback_GoToStart));

    public void Playback_GoToPrevious() => Calls.Add(nameof(Playback_GoToPrevious));

    public void Playback_GoToNext() => Calls.Add(nameof(Playback_GoToNext));

    public void Playback_GoToEnd() => Calls.Add(nameof(Playback_GoToEnd));
}
