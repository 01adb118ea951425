using Qrn.Client.Services.Api;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Setup;

/// <summary>The two service calls that create a match; each answers the new match id, or null/empty when refused.</summary>
public interface IMatchSetupService
{
    Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general);

    Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body);
}

public sealed class ApiMatchSetupService(ApiCommunicator api) : IMatchSetupService
{
    public Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general) =>
        api.JoinSkirmish(username, mapId, faction, general);

    public Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body) => api.StartNextTournamentRound(body);
}
