/*
 * Keeps fixed texts in three read-only collections: maps in a list, generals and factions keyed by
 * their enum values. All are filled during static initialization. Generals take their display
 * names from EntityAttributes, so building them also needs that catalogue to load; the other texts
 * are written here.
 */
using System.Collections.ObjectModel;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Catalogue;

/// <summary>Display texts of the maps, generals and factions shown by the match-setup viewers.</summary>
public static class LoreAttributes
{
    /// <summary>
    /// Shared shape of all three collections; immutable, so one instance can be handed to several
    /// screens.
    /// </summary>
    public class Literature
    {
        public Literature(string displayName, string title, string lore)
        {
            DisplayName = displayName;
            Title = title;
            Lore = lore;
        }

        public string DisplayName { get; }
        public string Title { get; }
        public string Lore { get; }
    }

    public sealed class Map : Literature
    {
        public Map(int mapId, string displayName, string title, string loreDescription)
            : base(displayName, title, loreDescription) => ID = mapId;

        /// <summary>The map's <c>MapType</c> value.</summary>
        public int ID { get; }
    }

    /// <summary>
    /// Each map's ID equals its index in the list (0, 1, 2). Keep the two in step when adding or
    /// reordering maps, as a caller could use either.
    /// </summary>
    public static readonly IReadOnlyList<Map> maps = new ReadOnlyCollection<Map>(
    [
        new Map(0, "Desolation Desert", "High and Dry",
            "Small, fast-paced map located in the desert salt deposits."),
        new Map(1, "Wild Steppes", "The Endless Green",
            "Medium-sized map outside the forest salt mines. Ample coverage for various strategic approaches."),
        new Map(2, "Mt. Bosk", "Danger! Erupting volcano!",
            "Large bi-lane map situated in the volcanic salt reserves."),
    ]);

    /// <summary>
    /// Covers only the three types listed in BuildGenerals; indexing it with another type throws.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, Literature> generals = BuildGenerals();

    /// <summary>
    /// The index initializer overwrites on a repeated key, unlike Add, so a duplicate faction would
    /// silently replace the earlier text. Insertion order is kept for enumeration.
    /// </summary>
    public static readonly IReadOnlyDictionary<FactionType, Literature> factions =
        new ReadOnlyDictionary<FactionType, Literature>(new OrderedDictionary<FactionType, Literature>
        {
            [FactionType.Versai] = new("Versai", "The Honorbound",
                "Human fighters from The Crush. Their wit and cunning nature make excellent troops"),
            [FactionType.Orc] = new("Orcs", "The Horde",
                "Orcs are known for wild ambushes, but that reputation misleads. They are so attuned to the land " +
                "that the ground itself seems to reshape around them: ridges rise where they need cover and paths " +
                "open where they strike. Their tactical genius is hard to match on any terrain."),
        });

    private static ReadOnlyDictionary<EntityType, Literature> BuildGenerals()
    {
        // Renaming a unit in the catalogue renames its general here too: Wizard yields "Elspar". A
        // type without a catalogue row throws, and as this runs in a static initializer, the
        // failure would block the maps and factions as well.
        Literature General(EntityType type, string title, string lore) =>
            new(EntityAttributes.GetDisplayName(type), title, lore);

        // Enumeration gives Wizard, Thrall, Octo. Each type appears twice per entry, as key and as
        // name source, and the two must agree.
        return new ReadOnlyDictionary<EntityType, Literature>(new OrderedDictionary<EntityType, Literature>
        {
            [EntityType.Wizard] = General(EntityType.Wizard, "Arc-Shaper",
                "Deals 3 damage to its target, & 1 to all surrounding spaces."),
            [EntityType.Thrall] = General(EntityType.Thrall, "The All-Comprehending",
                "Mind control an enemy as your own. reduces unit\u2019s health to 1 when controlled."),
            [EntityType.Octo] = General(EntityType.Octo, "Tyrant of the Depths",
                "\u201cFrom the abyss rose the Rynn, and with them their single Ceph, head of all heads. The surface " +
                "world strips the sea of its salt; now the deep sends its chief to take back what was stolen.\u201d"),
        });
    }
}
