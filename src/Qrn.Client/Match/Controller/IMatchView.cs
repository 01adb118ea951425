using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Selection;
using Qrn.Client.Services.Match;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Controller;

/// <summary>
/// The drawn side of the match screen as the controller drives it: the board with its bodies, the HUD, the picker
/// and the dialogs. The controller decides; the view only shows.
/// </summary>
public interface IMatchView
{
    /// <summary>Builds the board of the map and fills the side-dependent widgets (picker, surrender button).</summary>
    void Initialize(MatchData record, bool iAmPlayer1, MatchDataHandler handler);

    /// <summary>Redraws the board from scratch for a state shown at once.</summary>
    void ShowState(GameState state, bool iAmPlayer1, string? opponentName, bool isMyTurn);

    /// <summary>Stops the bodies' glides where they are, without finishing them.</summary>
    void StopAllAnimations();

    /// <summary>Fog and tile owners after a result has played.</summary>
    void UpdateFogAndOwners(GameState state);

    /// <summary>Marks, icons, the unit info box and banner of the current selection (none when null).</summary>
    void ShowSelection(MatchSelection? selection, TapOutcome outcome);

    void ShowSpawnPicker(bool show);

    void SetEndTurnInteractable(bool isMyTurn);

    void SetOpponent(string? opponentName, bool isMyTurn);

    /// <summary>The opponent's avatar in the banner; null or empty while nobody has joined.</summary>
    void SetOpponentAvatar(string? opponentId)
    {
    }

    /// <summary>The opponent's banner once the match is over: who won, nobody playing.</summary>
    void ShowMatchOver(string? opponentName, bool weWon);

    /// <summary>The signed-in player's name plate, in the colour of the side played.</summary>
    void ShowPlayerName(GameState root, string? userId, string? username);

    void ShowGameMenu(bool show);

    /// <summary>Plays each node of a result's tree on the board.</summary>
    IVisualNodeHandler CreateNodeHandler(GameManager controller);

    bool IsPlaybackDialogOpen { get; }

    void OpenPlaybackDialog(IPlaybackController controller, bool requestConfirmation, bool isMyActions, Action onClosed);

    void ClosePlaybackDialog();

    void OpenEndPopup(bool weWon, Tournament? tournament, TournamentEntryTicket? ticket);

    void ShowAnimoWarning();
}
