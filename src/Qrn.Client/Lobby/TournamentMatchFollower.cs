using Qrn.Backend.Database;
using Qrn.Client.Lobby.Rows;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Lobby;

/// <summary>
/// Keeps one tournament row's match live. A deleted or unreadable match document leaves the row without a
/// match rather than failing inside the listener; the ticket and tournament are kept as they were read.
/// </summary>
public sealed class TournamentMatchFollower : IDisposable
{
    private readonly IListenerRegistration? _matchListener;

    public TournamentMatchFollower(IDocumentDatabase database, MatchRow row, string? me, Action<MatchRow> onUpdated, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(onUpdated);
        if (MatchRowPresenter.ShownMatch(row, me)?.GetId() is not { } matchId || row.Tournament?.GetId() is not { } tournamentId)
        {
            return;
        }

        var path = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, tournamentId)
            .Collection(Settings.COLLECTIONS_MATCH_DATA).Document(matchId);
        _matchListener = database.ListenDocument(path, snapshot => onUpdated(row with { Match = Read(snapshot, log) }));
    }

    public bool IsFollowing => _matchListener is not null;

    public void Dispose() => _matchListener?.Dispose();

    private static MatchData? Read(DocumentSnapshot snapshot, EngineLog log)
    {
        if (!snapshot.Exists)
        {
            return null;
        }

        try
        {
            return snapshot.ToDocumentData<MatchData>();
        }
        catch (DocumentConversionException e)
        {
            log.Error("Unreadable match " + snapshot.Id + ": " + e.Message);
            return null;
        }
    }
}
