namespace Qrn.Backend.Database;

/// <summary>
/// A path of alternating collection and document segments. Every segment is checked on the way in,
/// so an id taken from a document or a player can never reach a different collection.
/// </summary>
public abstract class SegmentPath : IEquatable<SegmentPath>
{
    private const int MaxSegmentLength = 128;

    protected SegmentPath(IReadOnlyList<string> segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public IReadOnlyList<string> Segments { get; }

    /// <summary>The segments joined with "/", as the wire carries the path.</summary>
    public string Text { get; }

    /// <summary>The last segment: a document's id, or a collection's name.</summary>
    public string Id => Segments[^1];

    public override string ToString() => Text;

    public bool Equals(SegmentPath? other) => other is not null && other.GetType() == GetType() && other.Text == Text;

    public override bool Equals(object? obj) => Equals(obj as SegmentPath);

    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);

    public static bool IsValidSegment(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || segment.Length > MaxSegmentLength || segment is "." or "..")
        {
            return false;
        }

        foreach (char c in segment)
        {
            if (c == '/' || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    protected static string[] CheckSegments(string[] segments, bool documentPath)
    {
        ArgumentNullException.ThrowIfNull(segments);
        bool even = segments.Length % 2 == 0;
        if (segments.Length == 0 || even != documentPath)
        {
            throw new ArgumentException(
                documentPath
                    ? "A document path needs an even number of segments."
                    : "A collection path needs an odd number of segments.",
                nameof(segments));
        }

        foreach (string segment in segments)
        {
            if (!IsValidSegment(segment))
            {
                throw new ArgumentException("A path segment must be 1 to 128 characters without '/' or control characters, and not '.' or '..'.", nameof(segments));
            }
        }

        return (string[])segments.Clone();
    }

    protected static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Split('/');
    }
}

/// <summary>The path of one document, for example "matches/M".</summary>
public sealed class DocumentPath : SegmentPath
{
    private DocumentPath(string[] segments)
        : base(segments)
    {
    }

    /// <summary>A path made of separate segments; use this whenever a segment comes from data or a player.</summary>
    public static DocumentPath Of(params string[] segments) => new(CheckSegments(segments, documentPath: true));

    /// <summary>Parses a path written as text, such as a constant "matches/M".</summary>
    public static DocumentPath Parse(string path) => Of(Split(path));

    public CollectionPath Parent => CollectionPath.Of(Segments.Take(Segments.Count - 1).ToArray());

    public CollectionPath Collection(string collectionId) => CollectionPath.Of([.. Segments, collectionId]);
}

/// <summary>The path of a collection, for example "userprivatedata/U/usertransactions".</summary>
public sealed class CollectionPath : SegmentPath
{
    private CollectionPath(string[] segments)
        : base(segments)
    {
    }

    public static CollectionPath Of(params string[] segments) => new(CheckSegments(segments, documentPath: false));

    public static CollectionPath Parse(string path) => Of(Split(path));

    public DocumentPath Document(string documentId) => DocumentPath.Of([.. Segments, documentId]);
}
