using Microsoft.Data.Sqlite;
using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Users;

public sealed record DeletionRequest(string Uid, string PostedText, long RequestedAt);

/// <summary>
/// Account deletion requests, one open request per uid, kept in a server-only table. The posted text is kept
/// as given and chooses nothing: the uid comes from the token.
/// </summary>
public static class DeletionRequests
{
    public const int MaxTextLength = 320;

    private const string Table = """
        CREATE TABLE IF NOT EXISTS deletion_requests (
            uid TEXT PRIMARY KEY NOT NULL,
            posted_text TEXT NOT NULL,
            requested_at INTEGER NOT NULL
        )
        """;

    /// <summary>Made at start-up, so reads never meet a missing table.</summary>
    public static void CreateTable(Database database) => database.Read(c => Database.Execute(c, null, Table));

    public static void Record(DocumentTransaction tx, string uid, string postedText) =>
        Database.Execute(tx.Connection, tx.Transaction,
            """
            INSERT INTO deletion_requests(uid, posted_text, requested_at) VALUES($uid, $text, $now)
            ON CONFLICT(uid) DO UPDATE SET posted_text = excluded.posted_text, requested_at = excluded.requested_at
            """,
            ("$uid", uid), ("$text", postedText), ("$now", tx.NowMilliseconds));

    public static IReadOnlyList<DeletionRequest> All(Database database) => database.Read(c =>
    {
        using var command = Database.Command(c, null,
            "SELECT uid, posted_text, requested_at FROM deletion_requests ORDER BY requested_at, uid");
        using SqliteDataReader reader = command.ExecuteReader();
        var result = new List<DeletionRequest>();
        while (reader.Read()) result.Add(new DeletionRequest(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return result;
    });
}
