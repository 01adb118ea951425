/*
 * Supplies the document tests with a store on a temporary folder and a hand-driven clock, plus an
 * observer that records announced commits. The fixture owns the database and the folder, and
 * disposing it releases both.
 */
using Qrn.Server.Documents;
using Qrn.Server.Storage;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Documents;

/// <summary>A document store on a fresh SQLite file, without the web server.</summary>
public sealed class StoreFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public StoreFixture()
    {
        // The clock's initializer has run before this body, so the store can take it here.
        Database = new Database(_folder.Path);
        Store = new DocumentStore(Database, Clock);
    }

    public ManualTimeProvider Clock { get; } = new();

    public Database Database { get; }

    public DocumentStore Store { get; }

    public Task SetAsync(string path, params (string Key, object? Value)[] data) =>
        Store.WriteAsync(tx => { tx.Set(DocumentPath.Document(path), DocumentValuesTests.Map(data)); });

    public List<string> Paths(Query query) => Store.Run(query).Select(d => d.Path.Text).ToList();

    public void Dispose()
    {
        // The database goes first, so its file is closed before the folder is disposed.
        Database.Dispose();
        _folder.Dispose();
    }
}

/// <summary>Remembers every commit announced, in order.</summary>
public sealed class RecordingObserver : IDocumentChangeObserver
{
    public List<IReadOnlyList<DocumentSnapshot>> Commits { get; } = [];

    public void OnCommitted(long writeNumber, IReadOnlyList<DocumentSnapshot> changed)
    {
        // The list doubles as its own lock for additions.
        lock (Commits) Commits.Add(changed);
    }
}
