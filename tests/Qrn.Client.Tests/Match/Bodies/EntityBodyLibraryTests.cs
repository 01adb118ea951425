/*
 * Checks the library that supplies art for unit bodies: the category names that select sprites by
 * faction, type and side, the prefab entries with their picker pictures, and the base sprites that
 * show damage. Most tests read the full library built by BodyBench. The fallback and error tests
 * build a small library with missing or short lists, but log to the bench's loop so that the
 * messages can be checked there.
 */
using Qrn.Client.Match.Bodies;
using Qrn.Engine.Core;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Bodies.BodyBench;

namespace Qrn.Client.Tests.Match.Bodies;

public sealed class EntityBodyLibraryTests
{
    private readonly BodyBench _bench = new();

    /// <summary>
    /// The name is built as faction, type, side. Two rules change the first part: a faction of None
    /// falls back to Versai, and the types shared between factions use General whatever faction is
    /// passed, so OctoTentacle with Versai gives General_OctoTentacle_Blue. Player 1 is Blue and
    /// player 2 is Red.
    /// </summary>
    public static TheoryData<EntityType, FactionType, bool, string> Categories => new()
    {
        { EntityType.Archer, FactionType.Versai, false, "Versai_Archer_Red" },
        { EntityType.Knight, FactionType.Orc, true, "Orc_Knight_Blue" },
        { EntityType.Scout, FactionType.None, true, "Versai_Scout_Blue" },
        { EntityType.OctoTentacle, FactionType.Versai, true, "General_OctoTentacle_Blue" },
        { EntityType.Wizard, FactionType.Orc, false, "General_Wizard_Red" },
        { EntityType.Base, FactionType.Versai, true, "General_Base_Blue" },
        { EntityType.Worp, FactionType.Versai, false, "General_Worp_Red" },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Categories_follow_faction_type_and_side_with_generals_shared(EntityType type, FactionType faction, bool isPlayer1, string category) =>
        Assert.Equal(category, BodyCategories.For(type, faction, isPlayer1));

    /// <summary>
    /// Crosses the library's factions with ten unit types. Worp and None are left out because they
    /// have no art, which a separate test covers.
    /// </summary>
    public static TheoryData<EntityType, FactionType> Entries()
    {
        var data = new TheoryData<EntityType, FactionType>();
        foreach (var faction in EntityBodyLibrary.Factions)
        {
            foreach (var type in new[] { EntityType.Scout, EntityType.Soldier, EntityType.Healer, EntityType.Archer, EntityType.Knight, EntityType.Wizard, EntityType.Thrall, EntityType.Octo, EntityType.OctoTentacle, EntityType.Base })
                data.Add(type, faction);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_unit_the_board_shows_has_art_and_picker_pictures_for_both_sides(EntityType type, FactionType faction)
    {
        var entry = _bench.Library.GetPrefabEntry(type, faction);

        Assert.NotNull(entry);
        Assert.Same(entry.Prototype, _bench.Library.GetPrototypeFromEntry(type, faction));
        Assert.Same(entry.spawnCardCharacterSprite_blue, _bench.Library.GetSpawnCardCharacterSprite(type, faction, true));
        Assert.Same(entry.spawnCardCharacterSprite_red, _bench.Library.GetSpawnCardCharacterSprite(type, faction, false));
        // The two sides must have different pictures; without this check, one image used for both
        // would satisfy the comparisons above.
        Assert.NotSame(entry.spawnCardCharacterSprite_blue, entry.spawnCardCharacterSprite_red);
        Assert.Same(entry.spawnPortraitSprite_red, _bench.Library.GetSpawnPortraitSprite(type, faction, false));
        Assert.NotNull(_bench.Library.GetSpawnCardCharacterSelectionSprite(type, faction));
    }

    [Fact]
    public void Every_body_of_either_side_finds_all_its_part_sprites()
    {
        var id = 1;
        foreach (var entry in _bench.Library.bodyPrefabList)
        {
            // Ids go up with each body because the spawner refuses a second body for an id it
            // already holds.
            foreach (var isPlayer1 in new[] { true, false })
                _bench.Create(Unit(entry.Type, id++, isPlayer1));
        }

        // A part whose sprite can't be found is reported as a warning rather than an exception, so
        // the log is where a gap in the art would show.
        Assert.Equal(0, _bench.Warnings("No sprite"));
    }

    /// <summary>
    /// The library itself has no faction fallback: Scout with None gets null here, even though
    /// BodyCategories turns the same pair into a Versai category. A caller has to settle the
    /// faction before asking.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Worp, FactionType.Versai)]
    [InlineData(EntityType.Scout, FactionType.None)]
    [InlineData(EntityType.None, FactionType.Orc)]
    public void Types_and_factions_without_art_give_none(EntityType type, FactionType faction)
    {
        Assert.Null(_bench.Library.GetPrefabEntry(type, faction));
        Assert.Null(_bench.Library.GetSpawnCardCharacterSprite(type, faction, true));
        Assert.Null(_bench.Library.GetSpawnPortraitSprite(type, faction, false));
        Assert.Null(_bench.Library.GetSpawnCardCharacterSelectionSprite(type, faction));
    }

    /// <summary>
    /// Index 0 is the intact sprite, 1 the damaged one and 2 the destroyed one. Exactly 0 hit
    /// points gives 2, 1 to 3 give 1, and 4 or more give 0. A negative value also falls to the
    /// intact sprite, so -1 is not treated as destroyed.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void A_base_shows_intact_damaged_or_destroyed_by_its_hit_points(int hp, int index)
    {
        foreach (var isPlayer1 in new[] { true, false })
        {
            var variation = _bench.Library.BaseVariations.First(v => v.PlayerFaction == FactionType.Orc);
            var icons = isPlayer1 ? variation.P1BaseDamageIcons! : variation.P2BaseDamageIcons!;
            Assert.Same(icons[index], _bench.Library.GetBaseDamagedSprite(FactionType.Orc, isPlayer1, hp));
        }
    }

    [Fact]
    public void The_faction_base_is_the_intact_sprite()
    {
        var variation = _bench.Library.BaseVariations.First(v => v.PlayerFaction == FactionType.Versai);
        Assert.Same(variation.P2BaseDamageIcons![0], _bench.Library.GetFactionBase(FactionType.Versai, false));
    }

    public static TheoryData<string, int?, bool, string> ShortLists => new()
    {
        // list, sprites in it (null: no list), expect the first sprite, message
        { "two sprites", 2, true, "Damage icons array is either null or does not contain enough icons. Returning default sprite." },
        { "empty", 0, false, "Damage icons array is either null or does not contain enough icons. Returning default sprite." },
        { "missing", null, false, "Damage icons array is either null or does not contain enough icons. Returning default sprite." },
    };

    [Theory]
    [MemberData(nameof(ShortLists))]
    public void Too_few_damage_sprites_fall_back_to_the_first_with_a_warning(string _, int? count, bool first, string warning)
    {
        // A null count and a count of 0 both make an empty array here; they differ only in the
        // next statement, where null is passed on as a missing player 1 list.
        var sprites = Enumerable.Range(0, count ?? 0).Select(i => (ISprite)new ProceduralSprite($"s{i}", default, static (_, _, _) => { })).ToArray();
        var library = new EntityBodyLibrary(_bench.Library.CharacterBodyRootPrefab, _bench.Library.BaseBodyRootPrefab, [],
            [new EntityBodyLibrary.BaseVariation(FactionType.Versai, count is null ? null : sprites, sprites)], _bench.Loop.Log);

        // Zero hit points asks for index 2, which a list of two sprites (indexes 0 and 1) can't
        // supply. The first sprite, s0, is then returned with the warning; with no sprites or no
        // list the result is null with the same warning.
        var sprite = library.GetBaseDamagedSprite(FactionType.Versai, true, 0);

        Assert.Equal(first ? sprites[0] : null, sprite);
        Assert.True(_bench.Loop.Logged(LogLevel.Warning, warning));
    }

    [Fact]
    public void A_faction_without_base_sprites_logs_an_error_and_gives_none()
    {
        // The list of base variations is empty, so the lookup fails at the faction, before hit
        // points matter. That is logged as an error, where a list that is merely too short gives a
        // warning.
        var library = new EntityBodyLibrary(_bench.Library.CharacterBodyRootPrefab, _bench.Library.BaseBodyRootPrefab, [], [], _bench.Loop.Log);

        Assert.Null(library.GetBaseDamagedSprite(FactionType.Orc, false, 3));
        Assert.True(_bench.Loop.Logged(LogLevel.Error, "No base variation found for faction Orc and player 2"));
    }

    [Fact]
    public void The_player2_Versai_archer_takes_the_red_category_on_every_part_keeping_labels()
    {
        var body = _bench.Create(Unit(EntityType.Archer, isPlayer1: false));

        var resolvers = _bench.Resolvers(body);

        Assert.NotEmpty(resolvers);
        Assert.All(resolvers, r => Assert.Equal("Versai_Archer_Red", r.Category));
        // Labels are compared in hierarchy order, so this fixes the order of the parts as well as
        // their names. Recolouring may change the category but must leave the labels alone.
        Assert.Equal(["Quiver", "Legs", "Body", "Head", "Weapon"], resolvers.Select(r => r.Label));
        // A correct name is not enough: the category and label pair must also be registered with
        // the engine's sprites.
        Assert.All(resolvers, r => Assert.True(_bench.Loop.Engine.Sprites.TryGet(r.Category, r.Label, out _)));
    }
}
