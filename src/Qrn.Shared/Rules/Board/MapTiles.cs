/*
 * Pairs each board position with a MapTile at the same index as in the layout. The constructor
 * builds the tiles once from the layout's parallel Positions, Types and Owners; afterwards a
 * lookup asks the layout for the index and reads the array there. Both must therefore keep the
 * same order and length.
 */
using System.Diagnostics.CodeAnalysis;

namespace Qrn.Shared.Rules;

/// <summary>A board's tiles by position, enumerated in the order they were inserted.</summary>
public sealed class MapTiles : IReadOnlyDictionary<Position, MapTile>
{
    private readonly BoardLayout _layout;
    private readonly MapTile[] _tiles;

    internal MapTiles(BoardLayout layout)
    {
        _layout = layout;
        _tiles = new MapTile[layout.Count];
        for (int i = 0; i < _tiles.Length; i++)
        {
            _tiles[i] = new MapTile(layout.Positions[i], layout.Types[i], layout.Owners[i]);
        }
    }

    public int Count => _tiles.Length;

    public MapTile this[Position key] =>
        TryGetValue(key, out MapTile? tile) ? tile : throw new KeyNotFoundException($"No tile at {key.Serialize()}");

    public IEnumerable<Position> Keys => _layout.Positions;

    public IEnumerable<MapTile> Values => _tiles;

    /// <summary>
    /// Asks only the layout, so no tile is read; this agrees with TryGetValue because the
    /// constructor fills a tile for each index.
    /// </summary>
    public bool ContainsKey(Position key) => _layout.IndexOf(key) != BoardLayout.NoTile;

    public bool TryGetValue(Position key, [MaybeNullWhen(false)] out MapTile value)
    {
        int index = _layout.IndexOf(key);
        // NoTile is tested first because it is a marker, not an index into the array.
        value = index == BoardLayout.NoTile ? null : _tiles[index];
        return value is not null;
    }

    public IEnumerator<KeyValuePair<Position, MapTile>> GetEnumerator()
    {
        foreach (MapTile tile in _tiles)
        {
            yield return new KeyValuePair<Position, MapTile>(tile.Position, tile);
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
