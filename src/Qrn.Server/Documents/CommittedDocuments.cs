namespace Qrn.Server.Documents;

/// <summary>
/// Documents as the last commits left them, kept for the writes that follow: a move reads the match its previous
/// move wrote, and taking that snapshot saves reading and parsing the stored text again. Only the writer touches it,
/// and only in commit order: a write that succeeds first drops what it changed (the writes after it in the same
/// commit read the file, which holds their predecessors' changes), and its snapshots come in once it is committed,
/// so a commit that fails leaves nothing behind. Every document write goes through <see cref="DocumentTransaction"/>.
/// </summary>
internal sealed class CommittedDocuments
{
    public const int Capacity = 4096;

    private readonly Dictionary<DocumentPath, DocumentSnapshot> _latest = [];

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
        foreach (var snapshot in changed) _latest[snapshot.Path] = snapshot;
    }
}
