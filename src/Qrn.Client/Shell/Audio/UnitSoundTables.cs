/*
 * Supplies AudioManager with the sounds of each unit type as lookup tables. Tables with cue arrays
 * are fired row by row through its Play method, while the voice tables give one entry that the
 * service looks up itself, often beside a generic effect. Delays count from the moment of the
 * call, so the order inside a row does not matter. Each reference must match a name in
 * AudioEventTable exactly, or the cue is logged as invalid and skipped; a type without a row stays
 * silent.
 */
using Qrn.Shared.Rules;

namespace Qrn.Client.Shell.Audio;

/// <summary>One event of a sound and its delay in milliseconds.</summary>
public readonly record struct SoundCue(string Reference, int DelayMs);

/// <summary>Which events each unit type plays for each thing it does. Rows marked Versai play only for that
/// faction; the audio service applies the faction rules.</summary>
public static class UnitSoundTables
{
    /// <summary>
    /// The delays place the voice and the blow separately: a Knight shouts at 600 ms and swings at
    /// 900 ms. Healer and Octo have no row, so an attack call for them plays nothing.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, SoundCue[]> VersaiAttack = new Dictionary<EntityType, SoundCue[]>
    {
        [EntityType.Scout] = [new("swingWeaponLight", 667), new("voVersaiScoutAttack", 167)],
        [EntityType.Soldier] = [new("swingWeaponGeneric", 600), new("voVersaiSoldierAttack", 400)],
        [EntityType.Archer] = [new("gunshotGeneric", 733), new("voVersaiRangedAttack", 0)],
        [EntityType.Knight] = [new("swingWeaponHeavy", 900), new("voVersaiKnightAttack", 600)],
        [EntityType.Wizard] = [new("attackWizard", 533), new("voWizardAttack", 67)],
        [EntityType.Thrall] = [new("attackThrall", 0), new("voBlixAttack", 167)],
        [EntityType.OctoTentacle] = [new("attackOctoTentacle", 0), new("voRynnCephAttack", 0)],
    };

    /// <summary>
    /// Every row pairs a delayed voice with takeDamageGeneric at 0 ms; Knight and OctoTentacle add
    /// a material sound of their own. Base is absent because the service handles it before reading
    /// this table.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, SoundCue[]> VersaiTakeDamage = new Dictionary<EntityType, SoundCue[]>
    {
        [EntityType.Scout] = [new("voVersaiScoutTakeDamage", 133), new("takeDamageGeneric", 0)],
        [EntityType.Soldier] = [new("voVersaiSoldierTakeDamage", 100), new("takeDamageGeneric", 0)],
        [EntityType.Archer] = [new("voVersaiRangedTakeDamage", 167), new("takeDamageGeneric", 0)],
        [EntityType.Knight] = [new("voVersaiKnightTakeDamage", 133), new("takeDamageGeneric", 0), new("takeDamageMetal", 0)],
        [EntityType.Healer] = [new("voVersaiHealerTakeDamage", 133), new("takeDamageGeneric", 0)],
        [EntityType.Wizard] = [new("voWizardTakeDamage", 133), new("takeDamageGeneric", 0)],
        [EntityType.Thrall] = [new("voBlixTakeDamage", 100), new("takeDamageGeneric", 0)],
        [EntityType.Octo] = [new("voRynnCephTakeDamage", 167), new("takeDamageGeneric", 0)],
        [EntityType.OctoTentacle] = [new("voRynnCephTDamaged", 133), new("takeDamageGeneric", 0), new("takeDamageOctoTentacle", 0)],
    };

    /// <summary>
    /// Rows come from Death, so the common pattern is changed there. The Knight spreads those three
    /// cues and adds takeDamageMetal, which makes four.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, SoundCue[]> VersaiDie = new Dictionary<EntityType, SoundCue[]>
    {
        [EntityType.Scout] = Death(533, "voVersaiScoutDie", 267),
        [EntityType.Soldier] = Death(767, "voVersaiSoldierDie", 267),
        [EntityType.Archer] = Death(400, "voVersaiRangedDie", 67),
        [EntityType.Knight] = [.. Death(633, "voVersaiKnightDie", 167), new("takeDamageMetal", 0)],
        [EntityType.Healer] = Death(467, "voVersaiHealerDie", 133),
        [EntityType.Wizard] = Death(433, "voWizardDie", 133),
        [EntityType.Thrall] = Death(500, "voBlixDie", 233),
        [EntityType.Octo] = Death(500, "voRynnCephDie", 167),
        [EntityType.OctoTentacle] = Death(500, "voRynnCephTDie", 233),
    };

    /// <summary>
    /// Holds the voice only, one cue per type; PlaySpawnSound fires the generic spawn effect
    /// itself. The delays are therefore measured from that effect.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, SoundCue> VersaiSpawnVoice = new Dictionary<EntityType, SoundCue>
    {
        [EntityType.Scout] = new("voVersaiScoutSpawn", 1633),
        [EntityType.Soldier] = new("voVersaiSoldierSpawn", 1367),
        [EntityType.Archer] = new("voVersaiRangedSpawn", 1200),
        [EntityType.Knight] = new("voVersaiKnightSpawn", 650),
        [EntityType.Healer] = new("voVersaiHealerSpawn", 1100),
        [EntityType.Wizard] = new("voWizardSpawn", 1033),
        [EntityType.Thrall] = new("voBlixSpawn", 667),
        [EntityType.Octo] = new("voRynnCephSpawn", 467),
        [EntityType.OctoTentacle] = new("voRynnCephTSpawn", 0),
    };

    /// <summary>
    /// Names are put together from a prefix and the action, so "BeHealed" gives
    /// "voVersaiScoutBeHealed" for Scout and "voVersaiRangedBeHealed" for Archer. A new action
    /// needs matching names in AudioEventTable for all eight types. OctoTentacle has no entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, string> VersaiBeHealedVoice = Voices("BeHealed");
    public static readonly IReadOnlyDictionary<EntityType, string> VersaiMoveVoice = Voices("Move");
    public static readonly IReadOnlyDictionary<EntityType, string> VersaiSelectedVoice = Voices("Selected");

    /// <summary>
    /// Applies to every healed voice alike, since that table stores bare references without delays.
    /// </summary>
    public const int BeHealedDelayMs = 375;
    /// <summary>
    /// Delays castHealGeneric only; the healer's own voice is played without delay.
    /// </summary>
    public const int CastHealDelayMs = 333;

    public static readonly IReadOnlyDictionary<EntityType, SoundCue[]> GeneralPrepare = new Dictionary<EntityType, SoundCue[]>
    {
        [EntityType.Octo] = [new("plantOcto", 0), new("voRynnCephPlant", 0)],
        [EntityType.Wizard] = [new("plantWizard", 0), new("voWizardPlant", 0)],
    };

    /// <summary>
    /// For Octo the voice is listed first but sounds second: unplantOcto plays at 0 ms and the
    /// voice at 167 ms.
    /// </summary>
    public static readonly IReadOnlyDictionary<EntityType, SoundCue[]> GeneralUnprepare = new Dictionary<EntityType, SoundCue[]>
    {
        [EntityType.Octo] = [new("voRynnCephUnplant", 167), new("unplantOcto", 0)],
        [EntityType.Wizard] = [new("unplantWizard", 0), new("voWizardUnplant", 0)],
    };

    /// <summary>
    /// Builds the three cues shared by all deaths; the hit is fixed at 0 ms. Death(533,
    /// "voVersaiScoutDie", 267) sounds as the hit at 0, the voice at 267 and deathGeneric at 533
    /// ms.
    /// </summary>
    private static SoundCue[] Death(int deathDelay, string voice, int voiceDelay) =>
        [new("deathGeneric", deathDelay), new(voice, voiceDelay), new("takeDamageGeneric", 0)];

    // The eight unit types with a voice of their own for the simple one-voice sounds.
    private static Dictionary<EntityType, string> Voices(string action) => new()
    {
        [EntityType.Scout] = "voVersaiScout" + action,
        [EntityType.Soldier] = "voVersaiSoldier" + action,
        [EntityType.Archer] = "voVersaiRanged" + action,
        [EntityType.Knight] = "voVersaiKnight" + action,
        [EntityType.Healer] = "voVersaiHealer" + action,
        [EntityType.Wizard] = "voWizard" + action,
        [EntityType.Thrall] = "voBlix" + action,
        [EntityType.Octo] = "voRynnCeph" + action,
    };
}
