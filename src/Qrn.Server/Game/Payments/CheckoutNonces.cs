using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Payments;

/// <summary>
/// One-time form values bound to a user, so a card form posted from anywhere but our own page is refused.
/// Only their hashes are stored.
/// </summary>
public static class CheckoutNonces
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(30);

    private const string Table = """
        CREATE TABLE IF NOT EXISTS checkout_nonces (
            hash TEXT PRIMARY KEY NOT NULL,
            uid TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            used INTEGER NOT NULL DEFAULT 0
        )
        """;

    public static void CreateTable(Database database) => database.Read(c => Database.Execute(c, null, Table));

    public static string Issue(DocumentTransaction tx, string uid)
    {
        var now = tx.NowMilliseconds;
        // Expired values are of no use to anyone; dropping them keeps the table small.
        Database.Execute(tx.Connection, tx.Transaction, "DELETE FROM checkout_nonces WHERE expires_at <= $now", ("$now", now));
        var nonce = Secrets.NewToken();
        Database.Execute(tx.Connection, tx.Transaction,
            "INSERT INTO checkout_nonces(hash, uid, expires_at) VALUES($hash, $uid, $expires)",
            ("$hash", Secrets.Hash(nonce)), ("$uid", uid), ("$expires", now + (long)Lifetime.TotalMilliseconds));
        return nonce;
    }

    /// <summary>True when the value was issued to <paramref name="uid"/>, is unused and has not expired.</summary>
    public static bool IsUsable(DocumentTransaction tx, string? nonce, string uid)
    {
        if (string.IsNullOrEmpty(nonce)) return false;
        var count = Database.Scalar(tx.Connection, tx.Transaction,
            "SELECT count(*) FROM checkout_nonces WHERE hash = $hash AND uid = $uid AND used = 0 AND expires_at > $now",
            ("$hash", Secrets.Hash(nonce)), ("$uid", uid), ("$now", tx.NowMilliseconds));
        return count is long n && n > 0;
    }

    public static void Use(DocumentTransaction tx, string nonce) =>
        Database.Execute(tx.Connection, tx.Transaction, "UPDATE checkout_nonces SET used = 1 WHERE hash = $hash", ("$hash", Secrets.Hash(nonce)));
}
