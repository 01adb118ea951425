/*
 * Maps action icon kinds to the symbol and rim colour they are drawn with, and tile modes to a
 * kind when no icon supplies one. The mappings are pure lookups with a fallback for values they
 * don't list. A mode says less than a kind: CanPlant gives Plant, never OctoPlant, so a badge
 * derived from a mode gets the general symbol and rim.
 */
using Qrn.Client.Match.Selection;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>The symbol and rim colour of each kind of action icon, taken from the game's icon table.</summary>
public static class ActionIconArt
{
    private static readonly Color MoveRim = new(235, 175, 50);
    private static readonly Color AttackRim = new(230, 80, 70);
    private static readonly Color MagicRim = new(175, 115, 245);
    private static readonly Color HealRim = new(80, 210, 110);
    private static readonly Color SeaRim = new(50, 190, 190);

    /// <summary>
    /// Attack takes its sword from BoardArt, while the other listed kinds use the given library.
    /// ConfirmCancel has no entry and yields null, which ActionIconBase draws as a plain disc
    /// filled with the rim colour.
    /// </summary>
    public static ISprite? SymbolFor(ActionIcon kind, QRNUniverseSymbolsLibrary symbols) => kind switch
    {
        ActionIcon.Move => symbols.move,
        ActionIcon.Attack => BoardArt.Sword,
        ActionIcon.WizardAttack => symbols.wizardAttack,
        ActionIcon.MindControl => symbols.thrallMindControl,
        ActionIcon.OctoSpawnTentacle => symbols.octoSpawnTentacle,
        ActionIcon.Heal => symbols.heal,
        ActionIcon.Plant => symbols.wizardPlant,
        ActionIcon.Unplant => symbols.wizardUnplant,
        ActionIcon.OctoPlant => symbols.octoPlant,
        ActionIcon.OctoUnplant => symbols.octoUnplant,
        ActionIcon.OctoTentacleSelfDestruct => symbols.selfDestruct,
        _ => null,
    };

    /// <summary>
    /// Colours group related actions: the self-destruct shares the attack red, and planting takes
    /// the magic or the sea colour depending on whose kind it is. A kind added without an entry
    /// here gets a white rim.
    /// </summary>
    public static Color RimFor(ActionIcon kind) => kind switch
    {
        ActionIcon.Move => MoveRim,
        ActionIcon.Attack or ActionIcon.OctoTentacleSelfDestruct => AttackRim,
        ActionIcon.WizardAttack or ActionIcon.MindControl or ActionIcon.Plant or ActionIcon.Unplant => MagicRim,
        ActionIcon.Heal => HealRim,
        ActionIcon.OctoSpawnTentacle or ActionIcon.OctoPlant or ActionIcon.OctoUnplant => SeaRim,
        _ => Color.White,
    };

    /// <summary>The action a confirm/cancel badge shows when the tile had no icon of its own before: read from its mode.</summary>
    public static ActionIcon KindForMode(TileMode mode) => mode switch
    {
        TileMode.CanMoveTo => ActionIcon.Move,
        TileMode.CanAttack => ActionIcon.Attack,
        TileMode.CanHeal => ActionIcon.Heal,
        TileMode.CanPlant => ActionIcon.Plant,
        TileMode.CanUnplant => ActionIcon.Unplant,
        TileMode.CanSelfDestruct => ActionIcon.OctoTentacleSelfDestruct,
        _ => ActionIcon.None,
    };
}
