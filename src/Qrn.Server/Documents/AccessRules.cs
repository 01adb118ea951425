using System.Text.RegularExpressions;

namespace Qrn.Server.Documents;

/// <summary>
/// Who may read which document. Only reads exist: nobody writes through the API. Rules that depend on a
/// document's content let every signed-in user learn that a document of an allowed collection is missing.
/// </summary>
public static partial class AccessRules
{
    public static bool CanRead(string uid, DocumentSnapshot document)
    {
        var s = document.Path.Segments;
        return (s.Count, s[0]) switch
        {
            (2, "userprivatedata") => s[1] == uid,
            (4, "userprivatedata") => s[1] == uid && s[2] == "usertransactions",
            (2, "userpublicdata") => true,
            (2, "matches") => !document.Exists || IsPlayer(uid, document),
            (2, "tournaments") => !document.Exists || CanReadTournament(uid, document),
            (4, "tournaments") when s[2] == "matches" => !document.Exists || IsPlayer(uid, document),
            (4, "tournaments") when s[2] == "tournamententrytickets" =>
                !document.Exists || document.Field("UserId") is string owner && owner == uid,
            (2, "dynasties") => true,
            (4, "dynasties") => TierCollection().IsMatch(s[2]) && s[3] == uid,
            _ => false,
        };
    }

    /// <summary>
    /// Whether a query may run at all. Queries of another user's ledger are refused outright; other queries
    /// run and leave out the documents the caller may not read.
    /// </summary>
    public static bool CanRunQuery(string uid, Query query) =>
        query.CollectionPath is not { Segments: [ "userprivatedata", var owner, "usertransactions" ] } || owner == uid;

    /// <summary>
    /// The rows of a query's collection(s) the caller could possibly read, as a condition on the documents table,
    /// so a query loads only those; <see cref="CanRead"/> still decides each loaded document. Null when the
    /// caller can read no document of these collections at all.
    /// </summary>
    public static ReadScope? ScopeOf(string uid, Query query)
    {
        var collectionId = query.CollectionPath?.Id ?? query.CollectionGroup!;
        return collectionId switch
        {
            "userprivatedata" => new ReadScope("path = $scope", "userprivatedata/" + uid),
            "usertransactions" => new ReadScope("parent = $scope", "userprivatedata/" + uid + "/usertransactions"),
            "userpublicdata" => new ReadScope("parent = $scope", "userpublicdata") { ForEveryone = true },
            "matches" => new ReadScope(
                "(json_extract(data, '$.Player1Id.text') = $scope OR json_extract(data, '$.Player2Id.text') = $scope)", uid),
            "tournamententrytickets" => new ReadScope("json_extract(data, '$.UserId.text') = $scope", uid),
            "tournaments" or "dynasties" => ReadScope.Any,
            _ when TierCollection().IsMatch(collectionId) => new ReadScope("document_id = $scope", uid),
            _ => null,
        };
    }

    private static bool IsPlayer(string uid, DocumentSnapshot match) =>
        match.Field("Player1Id") is string p1 && p1 == uid || match.Field("Player2Id") is string p2 && p2 == uid;

    /// <summary>A private tournament (and so its invite code) is readable only by its host and its fixed pool.</summary>
    private static bool CanReadTournament(string uid, DocumentSnapshot tournament)
    {
        if (tournament.Field("InviteOnly") is false) return true;
        if (tournament.Field("HostId") is string host && host == uid) return true;
        return tournament.Field("FixedPoolParticipants") is IReadOnlyList<object?> pool && pool.Any(p => p is string id && id == uid);
    }

    [GeneratedRegex("^tier[0-9]{1,9}$", RegexOptions.CultureInvariant)]
    private static partial Regex TierCollection();
}

/// <summary>An SQL condition with one parameter "$scope" on the documents table, or none (<see cref="Any"/>).</summary>
public sealed record ReadScope(string? Condition, string? Value)
{
    public static readonly ReadScope Any = new(null, null) { ForEveryone = true };

    /// <summary>The same rows for every caller: one read can serve all of them, each then gets what it may read.</summary>
    public bool ForEveryone { get; init; }
}
