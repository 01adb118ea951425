using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Matches;

/// <summary>
/// The skirmishes waiting for an opponent, found through two partial indexes of the documents table, so
/// pairing reads the few waiting matches and never every match. The queries repeat the indexes' condition
/// word for word: SQLite uses a partial index only for a query that states its condition.
/// </summary>
public static class SkirmishQueue
{
    private const string Waiting =
        "parent = 'matches' AND json_extract(data, '$.Player2Id.text') = '' AND json_extract(data, '$.WinningPlayerId.text') = ''";

    public const string OldestSql =
        "SELECT path FROM documents INDEXED BY documents_waiting_skirmishes WHERE " + Waiting +
        " ORDER BY json_extract(data, '$.CreatedAt.int'), document_id LIMIT 1";

    public const string OfPlayerSql =
        "SELECT path FROM documents INDEXED BY documents_waiting_skirmish_players WHERE " + Waiting +
        " AND json_extract(data, '$.Player1Id.text') = $uid" +
        " ORDER BY json_extract(data, '$.CreatedAt.int'), document_id LIMIT 1";

    private static readonly string[] Indexes =
    [
        "CREATE INDEX IF NOT EXISTS documents_waiting_skirmishes ON documents(json_extract(data, '$.CreatedAt.int'), document_id) WHERE " + Waiting,
        "CREATE INDEX IF NOT EXISTS documents_waiting_skirmish_players ON documents(json_extract(data, '$.Player1Id.text')) WHERE " + Waiting,
    ];

    public static void CreateIndexes(Database database) => database.WriteAsync((c, t) =>
    {
        foreach (var sql in Indexes) Database.Execute(c, t, sql);
        return true;
    }).GetAwaiter().GetResult();

    /// <summary>The caller's own skirmish that still waits for an opponent, if any.</summary>
    public static DocumentSnapshot? OfPlayer(DocumentTransaction tx, string uid) =>
        Load(tx, Database.Scalar(tx.Connection, tx.Transaction, OfPlayerSql, ("$uid", uid)));

    /// <summary>The skirmish that has waited longest (smallest CreatedAt, then id).</summary>
    public static DocumentSnapshot? Oldest(DocumentTransaction tx) =>
        Load(tx, Database.Scalar(tx.Connection, tx.Transaction, OldestSql));

    private static DocumentSnapshot? Load(DocumentTransaction tx, object? path) =>
        path is string text && tx.Get(DocumentPath.Document(text)) is { Exists: true } match ? match : null;
}
