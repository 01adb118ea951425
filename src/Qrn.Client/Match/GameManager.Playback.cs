/*
 * Forwards the replay controls to the current playback. Navigation passes through WhenLoaded,
 * while stopping needs only a playback to exist.
 */
namespace Qrn.Client.Match;

/// <summary>Replay navigation for the replay controls; the playback decides, the board follows its events.</summary>
public sealed partial class GameManager
{
    public void Playback_Stop() => _playback?.Playback_Stop();

    public void Playback_GoToEnd() => WhenLoaded(p => p.Playback_GoToEnd());

    public void Playback_GoToStart() => WhenLoaded(p => p.Playback_GoToStart());

    public void Playback_GoToNext() => WhenLoaded(p => p.Playback_GoToNext());

    public void Playback_GoToPrevious() => WhenLoaded(p => p.Playback_GoToPrevious());

    public void Playback_TogglePausePlay() => WhenLoaded(p => p.Playback_TogglePausePlay());

    private void WhenLoaded(Action<Playback.ResultPlayback> navigate)
    {
        // Both the root state and a shown state must exist; until then a press is dropped, not
        // queued for later.
        if (_playback is { InitialState: not null, Shown: not null } playback)
            navigate(playback);
    }
}
