using Qrn.Backend.Database;
using Qrn.Client.Lobby.Rows;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Lobby;

/// <summary>
/// Keeps the lobby's two lists live: my skirmishes and my tournament entries. Every snapshot rebuilds its list;
/// a newer ticket snapshot cancels the tournament reads still running for the older one.
/// Callbacks and reads all continue on the main thread.
/// </summary>
public sealed class BattleLobbyManager(IDocumentDatabase database, string? me, IBattleLobbyView view, EngineLog log) : IDisposable
{
    private IListenerRegistration? _skirmishListener;
    private IListenerRegistration? _tournamentListener;
    private CancellationTokenSource? _tournamentCts;

    public IReadOnlyList<MatchData> SkirmishData { get; private set; } = [];

    /// <summary>The tournament load of the latest ticket snapshot; done when its list is shown or dropped.</summary>
    public Task TournamentLoad { get; private set; } = Task.CompletedTask;

    public bool IsListening => _skirmishListener is not null;

    public void Start()
    {
        if (IsListening || string.IsNullOrEmpty(me))
        {
            return;
        }

        _skirmishListener = database.ListenQuery(LobbyQueries.Skirmishes(me), UpdateSkirmishes, e => log.Error("Skirmish list failed: " + e.Message));
        _tournamentListener = database.ListenQuery(LobbyQueries.EntryTickets(me), UpdateTournaments, e => log.Error("Tournament list failed: " + e.Message));
    }

    public void Stop()
    {
        _skirmishListener?.Dispose();
        _skirmishListener = null;
        _tournamentListener?.Dispose();
        _tournamentListener = null;
        _tournamentCts?.Cancel();
        _tournamentCts?.Dispose();
        _tournamentCts = null;
    }

    public void Dispose() => Stop();

    public void UpdateSkirmishes(QuerySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        log.Info("Got data back " + snapshot.Documents.Count);
        var matches = new List<MatchData>();
        foreach (var document in snapshot.Documents)
        {
            log.Info("Got document " + document.Id);
            // One unreadable match must not hide the others.
            try
            {
                matches.Add(document.ToDocumentData<MatchData>());
            }
            catch (DocumentConversionException e)
            {
                log.Error("Skipped match " + document.Id + ": " + e.Message);
            }
        }

        SkirmishData = matches;
        LoadMatchRowsData(matches.Select(MatchRow.Skirmish), MatchRowType.Skirmish);
    }

    public void UpdateTournaments(QuerySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        log.Info("Got data back " + snapshot.Documents.Count);
        _tournamentCts?.Cancel();
        _tournamentCts?.Dispose();
        _tournamentCts = new CancellationTokenSource();
        TournamentLoad = LoadTournamentRows(snapshot.Documents, _tournamentCts.Token);
    }

    /// <summary>
    /// The row of one ticket: its tournament and, when the ticket names one that exists, its latest match.
    /// Null when the ticket or its tournament cannot be read, so that one bad entry drops only its own row.
    /// </summary>
    public async Task<MatchRow?> LoadTournamentData(DocumentSnapshot ticketDocument, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(ticketDocument);
        try
        {
            var ticket = ticketDocument.ToDocumentData<TournamentEntryTicket>();
            var tournamentPath = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, ticket.TournamentId ?? "");
            var tournamentDocument = await database.GetAsync(tournamentPath, cancellationToken);
            if (!tournamentDocument.Exists)
            {
                log.Warning("Tournament " + ticket.TournamentId + " of ticket " + ticketDocument.Id + " does not exist");
                return null;
            }

            var tournament = tournamentDocument.ToDocumentData<Tournament>();
            MatchData? match = null;
            if (ticket.MatchIds is { Count: > 0 } matchIds)
            {
                var matchPath = tournamentPath.Collection(Settings.COLLECTIONS_MATCH_DATA).Document(matchIds[^1]);
                var matchDocument = await database.GetAsync(matchPath, cancellationToken);
                if (matchDocument.Exists)
                {
                    match = matchDocument.ToDocumentData<MatchData>();
                }
            }

            return new MatchRow(match, tournament, ticket);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.Error("Skipped tournament entry " + ticketDocument.Id + ": " + e.Message);
            return null;
        }
    }

    private async Task LoadTournamentRows(IReadOnlyList<DocumentSnapshot> tickets, CancellationToken cancellationToken)
    {
        var loads = tickets.Select(t => LoadTournamentData(t, cancellationToken)).ToList();
        MatchRow?[] rows;
        try
        {
            rows = await Task.WhenAll(loads);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        LoadMatchRowsData(rows.OfType<MatchRow>(), MatchRowType.Tournament);
    }

    private void LoadMatchRowsData(IEnumerable<MatchRow> rows, MatchRowType type) =>
        view.ShowRows(type, MatchRowRules.Arrange(rows, me));
}
