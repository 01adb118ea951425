/*
 * Holds the wording of the how-to-play guide as fixed data, one entry per page.
 * FTUENavigationManager.Build walks the list by index and makes one tab button and one page object
 * for each entry. HowToPlayGuide moves between pages by number alone and does not look at this
 * text; its page count comes from the HowToPlayPage enum. The list and the enum therefore have to
 * agree in both length and order.
 */
namespace Qrn.Client.FirstRun;

/// <summary>One page of the how-to-play guide: its tab caption, its heading and its lines.</summary>
public sealed record HowToPlayPageText(string Tab, string Heading, IReadOnlyList<string> Lines);

/// <summary>The guide's content, one entry per <see cref="HowToPlayPage"/>, in order.</summary>
public static class HowToPlayPages
{
    public static readonly IReadOnlyList<HowToPlayPageText> All =
    [
        new("Basics", "Two generals, one board",
        [
            "Each player leads the army of one faction under a general, on a map of hexagonal tiles.",
            "Players take turns. On your turn, act with any of your units, then end the turn.",
            "Win by destroying the enemy base, or by leaving the enemy with nothing but its base while you hold every one of its spawn tiles.",
        ]),
        new("Movement", "Moving your units",
        [
            "Tap one of your units to select it: the tiles it can reach light up.",
            "Tap a lit tile, then confirm, to move there. Obstacles and holes block the way.",
            "Each unit type has its own move range, and every move costs one Animo.",
        ]),
        new("Animo", "Animo, your energy",
        [
            "Every action costs Animo: moving, attacking, healing, planting and unplanting cost one point each.",
            "Each new turn brings 5 Animo, plus one for every bonus tile you hold.",
            "Spawning a unit costs its price. Ending the turn and surrendering are free.",
        ]),
        new("Attack", "Attacking",
        [
            "Select a unit, press its attack icon and pick a target within its attack range.",
            "The target loses hit points equal to the attacker's damage; at zero it is destroyed.",
            "Destroying an enemy unit gives some Animo back.",
        ]),
        new("Heal", "Healing",
        [
            "Healers restore hit points to a friendly unit within their reach.",
            "Select the healer, press its heal icon and pick the wounded unit.",
            "Healing costs one Animo, like every other action.",
        ]),
        new("Spawn", "Spawning units",
        [
            "New units enter the board on your spawn tiles, next to your base.",
            "Tap a free spawn tile to open the spawn picker, choose a unit you can afford and confirm.",
            "Your roster holds six unit types and your general; stronger units cost more.",
        ]),
        new("Wizard", "The Wizard",
        [
            "The Versai Wizard must plant itself before it can attack: planting costs one Animo and gives it 2 extra hit points.",
            "A planted Wizard strikes a tile for 3 damage and every tile around it for 1.",
            "Unplant it to move again; it keeps at least 1 hit point.",
        ]),
        new("End Turn", "Ending your turn",
        [
            "When you are done, press END TURN. Your opponent then plays their turn.",
            "A turn that runs out of time ends the match for the side that waited too long.",
            "Use REPLAY to see what your opponent did while you were away.",
        ]),
    ];
}
