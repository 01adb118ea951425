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
