using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Qrn.Shared.Rules;

/// <summary>
/// A value per tile for the few spawn or bonus tiles of a map, enumerated in the order the tiles were added.
/// States copy these at every change and keep the copies, so a copy shares the tile list and holds only the values.
/// </summary>
internal sealed class TileValues<TValue> : IReadOnlyDictionary<Position, TValue>
{
    // Shared between copies until a copy adds a tile; never changed in place.
    private Position[] _keys;
    private TValue[] _values;

    public TileValues()
    {
        _keys = [];
        _values = [];
    }

    private TileValues(Position[] keys, TValue[] values)
    {
        _keys = keys;
        _values = values;
    }

    public int Count => _keys.Length;

    public IEnumerable<Position> Keys => Array.AsReadOnly(_keys);

    public IEnumerable<TValue> Values => Array.AsReadOnly(_values);

    /// <summary>Setting a tile that is not listed adds it at the end.</summary>
    public TValue this[Position key]
    {
        get => TryGetValue(key, out TValue? value)
            ? value
            : throw new KeyNotFoundException($"The given key '{key}' was not present in the dictionary.");
        internal set
        {
            int index = IndexOf(key);
            if (index >= 0)
            {
                _values[index] = value;
                return;
            }

            _keys = [.. _keys, key];
            _values = [.. _values, value];
        }
    }

    public TileValues<TValue> Copy() => new(_keys, (TValue[])_values.Clone());

    public bool ContainsKey(Position key) => IndexOf(key) >= 0;

    public bool TryGetValue(Position key, [MaybeNullWhen(false)] out TValue value)
    {
        int index = IndexOf(key);
        if (index < 0)
        {
            value = default;
            return false;
        }

        value = _values[index];
        return true;
    }

    /// <summary>The value at that place in the order of addition.</summary>
    internal TValue ValueAt(int index) => _values[index];

    /// <summary>Sets the value at that place in the order of addition.</summary>
    internal void SetAt(int index, TValue value) => _values[index] = value;

    // A map has a handful of these tiles: a scan beats hashing.
    private int IndexOf(Position key)
    {
        Position[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key)
            {
                return i;
            }
        }

        return -1;
    }

    public IEnumerator<KeyValuePair<Position, TValue>> GetEnumerator()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            yield return new KeyValuePair<Position, TValue>(_keys[i], _values[i]);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
