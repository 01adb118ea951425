using Qrn.Client.Lobby.Rows;

namespace Qrn.Client.Lobby;

/// <summary>What the lobby's lists are drawn on: each call replaces one list entirely.</summary>
public interface IBattleLobbyView
{
    void ShowRows(MatchRowType type, MatchRowLayout layout);
}
