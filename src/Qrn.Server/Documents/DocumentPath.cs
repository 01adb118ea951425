namespace Qrn.Server.Documents;

/// <summary>
/// A validated document or collection path: segments alternate collection and document ids.
/// Segments are opaque keys of 1 to 128 characters without "/" or control characters, never "." or "..".
/// </summary>
public sealed class DocumentPath : IEquatable<DocumentPath>
{
    public const int MaxSegmentLength = 128;
    private const int MaxSegments = 64;

    private DocumentPath(string text, string[] segments)
    {
        Text = text;
        Segments = segments;
    }

    public string Text { get; }

    public IReadOnlyList<string> Segments { get; }

    public bool IsDocument => Segments.Count % 2 == 0;

    /// <summary>The last segment: the document's id, or the collection's id.</summary>
    public string Id => Segments[^1];

    /// <summary>The path of the collection holding this document (or the document holding this collection).</summary>
    public string ParentText => Segments.Count == 1 ? "" : Text[..Text.LastIndexOf('/')];

    /// <summary>For a document: the id of its collection (what a collection-group query names).</summary>
    public string CollectionId => Segments[^2];

    public static bool IsValidSegment(string? segment) =>
        segment is { Length: > 0 and <= MaxSegmentLength } && segment != "." && segment != ".." &&
        !segment.Any(c => c == '/' || char.IsControl(c));

    public static bool TryParse(string? text, out DocumentPath path)
    {
        path = null!;
        if (string.IsNullOrEmpty(text) || text.Length > MaxSegments * (MaxSegmentLength + 1)) return false;
        var segments = text.Split('/');
        if (segments.Length > MaxSegments || !segments.All(IsValidSegment)) return false;
        path = new DocumentPath(text, segments);
        return true;
    }

    public static bool TryParseDocument(string? text, out DocumentPath path) =>
        TryParse(text, out path) && path.IsDocument;

    public static bool TryParseCollection(string? text, out DocumentPath path) =>
        TryParse(text, out path) && !path.IsDocument;

    public static DocumentPath Document(string text) =>
        TryParseDocument(text, out var path) ? path : throw new ArgumentException($"Not a document path: {text}", nameof(text));

    public static DocumentPath Collection(string text) =>
        TryParseCollection(text, out var path) ? path : throw new ArgumentException($"Not a collection path: {text}", nameof(text));

    public bool Equals(DocumentPath? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as DocumentPath);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => Text;
}
