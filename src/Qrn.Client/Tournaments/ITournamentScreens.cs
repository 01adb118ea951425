using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments;

/// <summary>The popups and scene changes the tournament screens drive; the shell draws them, tests record them.</summary>
public interface ITournamentScreens
{
    void OpenLoading(string text);

    void CloseLoading();

    /// <summary>A message with the one button "Ok"; an empty title shows none.</summary>
    void ShowMessage(string message, string title);

    /// <summary>Asks a player without an account to make one; the result says whether they now have one.</summary>
    void OpenCreateAccountPrompt(string message, Action<bool> onResult);

    void OpenNotEnoughCrystals(int crystalRequirement);

    /// <summary>Asks to confirm the entry into an open pool; confirming runs <paramref name="onConfirm"/>.</summary>
    void OpenEntryConfirmation(Tournament tournament, Action onConfirm);

    void CloseEntryConfirmation();

    /// <summary>Moves to the battle lobby and opens the entry's bracket there.</summary>
    void OpenBracketInLobby(string tournamentId, string ticketId);

    /// <summary>Opens the entry's bracket over the current screen.</summary>
    void OpenBracketHere(string tournamentId, string ticketId);

    /// <summary>Shows an invite code; <paramref name="onContinue"/> runs on its continue button, <paramref name="onClosed"/>
    /// whenever it closes, by any route.</summary>
    void ShowShareCode(string formattedCode, string title, string message, Action? onContinue, Action? onClosed);

    void SwitchToBattleLobby();

    /// <summary>Opens match setup for a tournament round; <paramref name="onMatchStarted"/> runs once the match is entered.</summary>
    void OpenMatchSettings(int mapId, string tournamentId, string ticketId, long round, Action onMatchStarted);

    /// <summary>Stores the ids of a tournament match and loads the match screen.</summary>
    void EnterMatch(string matchId, string tournamentId, string ticketId);

    void OpenPrivateTournamentFork();

    void OpenPrivateTournamentHost();

    /// <summary>The tournament's territory map, on the entry's ids.</summary>
    void OpenTerritoryMap(string tournamentId, string ticketId);
}
