using Qrn.Backend.Database;

namespace Qrn.Backend.Tests.Support;

/// <summary>
/// A document database under test together with a way to write into it behind the client's back,
/// so one table of cases can run against the in-memory store and against the real server.
/// </summary>
public interface IStoreHarness : IAsyncDisposable
{
    MainThread MainThread { get; }

    IDocumentDatabase Database { get; }

    /// <summary>The uid the database reads as.</summary>
    string Me { get; }

    Task WriteAsync(DocumentPath path, IReadOnlyDictionary<string, object?> data);

    Task DeleteAsync(DocumentPath path);
}

public sealed class InMemoryHarness : IStoreHarness
{
    private readonly InMemoryDocumentDatabase _database;

    public InMemoryHarness()
    {
        MainThread = new MainThread();
        _database = new InMemoryDocumentDatabase(MainThread);
    }

    public MainThread MainThread { get; }

    public IDocumentDatabase Database => _database;

    public InMemoryDocumentDatabase Store => _database;

    public string Me => "me0000000000000000000000000a";

    public Task WriteAsync(DocumentPath path, IReadOnlyDictionary<string, object?> data)
    {
        _database.SetDocument(path, data);
        return Task.CompletedTask;
    }

    public Task DeleteAsync(DocumentPath path)
    {
        _database.DeleteDocument(path);
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        MainThread.Dispose();
        return ValueTask.CompletedTask;
    }
}
