using Qrn.Client.Services.Api;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments;

/// <summary>The service's answer to an entry or a creation: what it gave, or why it refused (null when it gave no reason).</summary>
public readonly record struct TournamentAnswer<T>(T? Value, string? Refusal)
    where T : struct;

/// <summary>The three calls that put a player into a tournament. The service checks and charges every one of them.</summary>
public interface ITournamentService
{
    /// <summary>The new entry ticket's id, or null when the service refused.</summary>
    Task<(string? TicketId, string? Refusal)> JoinOpenPool(string tournamentId);

    Task<TournamentAnswer<JoinPrivateTournamentResponse>> JoinPrivate(string code);

    Task<TournamentAnswer<CreatePrivateTournamentResponse>> CreatePrivate(CreatePrivateTournamentBody body);
}

public sealed class ApiTournamentService(ApiCommunicator api) : ITournamentService
{
    public async Task<(string? TicketId, string? Refusal)> JoinOpenPool(string tournamentId)
    {
        string? refusal = null;
        string? ticket = await api.JoinTournamentUnlimited(tournamentId, reason => refusal = reason);
        return (string.IsNullOrEmpty(ticket) ? null : ticket, refusal);
    }

    public async Task<TournamentAnswer<JoinPrivateTournamentResponse>> JoinPrivate(string code)
    {
        string? refusal = null;
        var reply = await api.JoinPrivateTournament(code, reason => refusal = reason);
        return new TournamentAnswer<JoinPrivateTournamentResponse>(reply, refusal);
    }

    public async Task<TournamentAnswer<CreatePrivateTournamentResponse>> CreatePrivate(CreatePrivateTournamentBody body)
    {
        string? refusal = null;
        var reply = await api.CreatePrivateTournament(body, reason => refusal = reason);
        return new TournamentAnswer<CreatePrivateTournamentResponse>(reply, refusal);
    }
}
