/*
 * Builds the templates and sprites that bodies are made from, then answers lookups on them. Create
 * registers the part sprites, makes one entry for each pairing of faction and unit type and one
 * base variation per faction, and hands them to the constructor, which only stores them. Entries
 * are found by type and faction, and a lookup without a match gives null, which the caller must
 * handle; EntityBodySpawner turns a missing entry into an exception. Base sprites leave by two
 * routes: SpawnerBaseVariations gives the intact pair a new base starts with, and
 * GetBaseDamagedSprite picks one by hit points.
 */
using Qrn.Client.Match.Bodies.Animation;
using Qrn.Client.Match.Bodies.Art;
using Qrn.Client.Match.Catalogue;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>
/// The bodies' assets: the two root templates, the art template of every unit type and faction with the pictures
/// the spawn picker shows for it, and the damaged-base sprites by faction and side. Built in code by
/// <see cref="Create"/>, which also puts the part sprites in the engine's sprite library.
/// </summary>
public sealed class EntityBodyLibrary
{
    /// <summary>The art of one unit type in one faction, and its spawn-picker pictures.</summary>
    public sealed class EntityBodyPrefabEntry(
        EntityType type,
        FactionType faction,
        Template<UnitRig> prototype,
        ISprite spawnCardCharacterSpriteBlue,
        ISprite spawnCardCharacterSpriteRed,
        ISprite characterSelectionSprite,
        ISprite spawnPortraitSpriteBlue,
        ISprite spawnPortraitSpriteRed)
    {
        public EntityType Type { get; } = type;
        public FactionType Faction { get; } = faction;
        /// <summary>
        /// Starts in player 1's colours for both sides; when a unit is spawned,
        /// EntityBody.SetUnitColor switches its parts to the category of its real side.
        /// </summary>
        public Template<UnitRig> Prototype { get; } = prototype;
        public ISprite spawnCardCharacterSprite_blue { get; } = spawnCardCharacterSpriteBlue;
        public ISprite spawnCardCharacterSprite_red { get; } = spawnCardCharacterSpriteRed;
        public ISprite characterSelectionSprite { get; } = characterSelectionSprite;
        public ISprite spawnPortraitSprite_blue { get; } = spawnPortraitSpriteBlue;
        public ISprite spawnPortraitSprite_red { get; } = spawnPortraitSpriteRed;
    }

    /// <summary>A faction's base sprites for each side, in the order intact, damaged, destroyed.</summary>
    public sealed class BaseVariation(FactionType playerFaction, IReadOnlyList<ISprite>? p1BaseDamageIcons, IReadOnlyList<ISprite>? p2BaseDamageIcons)
    {
        public FactionType PlayerFaction { get; } = playerFaction;
        /// <summary>
        /// May be null or short: SpawnerBaseVariations leaves out a variation where either side has
        /// no sprite, and GetBaseDamagedSprite falls back to the first sprite or null.
        /// </summary>
        public IReadOnlyList<ISprite>? P1BaseDamageIcons { get; } = p1BaseDamageIcons;
        public IReadOnlyList<ISprite>? P2BaseDamageIcons { get; } = p2BaseDamageIcons;
    }

    /// <summary>
    /// Create makes art only for the factions listed here. FactionType.None is not among them, so a
    /// unit without a faction must go through BodyCategories.BodyFaction, which gives Versai,
    /// before it is looked up.
    /// </summary>
    public static readonly IReadOnlyList<FactionType> Factions = [FactionType.Versai, FactionType.Orc];

    private readonly EngineLog _log;

    /// <summary>
    /// Keeps the lists it is given without copying them, so a later change to one by its owner
    /// would show in the lookups.
    /// </summary>
    public EntityBodyLibrary(
        Template<EntityBody> characterBodyRootPrefab,
        Template<EntityBody> baseBodyRootPrefab,
        IReadOnlyList<EntityBodyPrefabEntry> bodyPrefabs,
        IReadOnlyList<BaseVariation> baseVariations,
        EngineLog log)
    {
        CharacterBodyRootPrefab = characterBodyRootPrefab;
        BaseBodyRootPrefab = baseBodyRootPrefab;
        bodyPrefabList = bodyPrefabs;
        BaseVariations = baseVariations;
        _log = log;
    }

    public Template<EntityBody> CharacterBodyRootPrefab { get; }
    public Template<EntityBody> BaseBodyRootPrefab { get; }
    public IReadOnlyList<EntityBodyPrefabEntry> bodyPrefabList { get; }
    public IReadOnlyList<BaseVariation> BaseVariations { get; }

    /// <summary>The library of every unit type the board shows, in both factions; registers the part sprites.</summary>
    public static EntityBodyLibrary Create(Engine.Engine engine)
    {
        // The art's resolvers find their sprites by category and label, so these are registered
        // before a body can be built from the returned library.
        BodySprites.Register(engine.Sprites);
        var entries = new List<EntityBodyPrefabEntry>();
        foreach (var faction in Factions)
        {
            foreach (var type in UnitLayouts.Types)
            {
                // General art shares one category across factions: a Wizard gets
                // "General_Wizard_Blue" under both Versai and Orc, yet still has an entry for
                // each, because lookups match on the faction too.
                entries.Add(new EntityBodyPrefabEntry(
                    type,
                    faction,
                    BodyTemplates.Prototype(type, BodyCategories.For(type, faction, isPlayer1: true)),
                    BodySprites.Figure(type, faction, isBlue: true),
                    BodySprites.Figure(type, faction, isBlue: false),
                    BodySprites.SelectionGlow(type),
                    BodySprites.Portrait(type, faction, isBlue: true),
                    BodySprites.Portrait(type, faction, isBlue: false)));
            }
        }
        // The last argument is the damage state and must follow the list order, since
        // GetBaseDamagedSprite reads by index. ToArray runs the query once, so later reads share
        // the same sprites instead of calling BaseState again.
        var bases = Factions.Select(faction => new BaseVariation(
            faction,
            [BodySprites.BaseState(faction, true, 0), BodySprites.BaseState(faction, true, 1), BodySprites.BaseState(faction, true, 2)],
            [BodySprites.BaseState(faction, false, 0), BodySprites.BaseState(faction, false, 1), BodySprites.BaseState(faction, false, 2)]))
            .ToArray();
        return new EntityBodyLibrary(BodyTemplates.CharacterRoot(), BodyTemplates.BaseRoot(), entries, bases, engine.Log);
    }

    /// <summary>The spawner's starting base sprites: each faction's intact base for player 1 and player 2.</summary>
    public IReadOnlyList<EntityBodySpawner.BaseVariation> SpawnerBaseVariations() =>
        BaseVariations
            .Where(v => v.P1BaseDamageIcons is { Count: > 0 } && v.P2BaseDamageIcons is { Count: > 0 })
            .Select(v => new EntityBodySpawner.BaseVariation(v.PlayerFaction, [v.P1BaseDamageIcons![0], v.P2BaseDamageIcons![0]]))
            .ToArray();

    /// <summary>
    /// Scans the list and takes the first match, so a second entry for the same type and faction
    /// would never be returned.
    /// </summary>
    public EntityBodyPrefabEntry? GetPrefabEntry(EntityType type, FactionType faction) =>
        bodyPrefabList.FirstOrDefault(e => e.Type == type && e.Faction == faction);

    public Template<UnitRig>? GetPrototypeFromEntry(EntityType type, FactionType faction) => GetPrefabEntry(type, faction)?.Prototype;

    public ISprite? GetSpawnCardCharacterSprite(EntityType type, FactionType faction, bool isPlayer1)
    {
        var entry = GetPrefabEntry(type, faction);
        return entry is null ? null : isPlayer1 ? entry.spawnCardCharacterSprite_blue : entry.spawnCardCharacterSprite_red;
    }

    /// <summary>
    /// One picture serves both sides, so no player is asked for; the faction only decides which
    /// entry is found.
    /// </summary>
    public ISprite? GetSpawnCardCharacterSelectionSprite(EntityType type, FactionType faction) =>
        GetPrefabEntry(type, faction)?.characterSelectionSprite;

    public ISprite? GetSpawnPortraitSprite(EntityType type, FactionType faction, bool isPlayer1)
    {
        var entry = GetPrefabEntry(type, faction);
        return entry is null ? null : isPlayer1 ? entry.spawnPortraitSprite_blue : entry.spawnPortraitSprite_red;
    }

    /// <summary>The base sprite for its hit points: 0 destroyed, 1 to 3 damaged, any other value intact.</summary>
    public ISprite? GetBaseDamagedSprite(FactionType faction, bool isPlayer1, int baseHP)
    {
        var variation = BaseVariations.FirstOrDefault(v => v.PlayerFaction == faction);
        if (variation is null)
        {
            _log.Error("No base variation found for faction " + faction + " and player " + (isPlayer1 ? "1" : "2"));
            return null;
        }
        var icons = isPlayer1 ? variation.P1BaseDamageIcons : variation.P2BaseDamageIcons;
        // All three sprites are needed because index 2 is read below. With one or two, the first
        // is returned whatever the hit points, even at 0.
        if (icons is null || icons.Count < 3)
        {
            _log.Warning("Damage icons array is either null or does not contain enough icons. Returning default sprite.");
            return icons is { Count: > 0 } ? icons[0] : null;
        }
        // With 0 hit points the base shows icons[2], with 2 it shows icons[1] and with 4 icons[0].
        // GetFactionBase relies on the last arm by passing the base's maximum, which must
        // therefore stay above 3.
        return baseHP switch
        {
            0 => icons[2],
            >= 1 and <= 3 => icons[1],
            _ => icons[0],
        };
    }

    /// <summary>The intact base of a faction and side.</summary>
    public ISprite? GetFactionBase(FactionType faction, bool isPlayer1) =>
        GetBaseDamagedSprite(faction, isPlayer1, EntityAttributes.GetMaxHP(EntityType.Base));
}
