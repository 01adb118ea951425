using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>What the replay controls read from and ask of the match screen's controller.</summary>
public interface IPlaybackController
{
    /// <summary>True while results are not being played.</summary>
    bool PlaybackIsPaused { get; }

    /// <summary>The last match record received; null before the first snapshot.</summary>
    MatchData? SubscribedMatchData { get; }

    /// <summary>The root state (the record and the whole action history); null before the match is loaded.</summary>
    GameState? InitialState { get; }

    /// <summary>The state shown on the board; null before the match is loaded.</summary>
    GameState? GetGameState();

    void Playback_TogglePausePlay();

    void Playback_GoToStart();

    void Playback_GoToPrevious();

    void Playback_GoToNext();

    void Playback_GoToEnd();
}
