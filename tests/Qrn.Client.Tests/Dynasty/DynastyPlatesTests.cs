/*
 * Checks the pure functions that turn dynasty data into display text: generation plates from tier
 * counts, the shown name and the lineage titles.
 */
using Qrn.Client.Dynasty;

namespace Qrn.Client.Tests.Dynasty;

public sealed class DynastyPlatesTests
{
    /// <summary>
    /// Rows are tier counts, number of banners, and expected "title|count|banner". The banner index
    /// is the generation's index capped at the last banner: with 2 banners, generations 1, 2 and 3
    /// all get banner 1. With 0 banners each plate gets -1, meaning no banner. A count of 0 still
    /// yields a plate.
    /// </summary>
    public static TheoryData<long[], int, string[]> Generations => new()
    {
        { [1, 4, 9], 4, ["Leader|1|0", "1\nGeneration|4|1", "2\nGeneration|9|2"] },
        { [1, 2, 3, 4], 2, ["Leader|1|0", "1\nGeneration|2|1", "2\nGeneration|3|1", "3\nGeneration|4|1"] },
        { [1, 0, 12], 0, ["Leader|1|-1", "1\nGeneration|0|-1", "2\nGeneration|12|-1"] },
        { [], 4, [] },
    };

    [Theory]
    [MemberData(nameof(Generations))]
    public void One_plate_per_generation_with_its_count_and_banner(long[] tierCounts, int banners, string[] expected) =>
        Assert.Equal(expected, DynastyPlates.Generations(tierCounts, banners).Select(p => $"{p.Title}|{p.Subtitle}|{p.Banner}"));

    /// <summary>
    /// Null is treated like an empty list.
    /// </summary>
    [Fact]
    public void No_tier_counts_give_no_plates() => Assert.Empty(DynastyPlates.Generations(null, 4));

    [Theory]
    [InlineData(null, "My Dynasty")]
    [InlineData("", "My Dynasty")]
    [InlineData("House of Ash", "House of Ash")]
    public void A_blank_name_shows_my_dynasty(string? name, string shown) => Assert.Equal(shown, DynastyPlates.DisplayName(name));

    /// <summary>
    /// The index is zero-based and the title is one higher, so index 2 gives "Lineage 3".
    /// </summary>
    [Theory]
    [InlineData(0, "Lineage 1")]
    [InlineData(2, "Lineage 3")]
    public void Lineage_plates_count_from_one(int index, string title) => Assert.Equal(title, DynastyPlates.LineageTitle(index));
}
