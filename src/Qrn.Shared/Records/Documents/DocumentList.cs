using System.Collections;

namespace Qrn.Shared.Records;

/// <summary>
/// A list of document values that never changes and grows without copying: each list sees the first
/// <see cref="Count"/> items of a buffer it may share with the lists it was grown from. Growing the longest list of a
/// buffer takes the buffer's next free slot; growing any other copies. A log that gains one entry per change (a
/// match's commands) then costs one slot a change, instead of a copy of the whole log every time.
/// </summary>
public sealed class DocumentList : IReadOnlyList<object?>
{
    private sealed class Buffer(object?[] items, int used)
    {
        public readonly object?[] Items = items;

        // Slots taken so far; a list may take slot Count only while no other list has taken it.
        public int Used = used;
    }

    private readonly Buffer _buffer;

    private DocumentList(Buffer buffer, int count)
    {
        _buffer = buffer;
        Count = count;
    }

    public static DocumentList Empty { get; } = new(new Buffer([], 0), 0);

    /// <summary>A list of these values, each checked and normalised as any document value is.</summary>
    public static DocumentList Of(IEnumerable<object?> values)
    {
        var items = values.Select(DocumentValues.Normalize).ToArray();
        return new DocumentList(new Buffer(items, items.Length), items.Length);
    }

    public int Count { get; }

    public object? this[int index] =>
        (uint)index < (uint)Count ? _buffer.Items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>This list with one more value at its end (checked and normalised); this list itself is unchanged.</summary>
    public DocumentList Append(object? value)
    {
        var item = DocumentValues.Normalize(value);
        var buffer = _buffer;
        if (Count < buffer.Items.Length && Interlocked.CompareExchange(ref buffer.Used, Count + 1, Count) == Count)
        {
            // The slot is this list's alone now; the list returned is the first to read it.
            buffer.Items[Count] = item;
            return new DocumentList(buffer, Count + 1);
        }
        var items = new object?[Math.Max(8, Count * 2)];
        Array.Copy(buffer.Items, items, Count);
        items[Count] = item;
        return new DocumentList(new Buffer(items, Count + 1), Count + 1);
    }

    public IEnumerator<object?> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return _buffer.Items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
