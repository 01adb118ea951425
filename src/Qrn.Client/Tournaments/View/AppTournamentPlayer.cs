using Qrn.Client.Shell;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>The signed-in player as the application object knows them.</summary>
public sealed class AppTournamentPlayer : ITournamentPlayer
{
    public string? UserId => App.Instance?.AuthManager?.UserId;

    public bool IsLoggedIn => App.Instance?.AuthManager?.IsLoggedIn == true;

    public UserPrivateData? PrivateData => App.Instance?.UserManager?.UserPrivateData;
}
