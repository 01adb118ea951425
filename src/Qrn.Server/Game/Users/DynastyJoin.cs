/*
 * Resolves an invite code to its holder, checks whether the caller may join, then writes three
 * documents in the caller's transaction: the member entry, the dynasty's tier counts and the
 * caller's public document. The refusals all come before the first write, so a new check belongs
 * above the member's creation.
 */
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;

namespace Qrn.Server.Game.Users;

/// <summary>Joining the dynasty of the player whose invite code is given, one generation below that player.</summary>
public static class DynastyJoin
{
    public static void Join(DocumentTransaction tx, string callerUid, string code)
    {
        // Codes match in any letter case. Malformed and unknown codes get the same refusal.
        var normalized = code.ToUpperInvariant();
        if (normalized.Length < 8 || !normalized.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9')))
        {
            throw GameRefusal.NotFound("No player has this invite code.");
        }
        var inviter = InviteCodes.Users.Holders(tx, normalized).FirstOrDefault()
            ?? throw GameRefusal.NotFound("No player has this invite code.");
        var inviterUid = inviter.Id;
        if (inviterUid == callerUid) throw GameRefusal.Conflict("This is your own invite code.");

        var caller = tx.Get(UserDocuments.PublicPath(callerUid));
        // A caller whose dynasty id is their own uid passes, so the head of a dynasty can still
        // join another.
        var callerDynasty = caller.Field("DynastyId") as string ?? "";
        if (callerDynasty.Length > 0 && callerDynasty != callerUid) throw GameRefusal.Conflict("You are already in a dynasty.");

        // An inviter without a dynasty becomes the head of one named by their own uid.
        var dynastyId = inviter.Field("DynastyId") is string { Length: > 0 } d ? d : inviterUid;
        if (dynastyId == callerUid) throw GameRefusal.Conflict("The inviter belongs to your own dynasty.");

        var inviterTier = inviter.Field("DynastyTier") is long t ? t : 0;
        var tier = inviterTier + 1;
        var inviterLineage = tx.Get(UserDocuments.MemberPath(dynastyId, inviterTier, inviterUid)).Field("Lineage")
            as IReadOnlyList<object?> ?? [];

        var member = UserDocuments.MemberPath(dynastyId, tier, callerUid);
        if (tx.Get(member).Exists) throw GameRefusal.Conflict("You are already in this dynasty.");
        tx.Create(member, new Dictionary<string, object?>
        {
            ["InvitedDate"] = tx.NowMilliseconds,
            ["Lineage"] = inviterLineage.Append(inviterUid).ToList(),
        });

        var dynastyPath = UserDocuments.DynastyPath(dynastyId);
        var dynasty = tx.Get(dynastyPath);
        // Pads with zeros up to the new tier: [1] with tier 2 becomes [1, 0, 0], then [1, 0, 1].
        var counts = (dynasty.Field("TierCounts") as IReadOnlyList<object?> ?? []).Select(c => c is long n ? n : 0).ToList();
        while (counts.Count <= tier) counts.Add(0);
        counts[(int)tier] += 1;
        // Starts from the stored fields, since Set replaces the document.
        tx.Set(dynastyPath, new Dictionary<string, object?>(dynasty.Data ?? new Dictionary<string, object?> { ["DisplayName"] = "" })
        {
            ["TierCounts"] = counts.Cast<object?>().ToList(),
        });

        tx.Update(UserDocuments.PublicPath(callerUid), new Dictionary<string, object?>
        {
            ["DynastyId"] = dynastyId,
            ["DynastyTier"] = tier,
        });
    }
}
