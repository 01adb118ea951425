/*
 * Pins the display texts of the lore catalogue against literal strings, so that a changed word,
 * quote mark or space in the data shows up as a failing test. Maps are searched by their ID, while
 * generals and factions are looked up by enum key. The tests only read static data, so they need
 * no set-up and can run in any order.
 */
using Qrn.Client.Match.Catalogue;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Catalogue;

public class LoreAttributesTests
{
    [Theory]
    [InlineData(0, "Desolation Desert", "High and Dry")]
    [InlineData(1, "Wild Steppes", "The Endless Green")]
    [InlineData(2, "Mt. Bosk", "Danger! Erupting volcano!")]
    public void Maps_are_found_by_id(int id, string name, string title)
    {
        // Assert.Single fails on no match and also on two, so this checks that the ID is unique as
        // well as present.
        var map = Assert.Single(LoreAttributes.maps, m => m.ID == id);
        Assert.Equal((name, title), (map.DisplayName, map.Title));
    }

    [Theory]
    [InlineData(EntityType.Wizard, "Elspar", "Arc-Shaper")]
    [InlineData(EntityType.Thrall, "Blix", "The All-Comprehending")]
    [InlineData(EntityType.Octo, "Rynn-Ceph", "Tyrant of the Depths")]
    public void Generals_take_their_names_from_the_catalogue(EntityType type, string name, string title)
    {
        var general = LoreAttributes.generals[type];
        Assert.Equal((name, title), (general.DisplayName, general.Title));
    }

    [Fact]
    public void Exact_texts_keep_their_punctuation()
    {
        Assert.Equal("Mind control an enemy as your own. reduces unit\u2019s health to 1 when controlled.",
            LoreAttributes.generals[EntityType.Thrall].Lore);
        Assert.Equal("Human fighters from The Crush. Their wit and cunning nature make excellent troops",
            LoreAttributes.factions[FactionType.Versai].Lore);
        Assert.Equal("Deals 3 damage to its target, & 1 to all surrounding spaces.",
            LoreAttributes.generals[EntityType.Wizard].Lore);
    }

    [Fact]
    public void Long_lore_texts_have_their_set_lengths()
    {
        var octo = LoreAttributes.generals[EntityType.Octo].Lore;
        // The length counts UTF-16 units, including the curly quote at each end, so even one added
        // or lost space changes it.
        Assert.Equal(188, octo.Length);
        Assert.StartsWith("\u201c", octo);
        Assert.EndsWith("\u201d", octo);
        Assert.Equal(271, LoreAttributes.factions[FactionType.Orc].Lore.Length);
        Assert.Equal(("Orcs", "The Horde"),
            (LoreAttributes.factions[FactionType.Orc].DisplayName, LoreAttributes.factions[FactionType.Orc].Title));
    }
}
