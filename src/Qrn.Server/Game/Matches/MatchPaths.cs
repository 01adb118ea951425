using Qrn.Server.Documents;

namespace Qrn.Server.Game.Matches;

/// <summary>Where match documents live: skirmishes at the top level, tournament matches under their tournament.</summary>
public static class MatchPaths
{
    public const string Collection = "matches";

    /// <summary>The match named by a request; both ids must already be valid ids.</summary>
    public static DocumentPath Of(string matchId, string? tournamentId) =>
        string.IsNullOrEmpty(tournamentId)
            ? DocumentPath.Document(Collection + "/" + matchId)
            : DocumentPath.Document("tournaments/" + tournamentId + "/" + Collection + "/" + matchId);

    /// <summary>The tournament of a tournament match, or null for a skirmish.</summary>
    public static string? TournamentOf(DocumentPath match) =>
        match.Segments.Count == 4 && match.Segments[0] == "tournaments" && match.Segments[2] == Collection
            ? match.Segments[1]
            : null;

    public static bool IsMatch(DocumentPath path) =>
        (path.Segments.Count == 2 && path.Segments[0] == Collection) || TournamentOf(path) is not null;
}
