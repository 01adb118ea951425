/*
 * Holds a fixed set of sprites and picks one for an action, unit type, currency or avatar number.
 * FromSprites fetches them from a SpriteLibrary, first adding the drawn symbols if they are
 * missing, and hands them to the constructor, the one place that sets them. The lookups are
 * switches and range checks, and GetPlantActionFromEntity only chooses an action and leaves the
 * icon to GetAction. Some lookups return null where no icon applies, so their callers must allow
 * for it.
 */
using Qrn.Engine.Core;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.UI.Symbols;

/// <summary>Maps actions, unit types, currencies and avatar numbers to their icons.</summary>
public sealed class QRNUniverseSymbolsLibrary
{
    public enum ACTION_TYPE
    {
        NONE = 0,
        ATTACK = 1,
        MOVE = 2,
        HEAL = 3,
        PLANT = 4,
        UNPLANT = 5,
        WIZARD_ATTACK = 6,
        OCTO_SPAWN_TENTACLE = 7,
        SELF_DESTRUCT = 8,
        THRALL_MIND_CONTROL = 9,
    }

    public enum CURRENCY_TYPE
    {
        CASH = 0,
        SALT = 1,
    }

    private readonly ISprite[] userProfileAvatars;
    private readonly EngineLog _log;

    public QRNUniverseSymbolsLibrary(ISprite heal, ISprite attack, ISprite move, ISprite wizardPlant, ISprite wizardUnplant,
        ISprite wizardAttack, ISprite octoPlant, ISprite octoUnplant, ISprite octoSpawnTentacle, ISprite selfDestruct,
        ISprite thrallMindControl, ISprite gold, ISprite salt, ISprite rangedEmblem, ISprite meleeEmblem, ISprite healerEmblem,
        IReadOnlyList<ISprite> avatars, EngineLog log)
    {
        // GetAvatarIconFromLibrary falls back to element 0, which an empty list would not have.
        if (avatars.Count == 0)
            throw new ArgumentException("The library needs at least one avatar.", nameof(avatars));
        this.heal = heal;
        this.attack = attack;
        this.move = move;
        this.wizardPlant = wizardPlant;
        this.wizardUnplant = wizardUnplant;
        this.wizardAttack = wizardAttack;
        this.octoPlant = octoPlant;
        this.octoUnplant = octoUnplant;
        this.octoSpawnTentacle = octoSpawnTentacle;
        this.selfDestruct = selfDestruct;
        this.thrallMindControl = thrallMindControl;
        this.gold = gold;
        this.salt = salt;
        this.rangedEmblem = rangedEmblem;
        this.meleeEmblem = meleeEmblem;
        this.healerEmblem = healerEmblem;
        // Copied into an array of its own, so later changes to the caller's list do not reach the
        // library.
        userProfileAvatars = [.. avatars];
        _log = log;
    }

    /// <summary>The library drawn by <see cref="SymbolDrawings"/> and the engine's starter icons.</summary>
    public static QRNUniverseSymbolsLibrary FromSprites(SpriteLibrary sprites, EngineLog log)
    {
        ISprite S(string label) => sprites.Get(SymbolDrawings.Category, label);
        // The label of avatar 0 serves as the sign that the drawn symbols are present. The check
        // has to come before the first call of S, and it keeps a second library on the same
        // sprites from adding them again.
        if (!sprites.TryGet(SymbolDrawings.Category, SymbolDrawings.AvatarLabel(0), out _))
            SymbolDrawings.AddTo(sprites);
        // Labels are taken in order from 0, so an avatar's place in the array equals its number.
        var avatars = Enumerable.Range(0, SymbolDrawings.AvatarCount).Select(i => S(SymbolDrawings.AvatarLabel(i))).ToArray();
        // The sprites are passed by position and share one type, so two swapped arguments would
        // still compile and show wrong icons. Keep this order in step with the constructor.
        return new QRNUniverseSymbolsLibrary(
            sprites.Get(StarterSprites.Icons, "Heal"), sprites.Get(StarterSprites.Icons, "Attack"), sprites.Get(StarterSprites.Icons, "Move"),
            S("wizardPlant"), S("wizardUnplant"), S("wizardAttack"), S("octoPlant"), S("octoUnplant"), S("octoSpawnTentacle"),
            S("selfDestruct"), S("thrallMindControl"), S("gold"), S("salt"), S("rangedEmblem"), S("meleeEmblem"), S("healerEmblem"),
            avatars, log);
    }

#pragma warning disable IDE1006 // the asset's own field names
    public ISprite heal { get; }
    public ISprite attack { get; }
    public ISprite move { get; }
    public ISprite wizardPlant { get; }
    public ISprite wizardUnplant { get; }
    public ISprite wizardAttack { get; }
    public ISprite octoPlant { get; }
    public ISprite octoUnplant { get; }
    public ISprite octoSpawnTentacle { get; }
    public ISprite selfDestruct { get; }
    public ISprite thrallMindControl { get; }
    public ISprite gold { get; }
    public ISprite salt { get; }
    public ISprite rangedEmblem { get; }
    public ISprite meleeEmblem { get; }
    public ISprite healerEmblem { get; }
#pragma warning restore IDE1006

    public IReadOnlyList<ISprite> UserProfileAvatars => userProfileAvatars;

    /// <summary>
    /// Only PLANT and UNPLANT look at the selected unit, and they give null when it is null or of a
    /// type not listed. MOVE, NONE and values outside the enum all end in the move icon.
    /// </summary>
    public ISprite? GetAction(ACTION_TYPE action, Entity? selected) => action switch
    {
        ACTION_TYPE.ATTACK => attack,
        ACTION_TYPE.HEAL => heal,
        ACTION_TYPE.PLANT => selected?.Type switch
        {
            EntityType.Wizard => wizardPlant,
            EntityType.Octo => octoPlant,
            EntityType.OctoTentacle => octoSpawnTentacle,
            _ => null,
        },
        ACTION_TYPE.UNPLANT => selected?.Type switch
        {
            EntityType.Octo => octoUnplant,
            EntityType.Wizard => wizardUnplant,
            _ => null,
        },
        ACTION_TYPE.WIZARD_ATTACK => wizardAttack,
        ACTION_TYPE.OCTO_SPAWN_TENTACLE => octoSpawnTentacle,
        ACTION_TYPE.SELF_DESTRUCT => selfDestruct,
        ACTION_TYPE.THRALL_MIND_CONTROL => thrallMindControl,
        _ => move,
    };

    /// <summary>
    /// Types without an attack icon of their own get the plain one, so there is a result for every
    /// type.
    /// </summary>
    public ISprite GetAttackActionFromEntity(EntityType type, Entity? selected) => type switch
    {
        EntityType.Wizard => wizardAttack,
        EntityType.Thrall => thrallMindControl,
        EntityType.Octo => octoSpawnTentacle,
        _ => attack,
    };

    public ISprite? GetPlantActionFromEntity(EntityType type, Entity? selected)
    {
        // A planted unit is offered the way back: an Octo gets octoUnplant, a type that UNPLANT
        // does not list gets null. The pattern also fails for a null selection, which then goes
        // through PLANT below and ends in null.
        if (selected is { IsPlanted: true })
            return GetAction(ACTION_TYPE.UNPLANT, selected);
        // A tentacle that is not planted gets self-destruct here, so the tentacle case under PLANT
        // serves only direct calls of GetAction.
        return selected?.Type == EntityType.OctoTentacle ? GetAction(ACTION_TYPE.SELF_DESTRUCT, selected) : GetAction(ACTION_TYPE.PLANT, selected);
    }

    /// <summary>
    /// Wizard, Thrall and Octo show the same icons as for their attack. Base is the one type with
    /// no emblem, and types not listed count as melee.
    /// </summary>
    public ISprite? GetBannerEmblemFromType(EntityType type, Entity? selected) => type switch
    {
        EntityType.Archer => rangedEmblem,
        EntityType.Healer => healerEmblem,
        EntityType.Wizard => wizardAttack,
        EntityType.Thrall => thrallMindControl,
        EntityType.Octo => octoSpawnTentacle,
        EntityType.Base => null,
        _ => meleeEmblem,
    };

    /// <summary>
    /// A value other than SALT, even one outside the enum, gets the gold icon.
    /// </summary>
    public ISprite GetCurrency(CURRENCY_TYPE currency) => currency == CURRENCY_TYPE.SALT ? salt : gold;

    /// <summary>The avatar at that index; an index from outside that is out of range gets the first avatar.</summary>
    public ISprite GetAvatarIconFromLibrary(int avatarIndex)
    {
        // With four avatars, indexes 0 to 3 pass, while -1 and 4 log a warning and give element 0.
        if (avatarIndex < 0 || avatarIndex >= userProfileAvatars.Length)
        {
            _log.Warning($"Avatar index {avatarIndex} is out of range; showing the default avatar.");
            return userProfileAvatars[0];
        }
        return userProfileAvatars[avatarIndex];
    }
}
