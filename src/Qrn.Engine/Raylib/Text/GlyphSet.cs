namespace Qrn.Engine.Raylib.Text;

/// <summary>The code points the game's texts use, loaded into every font atlas.</summary>
public static class GlyphSet
{
    private static readonly int[] Extras =
    {
        0x20AC, 0x20A4, 0x20B9, 0x20BD, 0x20A9, 0x20BA, 0x20B1, 0x20AA, 0x20AB, 0x20A6, 0x20B4, 0x20B8, 0x0192, // currencies beyond Latin-1
        0x2010, 0x2011, 0x2012, 0x2013, 0x2014, 0x2015, 0x2212, // dashes and the minus sign
        0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2039, 0x203A, // quotes
        0x2022, 0x2026, 0x2030, 0x2032, 0x2033, 0x2122, 0x00A0, 0x202F, 0x2009, // bullet, ellipsis, marks, narrow blanks
        0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x21BA, 0x21BB, // arrows
        0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6, 0x25CF, 0x25CB, // stars, checks, triangles, dots
    };

    /// <summary>Printable ASCII and Latin-1, then the extras, without duplicates, in ascending order.</summary>
    public static int[] CodePoints { get; } = Build();

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            set.Add(c);
        foreach (var c in Extras)
            set.Add(c);
        return set.ToArray();
    }
}
