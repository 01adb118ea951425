/*
 * Wraps the in-memory database so that tests can count reads and document listeners and can keep a
 * read in flight. GetAsync notes the path, waits on a task source if HoldReads is set, and then
 * asks the inner database; Release completes the waiting sources. Tests write documents and refuse
 * reads through Inner, which leaves the counts alone.
 */
using Qrn.Backend;
using Qrn.Backend.Database;

namespace Qrn.Client.Tests.Services.Support;

/// <summary>The in-memory database with a count of one-shot reads and a switch that holds them back.</summary>
internal sealed class CountingDatabase(InMemoryDocumentDatabase inner) : IDocumentDatabase
{
    private readonly List<TaskCompletionSource> _held = [];

    public InMemoryDocumentDatabase Inner => inner;

    public List<string> Reads { get; } = [];

    public int Listens { get; private set; }

    /// <summary>When set, reads wait until <see cref="Release"/>.</summary>
    public bool HoldReads { get; set; }

    public ConnectionState ConnectionState => inner.ConnectionState;

    public event Action<ConnectionState>? ConnectionStateChanged
    {
        add => inner.ConnectionStateChanged += value;
        remove => inner.ConnectionStateChanged -= value;
    }

    public void Release()
    {
        // Loops over a copy, so a read that is added meanwhile cannot break the enumeration.
        // HoldReads is left as it is, so later reads wait again while it is set.
        foreach (var held in _held.ToArray())
        {
            held.TrySetResult();
        }

        _held.Clear();
    }

    public async Task<DocumentSnapshot> GetAsync(DocumentPath path, CancellationToken cancellationToken = default)
    {
        // Noted before any waiting, so held and failing reads count too.
        Reads.Add(path.Text);
        if (HoldReads)
        {
            // Asynchronous continuations keep the waiting reader's code from running inside the
            // loop in Release.
            var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _held.Add(held);
            await held.Task;
        }

        return await inner.GetAsync(path, cancellationToken);
    }

    public Task<QuerySnapshot> QueryAsync(Query query, CancellationToken cancellationToken = default) => inner.QueryAsync(query, cancellationToken);

    public IListenerRegistration ListenDocument(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        Listens++;
        return inner.ListenDocument(path, onSnapshot, onError);
    }

    public IListenerRegistration ListenQuery(Query query, Action<QuerySnapshot> onSnapshot, Action<BackendException>? onError = null) =>
        inner.ListenQuery(query, onSnapshot, onError);
}
