/*
 * Builds the document paths under which tickets and matches are nested inside their tournament,
 * and reads a tournament id back out of a match path. Because of the nesting, a ticket or match
 * can be addressed only together with its tournament's id.
 */
using Qrn.Server.Documents;

namespace Qrn.Server.Game.Tournaments;

/// <summary>Where a tournament, its entry tickets and its matches live.</summary>
public static class TournamentPaths
{
    /// <summary>
    /// These names must stay constants, since TournamentOfMatch uses them in a list pattern.
    /// Changing one makes the code look for existing documents in another place.
    /// </summary>
    public const string Collection = "tournaments";
    public const string Tickets = "tournamententrytickets";
    public const string Matches = "matches";

    public static DocumentPath Tournament(string tournamentId) => DocumentPath.Document($"{Collection}/{tournamentId}");

    public static DocumentPath Ticket(string tournamentId, string ticketId) =>
        DocumentPath.Document($"{Collection}/{tournamentId}/{Tickets}/{ticketId}");

    public static DocumentPath TicketCollection(string tournamentId) => DocumentPath.Collection($"{Collection}/{tournamentId}/{Tickets}");

    public static DocumentPath Match(string tournamentId, string matchId) =>
        DocumentPath.Document($"{Collection}/{tournamentId}/{Matches}/{matchId}");

    public static DocumentPath MatchCollection(string tournamentId) => DocumentPath.Collection($"{Collection}/{tournamentId}/{Matches}");

    /// <summary>The tournament id of a path "tournaments/{tid}/matches/{mid}", or null for any other path.</summary>
    public static string? TournamentOfMatch(DocumentPath match) =>
        match.Segments is [Collection, var tournamentId, Matches, _] ? tournamentId : null;
}
