namespace Qrn.Client.Lobby.Setup;

/// <summary>The popups and the scene change a match setup drives.</summary>
public interface IMatchSetupScreens
{
    void OpenFindingOpponent();

    void CloseFindingOpponent();

    /// <summary>The "Failed To Create Match" message with its "Ok" button.</summary>
    void ShowFailure();

    /// <summary>Stores the ids of the new match for the match screen and loads it.</summary>
    void EnterMatch(string matchId, string? tournamentId, string? ticketId);
}
