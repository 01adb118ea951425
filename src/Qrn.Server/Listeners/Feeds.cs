using System.Text.Json;
using Qrn.Server.Documents;

namespace Qrn.Server.Listeners;

/// <summary>
/// What listeners watch, shared by every listener that watches the same thing: one read per change serves
/// them all, and its result is encoded once. Only the hub's worker touches feeds.
/// </summary>
internal abstract class Feed(string key)
{
    public string Key { get; } = key;

    public List<Subscription> Subscribers { get; } = [];

    /// <summary>The encoded value of the last result: a snapshot object, or an array of snapshots.</summary>
    public ReadOnlyMemory<byte> Encoded { get; protected set; }

    /// <summary>Whether these changed documents can alter the result (false means it is certainly unchanged).</summary>
    public abstract bool IsAffectedBy(IReadOnlyDictionary<DocumentPath, DocumentSnapshot> changed);

    /// <summary>Reads the result afresh; true when it differs from the last one.</summary>
    public abstract bool Evaluate(DocumentStore store);

    /// <summary>Whether this subscriber may see the present result; a document feed ends those who may not.</summary>
    public virtual bool IsReadableBy(string uid) => true;

    /// <summary>The frame for one listener: its id and sequence number around the shared encoding.</summary>
    public abstract ReadOnlyMemory<byte> Frame(long id, long seq);

    protected static ReadOnlyMemory<byte> Encode(Action<Utf8JsonWriter> write) => Messages.Encode(write);

    protected ReadOnlyMemory<byte> Splice(string op, long id, long seq, string member)
    {
        var head = System.Text.Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"op\":\"{op}\",\"id\":{id},\"seq\":{seq},\"{member}\":"));
        var frame = new byte[head.Length + Encoded.Length + 1];
        head.CopyTo(frame, 0);
        Encoded.Span.CopyTo(frame.AsSpan(head.Length));
        frame[^1] = (byte)'}';
        return frame;
    }

    public sealed class OfDocument(DocumentPath path) : Feed("d " + path.Text)
    {
        public DocumentPath Path { get; } = path;

        public DocumentSnapshot? Last { get; private set; }

        public override bool IsAffectedBy(IReadOnlyDictionary<DocumentPath, DocumentSnapshot> changed) => changed.ContainsKey(Path);

        /// <summary>The store's last write number when the last read ended: no later write can be in that read.</summary>
        private long _readAt;

        public override bool Evaluate(DocumentStore store)
        {
            var snapshot = store.Get(Path);
            _readAt = store.LastWriteNumber;
            return Take(snapshot);
        }

        /// <summary>
        /// Whether a write is certainly newer than what the last read saw, so its own snapshot of the document can be
        /// taken without a read; otherwise the read may already hold something newer than that write.
        /// </summary>
        public bool IsNewerThanLastRead(long writeNumber) => writeNumber > _readAt;

        /// <summary>Takes a committed snapshot as the result; true when it differs from the last one.</summary>
        public bool Take(DocumentSnapshot snapshot)
        {
            if (Last is not null && Last.SameContent(snapshot)) return false;
            Last = snapshot;
            Encoded = Encode(snapshot.WriteTo);
            return true;
        }

        public override bool IsReadableBy(string uid) => AccessRules.CanRead(uid, Last!);

        public override ReadOnlyMemory<byte> Frame(long id, long seq) => Splice("document", id, seq, "snapshot");
    }

    /// <summary>A query as one user sees it (the access rule is part of the result, so feeds are per user).</summary>
    public sealed class OfQuery(string uid, Query query) : Feed(KeyOf(uid, query))
    {
        private HashSet<DocumentPath> _lastPaths = [];

        public string Uid { get; } = uid;

        public Query Query { get; } = query;

        public IReadOnlyList<DocumentSnapshot>? Last { get; private set; }

        public static string KeyOf(string uid, Query query) => "q " + uid + " " + query.Key;

        /// <summary>The id of the collections this query reads, to find the feeds a changed document may concern.</summary>
        public string CollectionId => Query.CollectionPath?.Id ?? Query.CollectionGroup!;

        /// <summary>A change matters when the document was in the result, or now belongs in it.</summary>
        public override bool IsAffectedBy(IReadOnlyDictionary<DocumentPath, DocumentSnapshot> changed) =>
            changed.Values.Any(d => Query.Covers(d.Path) &&
                (_lastPaths.Contains(d.Path) || (Query.Matches(d) && AccessRules.CanRead(Uid, d))));

        public override bool Evaluate(DocumentStore store)
        {
            var result = store.RunFor(Uid, Query);
            if (Last is not null && Last.Count == result.Count && Last.Zip(result).All(p => p.First.SameContent(p.Second))) return false;
            Last = result;
            _lastPaths = result.Select(d => d.Path).ToHashSet();
            Encoded = Encode(w =>
            {
                w.WriteStartArray();
                foreach (var document in result) document.WriteTo(w);
                w.WriteEndArray();
            });
            return true;
        }

        public override ReadOnlyMemory<byte> Frame(long id, long seq) => Splice("query", id, seq, "documents");
    }
}

/// <summary>One live listener: a socket's id for it, the feed it watches, and its own sequence numbers.</summary>
internal sealed class Subscription(ListenerSession session, long id, Feed feed)
{
    public ListenerSession Session { get; } = session;

    public long Id { get; } = id;

    public Feed Feed { get; } = feed;

    public long NextSeq { get; set; }
}
