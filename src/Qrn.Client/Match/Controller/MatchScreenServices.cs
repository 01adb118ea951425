using Qrn.Client.Services.Analytics;
using Qrn.Client.Services.Match;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.Controller;

/// <summary>What the match screen needs from the run: the live match document, the players and the service.</summary>
/// <param name="CurrentMatch">The match in play as the application object holds it.</param>
/// <param name="CreateMatchDataHandler">A handler for (match id, tournament id, entry-ticket id).</param>
/// <param name="CurrentUserId">The signed-in user's id, or null.</param>
/// <param name="GetPublicDataForUser">Another player's public record; null for an empty id, "Unknown" when missing.</param>
/// <param name="ViewOutcome">Marks the outcome of a finished match as seen.</param>
public sealed record MatchScreenServices(
    Func<CurrentMatchIds> CurrentMatch,
    Func<string, string?, string?, MatchDataHandler> CreateMatchDataHandler,
    Func<string?> CurrentUserId,
    Func<string?, Task<UserPublicData?>> GetPublicDataForUser,
    Func<ViewOutcomeBody, Task<bool>> ViewOutcome,
    AnalyticsEvents? Analytics);

/// <summary>The match, tournament and entry ticket a match screen opens (the last two only for a tournament round).</summary>
public readonly record struct CurrentMatchIds(string? MatchId, string? TournamentId, string? TournamentTicketId);
