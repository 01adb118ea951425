using Microsoft.Data.Sqlite;
using Qrn.Server.Storage;

namespace Qrn.Server.Documents;

/// <summary>
/// Documents as the last commits left them, kept for the writes that follow: a move reads the match its previous
/// move wrote, and taking that snapshot saves reading and parsing the stored text again. Only the writer touches it,
/// and only in commit order: a write that succeeds first drops what it changed (the writes after it in the same
/// commit read the file, which holds their predecessors' changes), and its snapshots come in once it is committed,
/// so a commit that fails leaves nothing behind. Every document write of this server goes through
/// <see cref="DocumentTransaction"/>; a commit by any other connection to the file (another process on the same data
/// folder) empties it.
/// </summary>
internal sealed class CommittedDocuments
{
    public const int Capacity = 4096;

    private readonly Dictionary<DocumentPath, DocumentSnapshot> _latest = [];
    private long _dataVersion = -1;

    /// <summary>
    /// Called in each write transaction: SQLite's data_version of the writer's connection changes only when another
    /// connection has committed since it last looked, and then nothing kept here can be trusted.
    /// </summary>
    public void Revalidate(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var statement = Database.Reused(connection, transaction, "PRAGMA data_version");
        var version = (long)statement.Command.ExecuteScalar()!;
        if (version == _dataVersion) return;
        _latest.Clear();
        _dataVersion = version;
    }

    public bool TryGet(DocumentPath path, out DocumentSnapshot snapshot) => _latest.TryGetValue(path, out snapshot!);

    /// <summary>A write has changed these and is not committed yet.</summary>
    public void Forget(IEnumerable<DocumentSnapshot> changed)
    {
        foreach (var snapshot in changed) _latest.Remove(snapshot.Path);
    }

    /// <summary>A write's changes are committed.</summary>
    public void Committed(IReadOnlyList<DocumentSnapshot> changed)
    {
        if (_latest.Count + changed.Count > Capacity) _latest.Clear();
        // Kept without the encoding: the next write of a document encodes it again anyway.
        foreach (var snapshot in changed) _latest[snapshot.Path] = snapshot.WithoutEncoding();
    }
}
