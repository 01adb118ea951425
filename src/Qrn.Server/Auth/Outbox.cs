/*
 * Reads back the mails that AuthService inserts into the outbox table, oldest first, for all
 * recipients or for one.
 */
using Qrn.Server.Storage;

namespace Qrn.Server.Auth;

public sealed record OutboxMail(string Recipient, string Subject, string Body, long CreatedAt);

/// <summary>The local stand-in for sending mail: mails are recorded, and read by an administrator.</summary>
public sealed class Outbox(Database database)
{
    public IReadOnlyList<OutboxMail> Read(string? recipient = null) =>
        database.Read(c =>
        {
            using var command = recipient is null
                ? Database.Command(c, null, "SELECT recipient, subject, body, created_at FROM outbox ORDER BY id")
                : Database.Command(c, null,
                    "SELECT recipient, subject, body, created_at FROM outbox WHERE lower(recipient) = $r ORDER BY id",
                    ("$r", CredentialRules.Normalize(recipient)));
            using var reader = command.ExecuteReader();
            var mails = new List<OutboxMail>();
            while (reader.Read()) mails.Add(new OutboxMail(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
            return mails;
        });
}
