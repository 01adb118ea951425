/*
 * Keeps a fixed set of reference names and the event path each one currently fires. The
 * constructor seeds an entry for each name in ReferenceNames, and the indexer then reads or
 * redirects those entries. The setter refuses names that were not seeded, so after construction
 * only the paths change, not the set of keys. AudioManager reads the table at the start of each
 * one-shot, so a redirected entry takes effect from the next request.
 */
namespace Qrn.Client.Shell.Audio;

/// <summary>
/// The sound service's event references by name, each pointing at the event it fires. The synthesized sound
/// bank names its events after the references, so every reference starts out pointing at its own name; an
/// empty entry is an unset reference and plays nothing.
/// </summary>
public sealed class AudioEventTable
{
    /// <summary>Every reference, in the service's declaration order.</summary>
    public static readonly IReadOnlyList<string> ReferenceNames =
    [
        "swingWeaponGeneric",
        "swingWeaponLight",
        "swingWeaponHeavy",
        "gunshotGeneric",
        "bowGeneric",
        "attackWizard",
        "attackThrall",
        "attackOctoTentacle",
        "takeDamageGeneric",
        "takeDamageMetal",
        "takeDamageOctoTentacle",
        "spawnGeneric",
        "spawnOctoTentacle",
        "voOrcFAttack",
        "voOrcMAttack",
        "voWizardAttack",
        "voOrcFTakeDamage",
        "voOrcMTakeDamage",
        "voWizardTakeDamage",
        "takeDamageBase",
        "castHealGeneric",
        "voOrcMHeal",
        "saltMovementGeneric",
        "deathGeneric",
        "destroyedBase",
        "voOrcFDie",
        "voOrcMDie",
        "voWizardDie",
        "uiClick",
        "uiCrystal",
        "uiError",
        "uiPrompt",
        "uiDismiss",
        "animoIncrement",
        "animoDecrement",
        "cashIncrement",
        "cashDecrement",
        "saltIncrement",
        "saltDecrement",
        "crystalsIncrement",
        "crystalsDecrement",
        "matchVictory",
        "matchDefeat",
        "tournamentVictory",
        "tournamentDefeat",
        "plantWizard",
        "plantOcto",
        "unplantWizard",
        "unplantOcto",
        "retractOctoTentacle",
        "voRynnCephAttack",
        "voRynnCephUnplant",
        "voRynnCephTakeDamage",
        "voRynnCephDie",
        "voRynnCephBeHealed",
        "voRynnCephMove",
        "voRynnCephPlant",
        "voRynnCephSelected",
        "voRynnCephSpawn",
        "voRynnCephTDamaged",
        "voRynnCephTDie",
        "voRynnCephTRetract",
        "voRynnCephTSpawn",
        "voBlixSpawn",
        "voBlixSelected",
        "voBlixMove",
        "voBlixAttack",
        "voBlixBeHealed",
        "voBlixTakeDamage",
        "voWizardPlant",
        "voWizardSpawn",
        "voWizardSelected",
        "voWizardUnplant",
        "voWizardBeHealed",
        "voBlixDie",
        "voWizardMove",
        "voVersaiHealerBeHealed",
        "voVersaiHealerDie",
        "voVersaiHealerHeal",
        "voVersaiHealerMove",
        "voVersaiHealerSelected",
        "voVersaiHealerSpawn",
        "voVersaiHealerTakeDamage",
        "voVersaiRangedAttack",
        "voVersaiRangedBeHealed",
        "voVersaiRangedDie",
        "voVersaiRangedMove",
        "voVersaiRangedSelected",
        "voVersaiRangedSpawn",
        "voVersaiRangedTakeDamage",
        "voVersaiSoldierAttack",
        "voVersaiSoldierBeHealed",
        "voVersaiSoldierDie",
        "voVersaiSoldierMove",
        "voVersaiSoldierSelected",
        "voVersaiSoldierSpawn",
        "voVersaiSoldierTakeDamage",
        "voVersaiScoutAttack",
        "voVersaiScoutBeHealed",
        "voVersaiScoutDie",
        "voVersaiScoutMove",
        "voVersaiScoutSelected",
        "voVersaiScoutSpawn",
        "voVersaiScoutTakeDamage",
        "voVersaiKnightAttack",
        "voVersaiKnightBeHealed",
        "voVersaiKnightDie",
        "voVersaiKnightMove",
        "voVersaiKnightSelected",
        "voVersaiKnightSpawn",
        "voVersaiKnightTakeDamage",
    ];

    /// <summary>
    /// Keys compare ordinally, so case matters: "uiClick" is found, "UIClick" is not.
    /// </summary>
    private readonly Dictionary<string, string> _events = new(StringComparer.Ordinal);

    /// <summary>
    /// Afterwards each reference reads back its own name, for example "uiClick" gives "uiClick",
    /// until the setter changes it.
    /// </summary>
    public AudioEventTable()
    {
        // Assigning through the indexer, unlike Add, would let a name listed twice pass and simply
        // store the same value again.
        foreach (var name in ReferenceNames)
            _events[name] = name;
    }

    /// <summary>The event a reference fires; empty when unset.</summary>
    public string this[string referenceName]
    {
        // An unknown name reads as empty, exactly like an unset one, so a misspelled reference
        // does not fail here; AudioManager logs a warning and plays nothing.
        get => _events.TryGetValue(referenceName, out var path) ? path : "";
        // Redirects one reference to another event, or unsets it when given null or an empty
        // string.
        set
        {
            // The dictionary's own setter would quietly add a missing key, so the check comes
            // first: setting "uiClik" throws instead of creating an entry that no sound call
            // reads.
            if (!_events.ContainsKey(referenceName))
                throw new KeyNotFoundException($"No event reference named {referenceName}.");
            // Null is stored as empty, which keeps the getter's result non-null.
            _events[referenceName] = value ?? "";
        }
    }
}
