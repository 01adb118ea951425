/*
 * Draws a tournament's opening seats on a territory map and keeps the map current through live
 * database listeners. Start registers them, and their callbacks store the latest seat list, entry
 * ticket and unfinished matches in fields. Refresh then takes the stored seat list, or builds data
 * of the same form from the ticket's bracket, and passes it to UpdateTerritoryOwners, which fills
 * Owners and the view. The match callback also sets the match id that JoinNextMatch needs. Dispose
 * ends the listening.
 */
using Qrn.Backend.Database;
using Qrn.Client.Tournaments.Bracket;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Map;

/// <summary>What the territory map is drawn on: four territories and the join-battle button.</summary>
public interface ITerritoryMapView
{
    /// <summary>The player's own territories are revealed, the others obscured.</summary>
    void ShowTerritory(int territoryId, string ownerId, string ownerName, bool revealed);

    /// <summary>
    /// Called again for each non-empty match snapshot, so an implementation must accept repeated
    /// calls.
    /// </summary>
    void ShowJoinBattleButton();
}

/// <summary>
/// A tournament's first two duels as four territories: each seat owns one, and a first-round winner takes the
/// loser's as well. The seats come from the tournament's own seat list where it has one, else from the player's
/// bracket. The join-battle button appears once the player has an unfinished match in the tournament.
/// </summary>
public sealed class TournamentMapManager(TournamentServices services, ITerritoryMapView view, ITournamentScreens screens) : IDisposable
{
    public const int TerritoryCount = 4;
    public const string WaitingOwner = "waiting";
    public const string WaitingName = "Waiting...";

    private readonly List<IListenerRegistration> _listeners = [];
    /// <summary>
    /// Null unless the last tournament document read had at least one player; null sends Refresh to
    /// the bracket instead.
    /// </summary>
    private TournamentData? _seatList;
    private TournamentEntryTicket? _ticket;
    /// <summary>
    /// Ids taken from the player's unfinished round 2 matches; FromBracket counts them as
    /// first-round winners even before the ticket's history shows a second round.
    /// </summary>
    private string[] _secondRoundPlayers = [];

    public string TournamentId { get; private set; } = "";
    public string TicketId { get; private set; } = "";
    public string? CurrentMatchId { get; private set; }
    /// <summary>
    /// Indexed by territory id. Entries are null until the first UpdateTerritoryOwners, then hold a
    /// player id or WaitingOwner.
    /// </summary>
    public string[] Owners { get; } = new string[TerritoryCount];

    private string? Me => services.Player.UserId;

    /// <summary>
    /// Null ids become empty strings. Without a tournament id or a user nothing is listened to, and
    /// without a ticket id just the ticket listener is left out. Each call adds listeners to the
    /// list, so call it once before Dispose.
    /// </summary>
    public void Start(string? tournamentId, string? ticketId)
    {
        services.Log.Info("Tournaments " + tournamentId + "   " + ticketId);
        TournamentId = tournamentId ?? "";
        TicketId = ticketId ?? "";
        if (TournamentId.Length == 0 || string.IsNullOrEmpty(Me))
            return;
        var tournaments = CollectionPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA);
        // Filtering on the document id gives at most one document, which is why UpdateMap reads
        // just the first.
        _listeners.Add(services.Database.ListenQuery(Query.InCollection(tournaments).Filtered(Filter.DocumentIdIs(TournamentId)), UpdateMap,
            e => services.Log.Error("Tournament map failed: " + e.Message)));
        var tournamentPath = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, TournamentId);
        if (TicketId.Length > 0)
            _listeners.Add(services.Database.ListenDocument(tournamentPath.Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document(TicketId), UpdateTicket));
        _listeners.Add(services.Database.ListenQuery(UnfinishedMatches(tournamentPath, Me!), UpdateJoinBattleButton,
            e => services.Log.Error("Tournament matches failed: " + e.Message)));
    }

    /// <summary>The player's matches in the tournament that have no winner, on the keys the documents store.</summary>
    public static Query UnfinishedMatches(DocumentPath tournament, string me) =>
        Query.InCollection(tournament.Collection(Settings.COLLECTIONS_MATCH_DATA)).Filtered(Filter.And(
            Filter.Or(Filter.EqualTo("WinningPlayerId", ""), Filter.EqualTo("WinningPlayerId", null)),
            Filter.Or(Filter.EqualTo("Player1Id", me), Filter.EqualTo("Player2Id", me))));

    public void Dispose()
    {
        foreach (var listener in _listeners)
            listener.Dispose();
        _listeners.Clear();
    }

    public void UpdateMap(QuerySnapshot snapshot)
    {
        services.Log.Info("Updating map for tournament " + TournamentId + "   " + snapshot.Documents.Count);
        if (snapshot.Documents.Count == 0)
            return;
        try
        {
            var data = snapshot.Documents[0].ToDocumentData<TournamentData>();
            // A missing or empty player array is stored as null, so that the bracket supplies the
            // seats rather than four waiting territories.
            _seatList = data.players is { Length: > 0 } ? data : null;
        }
        catch (DocumentConversionException e)
        {
            services.Log.Error("Unreadable tournament " + snapshot.Documents[0].Id + ": " + e.Message);
            _seatList = null;
        }

        _ = Refresh();
    }

    public void UpdateTicket(DocumentSnapshot snapshot)
    {
        try
        {
            _ticket = snapshot.Exists ? snapshot.ToDocumentData<TournamentEntryTicket>() : null;
        }
        catch (DocumentConversionException e)
        {
            services.Log.Error("Unreadable ticket " + snapshot.Id + ": " + e.Message);
            _ticket = null;
        }

        _ = Refresh();
    }

    /// <summary>Keeps the ids of the player's unfinished match, so that joining enters that match and no other.</summary>
    public void UpdateJoinBattleButton(QuerySnapshot snapshot)
    {
        if (snapshot.Documents.Count == 0)
            return;
        services.Log.Info("******* Got tournament => match snapshot " + snapshot.Documents[0].Id);
        CurrentMatchId = snapshot.Documents[0].Id;
        view.ShowJoinBattleButton();
        // A second-round match is played by two first-round winners.
        _secondRoundPlayers = [.. snapshot.Documents.Select(Read).OfType<MatchData>().Where(m => m.TournamentRound == 2)
            .SelectMany(m => new[] { m.Player1Id, m.Player2Id }).OfType<string>().Where(id => id.Length > 0)];
        // A redraw is needed here because new second-round players can change the winners worked
        // out from the bracket.
        if (_secondRoundPlayers.Length > 0)
            _ = Refresh();
    }

    /// <summary>
    /// Returns null for an unreadable match, which the caller's OfType drops, so the other matches
    /// still count.
    /// </summary>
    private MatchData? Read(DocumentSnapshot document)
    {
        try
        {
            return document.ToDocumentData<MatchData>();
        }
        catch (DocumentConversionException e)
        {
            services.Log.Error("Unreadable match " + document.Id + ": " + e.Message);
            return null;
        }
    }

    public void JoinNextMatch()
    {
        if (CurrentMatchId is { } matchId)
            screens.EnterMatch(matchId, TournamentId, TicketId);
    }

    /// <summary>Every seat's territory, then the first-round winners take their pair's second territory.</summary>
    public void UpdateTerritoryOwners(TournamentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var players = data.players ?? [];
        var names = data.playerNames ?? [];
        // With three players, territories 0 to 2 get owners here and the next loop marks 3 as
        // waiting. A seat without a name shows "?".
        for (int i = 0; i < Math.Min(players.Length, TerritoryCount); i++)
            SetTerritoryOwner(i, players[i], i < names.Length ? names[i] : "?");
        for (int t = Math.Min(players.Length, TerritoryCount); t < TerritoryCount; t++)
            SetTerritoryOwner(t, WaitingOwner, WaitingName);
        var winners = data.matchWinnersRound1 ?? [];
        // Seats pair up as 0 with 1 and 2 with 3; a pair lacking its second player is passed over.
        // If players[1] is a winner, seat is 1 and territories 0 and 1 both go to that player,
        // overwriting the owners set above.
        for (int j = 0; j + 1 < Math.Min(players.Length, TerritoryCount); j += 2)
        {
            int seat = winners.Contains(players[j]) ? j : winners.Contains(players[j + 1]) ? j + 1 : -1;
            if (seat < 0)
                continue;
            string name = seat < names.Length ? names[seat] : "?";
            SetTerritoryOwner(j, players[seat], name);
            SetTerritoryOwner(j + 1, players[seat], name);
        }
    }

    private void SetTerritoryOwner(int territoryId, string playerId, string playerName)
    {
        Owners[territoryId] = playerId;
        view.ShowTerritory(territoryId, playerId, playerName, playerId == Me);
    }

    private async Task Refresh()
    {
        var data = _seatList ?? await FromBracket();
        UpdateTerritoryOwners(data);
    }

    /// <summary>The seats of the bracket's first two duels and the winners the next round shows.</summary>
    private async Task<TournamentData> FromBracket()
    {
        var rounds = BracketHistory.Split(_ticket?.History);
        var players = new List<string>();
        if (rounds.Count > 0)
        {
            // Two duels of two players give at most four seats, matching TerritoryCount.
            foreach (var duel in rounds[0].Take(2))
            {
                if (!string.IsNullOrEmpty(duel.Player1Id)) players.Add(duel.Player1Id);
                if (!string.IsNullOrEmpty(duel.Player2Id)) players.Add(duel.Player2Id);
            }
        }
        else if (!string.IsNullOrEmpty(Me) && _ticket is not null)
        {
            // A ticket without any rounds yet still places the player, alone on territory 0.
            players.Add(Me);
        }

        // Whoever appears in the second round must have won in the first. Duplicates do no harm,
        // since the list is just searched for seat ids.
        string[] winners = [.. (rounds.Count > 1 ? rounds[1].SelectMany(d => new[] { d.Player1Id, d.Player2Id }).OfType<string>() : []), .. _secondRoundPlayers];
        // The lookups run together, and WhenAll returns results in input order, so each name keeps
        // its player's index.
        var names = await Task.WhenAll(players.Select(async id =>
        {
            try
            {
                return await services.PublicData(id) is { Username: { Length: > 0 } name } ? name : "?";
            }
            catch (Exception)
            {
                // A failed lookup costs one name; if it escaped, WhenAll would fail and the map
                // would not be redrawn.
                return "?";
            }
        }));
        return new TournamentData { players = [.. players], playerNames = names, matchWinnersRound1 = winners };
    }
}
