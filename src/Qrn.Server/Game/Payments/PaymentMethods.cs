/*
 * Stores and reads the card each user pays with, through the caller's transaction, so a save
 * commits or rolls back with the caller's other work. CreateTable has to run before Find or Save.
 * Save takes a card that CardDetails has already checked and does not check it again.
 */
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Payments;

/// <summary>A user's saved card as the wallet shows it; the card number itself is never kept.</summary>
public sealed record StoredPaymentMethod(string Id, string Name, string Type, string LastFour, long ExpMonth, long ExpYear, long Created);

/// <summary>One saved payment method per user, in a server-only table.</summary>
public static class PaymentMethods
{
    /// <summary>
    /// The primary key on uid holds each user to one row, and the upsert in Save names that column
    /// as its conflict target.
    /// </summary>
    private const string Table = """
        CREATE TABLE IF NOT EXISTS payment_methods (
            uid TEXT PRIMARY KEY NOT NULL,
            id TEXT NOT NULL,
            name TEXT NOT NULL,
            created INTEGER NOT NULL,
            omni_token_hash TEXT NOT NULL,
            exp_month INTEGER NOT NULL,
            exp_year INTEGER NOT NULL,
            last_four TEXT NOT NULL,
            type TEXT NOT NULL
        )
        """;

    public static void CreateTable(Database database) => database.Read(c => Database.Execute(c, null, Table));

    /// <summary>
    /// Columns are read by position, so the select list and the reader indexes must change
    /// together. Returns null when the user has no card.
    /// </summary>
    public static StoredPaymentMethod? Find(DocumentTransaction tx, string uid)
    {
        using var command = Database.Command(tx.Connection, tx.Transaction,
            "SELECT id, name, type, last_four, exp_month, exp_year, created FROM payment_methods WHERE uid = $uid", ("$uid", uid));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new StoredPaymentMethod(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetInt64(4), reader.GetInt64(5), reader.GetInt64(6))
            : null;
    }

    /// <summary>Creates or replaces the user's card. The processor reference is random and kept only as a hash.</summary>
    public static StoredPaymentMethod Save(DocumentTransaction tx, string uid, CardDetails card)
    {
        // Replacing a card also gives it a new id and a new creation time, so an id held from
        // before no longer matches the row.
        var method = new StoredPaymentMethod(Secrets.NewId(20), card.Cardholder, card.Type, card.LastFour, card.ExpMonth, card.ExpYear,
            tx.NowMilliseconds);
        // On a conflict every column except uid is overwritten: saving a second card leaves one
        // row holding only the second card's data. The random token is hashed on the spot and its
        // clear value is not kept.
        Database.Execute(tx.Connection, tx.Transaction,
            """
            INSERT INTO payment_methods(uid, id, name, created, omni_token_hash, exp_month, exp_year, last_four, type)
            VALUES($uid, $id, $name, $created, $omni, $month, $year, $last, $type)
            ON CONFLICT(uid) DO UPDATE SET id = excluded.id, name = excluded.name, created = excluded.created,
                omni_token_hash = excluded.omni_token_hash, exp_month = excluded.exp_month, exp_year = excluded.exp_year,
                last_four = excluded.last_four, type = excluded.type
            """,
            ("$uid", uid), ("$id", method.Id), ("$name", method.Name), ("$created", method.Created),
            ("$omni", Secrets.Hash(Secrets.NewToken())), ("$month", method.ExpMonth), ("$year", method.ExpYear),
            ("$last", method.LastFour), ("$type", method.Type));
        return method;
    }
}
