using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Matches;

/// <summary>
/// The skirmishes waiting for an opponent, in a table of their own kept in the transaction that writes the match
/// (a skirmish under "matches" whose Player2Id and WinningPlayerId are both the empty text). Pairing reads the few
/// waiting ones and never every match; and a move, which rewrites its whole match, costs the table nothing unless
/// the match starts or stops waiting.
/// </summary>
public static class SkirmishQueue
{
    public const string OldestSql = "SELECT path FROM skirmish_queue ORDER BY created_at, document_id LIMIT 1";

    public const string OfPlayerSql =
        "SELECT path FROM skirmish_queue WHERE player1 = $uid ORDER BY created_at, document_id LIMIT 1";

    // Files written before the table existed kept the queue in two partial indexes of the documents table; SQLite had
    // to read the JSON of every match write to keep them. Their condition, to fill the table once.
    private const string WaitingBefore =
        "parent = 'matches' AND json_extract(data, '$.Player2Id.text') = '' AND json_extract(data, '$.WinningPlayerId.text') = ''";

    private static readonly string[] CreateTable =
    [
        """
        CREATE TABLE skirmish_queue (
            path TEXT PRIMARY KEY NOT NULL,
            document_id TEXT NOT NULL,
            player1 TEXT,
            created_at INTEGER
        ) WITHOUT ROWID
        """,
        "CREATE INDEX skirmish_queue_oldest ON skirmish_queue(created_at, document_id)",
        "CREATE INDEX skirmish_queue_player ON skirmish_queue(player1, created_at, document_id)",
        "INSERT INTO skirmish_queue(path, document_id, player1, created_at) " +
            "SELECT path, document_id, json_extract(data, '$.Player1Id.text'), json_extract(data, '$.CreatedAt.int') FROM documents WHERE " + WaitingBefore,
        "DROP INDEX IF EXISTS documents_waiting_skirmishes",
        "DROP INDEX IF EXISTS documents_waiting_skirmish_players",
    ];

    /// <summary>Keeps the table with every later write, then makes it (from the stored matches) if the file has none.</summary>
    public static void Prepare(Database database, DocumentStore store)
    {
        store.AddIndex(new Waiting());
        database.WriteAsync((c, t) =>
        {
            if (Database.Scalar(c, t, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'skirmish_queue'") is long and > 0) return true;
            foreach (var sql in CreateTable) Database.Execute(c, t, sql);
            return true;
        }).GetAwaiter().GetResult();
    }

    /// <summary>The caller's own skirmish that still waits for an opponent, if any.</summary>
    public static DocumentSnapshot? OfPlayer(DocumentTransaction tx, string uid) =>
        Load(tx, Database.Scalar(tx.Connection, tx.Transaction, OfPlayerSql, ("$uid", uid)));

    /// <summary>The skirmish that has waited longest (smallest CreatedAt, then id).</summary>
    public static DocumentSnapshot? Oldest(DocumentTransaction tx) =>
        Load(tx, Database.Scalar(tx.Connection, tx.Transaction, OldestSql));

    private static DocumentSnapshot? Load(DocumentTransaction tx, object? path) =>
        path is string text && tx.Get(DocumentPath.Document(text)) is { Exists: true } match ? match : null;

    private sealed class Waiting : IDocumentIndex
    {
        public void Changed(DocumentTransaction tx, DocumentSnapshot before, DocumentSnapshot after)
        {
            if (after.Path.ParentText != MatchPaths.Collection) return;
            var waits = IsWaiting(after);
            if (!waits && !IsWaiting(before)) return;
            if (!waits)
            {
                Database.Execute(tx.Connection, tx.Transaction, "DELETE FROM skirmish_queue WHERE path = $path", ("$path", after.Path.Text));
                return;
            }
            Database.Execute(tx.Connection, tx.Transaction,
                "INSERT INTO skirmish_queue(path, document_id, player1, created_at) VALUES($path, $id, $player1, $created) " +
                "ON CONFLICT(path) DO UPDATE SET player1 = excluded.player1, created_at = excluded.created_at",
                ("$path", after.Path.Text), ("$id", after.Path.Id), ("$player1", after.Field("Player1Id") as string),
                ("$created", after.Field("CreatedAt") as long?));
        }

        private static bool IsWaiting(DocumentSnapshot match) =>
            match.Field("Player2Id") is "" && match.Field("WinningPlayerId") is "";
    }
}
