using Qrn.Backend.Database;
using Qrn.Shared.Records;

namespace Qrn.Client.Lobby;

/// <summary>The two live queries the lobby lists come from. Keys are spelled exactly as the documents store them.</summary>
public static class LobbyQueries
{
    /// <summary>My skirmishes (top-level matches only) that have no winner or whose outcome I have not viewed.</summary>
    public static Query Skirmishes(string me)
    {
        ArgumentException.ThrowIfNullOrEmpty(me);
        var noWinner = Filter.Or(Filter.EqualTo("WinningPlayerId", ""), Filter.EqualTo("WinningPlayerId", null));
        var outcomeUnseen = Filter.Or(
            Filter.And(Filter.EqualTo("Player1Id", me), Filter.EqualTo("Player1ViewedOutcome", false)),
            Filter.And(Filter.EqualTo("Player2Id", me), Filter.EqualTo("Player2ViewedOutcome", false)));
        var mine = Filter.Or(Filter.EqualTo("Player1Id", me), Filter.EqualTo("Player2Id", me));
        return Query.InCollection(CollectionPath.Of(Settings.COLLECTIONS_MATCH_DATA))
            .Filtered(Filter.And(Filter.Or(noWinner, outcomeUnseen), mine));
    }

    /// <summary>My entry tickets in every tournament until I have viewed their final outcome.</summary>
    public static Query EntryTickets(string me)
    {
        ArgumentException.ThrowIfNullOrEmpty(me);
        return Query.InCollectionGroup(Settings.COLLECTIONS_ENTRY_TICKETS)
            .Filtered(Filter.And(Filter.EqualTo("UserId", me), Filter.EqualTo("HasViewedOutcome", false)));
    }
}
