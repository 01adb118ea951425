/*
 * Checks the ordered lookup from board positions to values: listing, copying and finding. Listed
 * builds the same three entries for each test, and Show prints them in enumeration order, so the
 * expected strings test the order of insertion as well as the values.
 */
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.State;

public class TileValuesTests
{
    private static readonly Position A = new(0, 2);
    private static readonly Position B = new(-3, 1);
    private static readonly Position C = new(4, -1);
    private static readonly Position Unlisted = new(9, 9);

    private static string Show(IReadOnlyDictionary<Position, bool> lookup) =>
        string.Join(' ', lookup.Select(kv => $"{kv.Key.Serialize()}={kv.Value}"));

    private static TileValues<bool> Listed()
    {
        var lookup = new TileValues<bool>();
        lookup[A] = false;
        lookup[B] = false;
        lookup[C] = true;
        return lookup;
    }

    [Fact]
    public void A_copy_changes_and_grows_without_touching_its_source()
    {
        TileValues<bool> source = Listed();
        TileValues<bool> copy = source.Copy();
        copy[B] = true;
        copy[Unlisted] = true;
        // SetAt takes a zero-based index in insertion order, so 2 is C, the tile (4,-1). The copy
        // shows False there while the source keeps True.
        copy.SetAt(2, false);

        Assert.Equal("0,2=False -3,1=False 4,-1=True", Show(source));
        Assert.Equal("0,2=False -3,1=True 4,-1=False 9,9=True", Show(copy));
        Assert.Equal([A, B, C], source.Keys);
        Assert.Equal([false, true, false, true], copy.Values);
    }

    /// <summary>
    /// The tile (2,0) is the listed (0,2) with its coordinates swapped, so a lookup that mixed up x
    /// and y would be caught.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true, false)]
    [InlineData(4, -1, true, true)]
    [InlineData(9, 9, false, false)]
    [InlineData(2, 0, false, false)]
    public void Lookups_find_only_listed_tiles(int x, int y, bool listed, bool value)
    {
        TileValues<bool> lookup = Listed();
        var tile = new Position(x, y);

        Assert.Equal(listed, lookup.ContainsKey(tile));
        // Tuple parts are evaluated from left to right, so found is set by TryGetValue before it
        // is read. For an unlisted tile it must be false.
        Assert.Equal((listed, value), (lookup.TryGetValue(tile, out bool found), found));
        if (listed)
        {
            Assert.Equal(value, lookup[tile]);
        }
        else
        {
            Assert.Throws<KeyNotFoundException>(() => lookup[tile]);
        }
    }
}
