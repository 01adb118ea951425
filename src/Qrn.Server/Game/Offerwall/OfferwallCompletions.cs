using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Storage;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Offerwall;

/// <summary>
/// Completed offers, one row per player and offer: an offer credits its crystals once, however often its form is
/// sent. The row and the ledger entry are written in the same transaction.
/// </summary>
public static class OfferwallCompletions
{
    public const string LedgerName = "Offerwall Reward";

    private const string Table = """
        CREATE TABLE IF NOT EXISTS offerwall_completions (
            uid TEXT NOT NULL,
            offer_id TEXT NOT NULL,
            completed_at INTEGER NOT NULL,
            PRIMARY KEY (uid, offer_id)
        )
        """;

    public static void CreateTable(Database database) => database.Read(c => Database.Execute(c, null, Table));

    public static IReadOnlySet<string> CompletedBy(DocumentTransaction tx, string uid)
    {
        using var command = Database.Command(tx.Connection, tx.Transaction, "SELECT offer_id FROM offerwall_completions WHERE uid = $uid", ("$uid", uid));
        using var reader = command.ExecuteReader();
        var done = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read()) done.Add(reader.GetString(0));
        return done;
    }

    /// <summary>Credits the offer's crystals unless this player completed it before; true when it credited.</summary>
    public static bool Complete(DocumentTransaction tx, string uid, Offer offer)
    {
        var inserted = Database.Execute(tx.Connection, tx.Transaction,
            "INSERT INTO offerwall_completions(uid, offer_id, completed_at) VALUES($uid, $offer, $now) ON CONFLICT DO NOTHING",
            ("$uid", uid), ("$offer", offer.Id), ("$now", tx.NowMilliseconds));
        if (inserted == 0) return false;
        UserDocuments.Ensure(tx, uid);
        Ledger.Apply(tx, uid, new LedgerChange(LedgerName, EvidenceType.Offerwall)
        {
            EvidenceId = "OW-" + offer.Id,
            Notes = offer.Title,
            SaltCrystalDelta = offer.Crystals,
        });
        return true;
    }
}
