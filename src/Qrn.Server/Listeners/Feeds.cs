using System.Text.Json;
using Qrn.Server.Documents;

namespace Qrn.Server.Listeners;

/// <summary>
/// What listeners watch, shared by every listener that watches the same thing: one read per change serves
/// them all, and each distinct result is encoded once. Only the hub's worker touches feeds.
/// </summary>
internal abstract class Feed(string key)
{
    public string Key { get; } = key;

    public List<Subscription> Subscribers { get; } = [];

    /// <summary>Whether these changed documents can alter the result (false means it is certainly unchanged).</summary>
    public abstract bool IsAffectedBy(IReadOnlyDictionary<DocumentPath, DocumentSnapshot> changed);

    /// <summary>Reads the result afresh; true when it differs from the last one.</summary>
    public abstract bool Evaluate(DocumentStore store);

    /// <summary>What this reader may see of the present result, or null when it may not read it at all.</summary>
    public abstract FeedView? ViewFor(string uid);

    /// <summary>
    /// A document as a frame's member: its stored encoding is shared, not copied, between the snapshot, the cache and
    /// the view (the head with the path and version, the data, the closing brace).
    /// </summary>
    public static ReadOnlyMemory<byte>[] EncodeDocument(DocumentSnapshot document)
    {
        if (document.Encoded is not { } data) return [Messages.Encode(document.WriteTo, SizeHint(document))];
        var head = new System.Buffers.ArrayBufferWriter<byte>(160);
        // Left open after "data": the data and the closing brace follow.
        using (var w = new Utf8JsonWriter(head, new JsonWriterOptions { SkipValidation = true }))
        {
            w.WriteStartObject();
            document.WriteHeadTo(w);
            w.WritePropertyName("data");
        }
        return [head.WrittenMemory, data, ClosingBrace];
    }

    private static readonly ReadOnlyMemory<byte> ClosingBrace = "}"u8.ToArray();

    protected static ReadOnlyMemory<byte>[] EncodeAll(IReadOnlyList<DocumentSnapshot> documents) => [Messages.Encode(w =>
    {
        w.WriteStartArray();
        foreach (var document in documents) document.WriteTo(w);
        w.WriteEndArray();
    }, 16 + documents.Sum(SizeHint))];

    // Room for the stored encoding and the snapshot's own members, so the buffer is not grown step by step.
    private static int SizeHint(DocumentSnapshot document) => (document.Encoded?.Length ?? 0) + 256;

    protected static bool SameResult(IReadOnlyList<DocumentSnapshot> a, IReadOnlyList<DocumentSnapshot> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.SameContent(p.Second));

    public sealed class OfDocument(DocumentPath path) : Feed("d " + path.Text)
    {
        private FeedView? _view;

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
            _view = FeedView.OfDocument((_view?.Version ?? 0) + 1, snapshot, EncodeDocument(snapshot));
            Last = snapshot.WithoutEncoding();
            return true;
        }

        /// <summary>After a change is delivered: the view's encoding is made again only for a listener that comes later.</summary>
        public void ReleaseEncoding() => _view?.ReleaseEncoding();

        public override FeedView? ViewFor(string uid) => AccessRules.CanRead(uid, Last!) ? _view : null;
    }

    /// <summary>
    /// A query. Where the rows it may load are the same for everyone (tournaments, public profiles, dynasties),
    /// one feed serves every user and each user gets the documents they may read; otherwise the feed is one
    /// user's, and loads only what that user may read.
    /// </summary>
    public sealed class OfQuery : Feed
    {
        private readonly ReadScope? _scope;
        private readonly string? _reader;
        private readonly Dictionary<string, FeedView> _views = new(StringComparer.Ordinal);
        private HashSet<DocumentPath> _loadedPaths = [];
        private List<DocumentSnapshot> _loaded = [];
        private FeedView? _all;
        private long _loadedVersion;
        private long _version;

        private OfQuery(string key, Query query, ReadScope? scope, string? reader) : base(key)
        {
            Query = query;
            _scope = scope;
            _reader = reader;
        }

        public Query Query { get; }

        /// <summary>The id of the collections this query reads, to find the feeds a changed document may concern.</summary>
        public string CollectionId => Query.CollectionPath?.Id ?? Query.CollectionGroup!;

        /// <summary>The feed's key and a maker for it: per user unless the loaded rows are the same for everyone.</summary>
        public static (string Key, Func<OfQuery> Create) For(string uid, Query query)
        {
            var scope = AccessRules.ScopeOf(uid, query);
            var reader = scope is null || scope.ForEveryone ? null : uid;
            var key = "q " + (reader ?? "*") + " " + query.Key;
            return (key, () => new OfQuery(key, query, scope, reader));
        }

        /// <summary>A change matters when the document was loaded, or now belongs in the result for some reader.</summary>
        public override bool IsAffectedBy(IReadOnlyDictionary<DocumentPath, DocumentSnapshot> changed) =>
            _scope is not null && changed.Values.Any(d => Query.Covers(d.Path) &&
                (_loadedPaths.Contains(d.Path) || (Query.Matches(d) && Subscribers.Any(s => AccessRules.CanRead(s.Session.User.Uid, d)))));

        public override bool Evaluate(DocumentStore store)
        {
            var loaded = _scope is null ? [] : store.RunWithin(_scope, Query);
            if (_reader is not null) loaded = loaded.Where(d => AccessRules.CanRead(_reader, d)).ToList();
            if (_all is not null && SameResult(_loaded, loaded)) return false;
            var encoded = EncodeAll(loaded);
            // Kept without their encodings, which the view's own encoding already holds.
            _loaded = loaded.ConvertAll(d => d.WithoutEncoding());
            _loadedPaths = _loaded.Select(d => d.Path).ToHashSet();
            _loadedVersion++;
            _all = new FeedView("query", "documents", ++_version, encoded) { Documents = _loaded };
            return true;
        }

        public override FeedView ViewFor(string uid)
        {
            if (_reader is not null) return _all!;
            if (_views.TryGetValue(uid, out var last) && last.Source == _loadedVersion) return last;
            // Each reader keeps the version it was last given while its part of the result stays the same; one who
            // may not read everything gets an encoding of its own.
            var readsAll = _loaded.All(d => AccessRules.CanRead(uid, d));
            var readable = readsAll ? _loaded : _loaded.Where(d => AccessRules.CanRead(uid, d)).ToList();
            var view = last?.Documents is { } before && SameResult(before, readable) ? last
                : readsAll ? _all!
                : new FeedView("query", "documents", ++_version, EncodeAll(readable)) { Documents = readable };
            _views[uid] = view = view with { Source = _loadedVersion };
            return view;
        }

        /// <summary>Forgets what a reader who no longer listens was given.</summary>
        public void Forget(string uid)
        {
            if (!Subscribers.Any(s => s.Session.User.Uid == uid)) _views.Remove(uid);
        }
    }
}

/// <summary>
/// One encoded result as some readers see it. <see cref="Version"/> grows whenever what they see changes, so a
/// listener is sent a frame only for a version it has not had.
/// </summary>
internal sealed record FeedView(string Op, string Member, long Version)
{
    private ReadOnlyMemory<byte>[]? _encoded;

    // Set for a document's view: what its encoding is made again from.
    private DocumentSnapshot? Document { get; init; }

    public FeedView(string op, string member, long version, ReadOnlyMemory<byte>[] encoded) : this(op, member, version) =>
        _encoded = encoded;

    /// <summary>
    /// A document's view, whose encoding may be let go once the change is delivered (see <see cref="ReleaseEncoding"/>):
    /// a document that changes every move would otherwise keep a copy of itself alive between moves.
    /// </summary>
    public static FeedView OfDocument(long version, DocumentSnapshot document, ReadOnlyMemory<byte>[] encoded) =>
        new("document", "snapshot", version, encoded) { Document = document.WithoutEncoding() };

    /// <summary>Lets a document view's encoding go; a listener that comes later gets it encoded again.</summary>
    public void ReleaseEncoding()
    {
        if (Document is not null) _encoded = null;
    }

    private ReadOnlyMemory<byte>[] Encoded => _encoded ??= Feed.EncodeDocument(Document!);

    /// <summary>For a reader of a shared query: the loaded result it was made from; and the documents it holds.</summary>
    public long Source { get; init; }

    public IReadOnlyList<DocumentSnapshot>? Documents { get; init; }

    /// <summary>The frame for one listener: its id and sequence number around the shared encoding, in a pooled buffer.</summary>
    public ReadOnlyMemory<byte> Frame(long id, long seq)
    {
        // Written straight into bytes: this runs once per listener and change, the encoding only once per change.
        Span<byte> head = stackalloc byte[128];
        if (!System.Text.Unicode.Utf8.TryWrite(head, System.Globalization.CultureInfo.InvariantCulture,
                $"{{\"op\":\"{Op}\",\"id\":{id},\"seq\":{seq},\"{Member}\":", out var length))
        {
            throw new InvalidOperationException("A frame head does not fit.");
        }
        // From the shared pool: the socket's worker gives it back once sent (see SessionWork.Frame.Pooled).
        var size = length + 1;
        foreach (var part in Encoded) size += part.Length;
        var frame = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
        head[..length].CopyTo(frame);
        foreach (var part in Encoded)
        {
            part.Span.CopyTo(frame.AsSpan(length));
            length += part.Length;
        }
        frame[length] = (byte)'}';
        return frame.AsMemory(0, size);
    }
}

/// <summary>One live listener: a socket's id for it, the feed it watches, its sequence numbers and what it last got.</summary>
internal sealed class Subscription(ListenerSession session, long id, Feed feed)
{
    public ListenerSession Session { get; } = session;

    public long Id { get; } = id;

    public Feed Feed { get; } = feed;

    public long NextSeq { get; set; }

    /// <summary>The version of the view last queued for this listener; -1 before the first.</summary>
    public long DeliveredVersion { get; set; } = -1;
}
