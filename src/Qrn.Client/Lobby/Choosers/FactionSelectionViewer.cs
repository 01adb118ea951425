/*
 * Feeds the character chooser its faction entries, their key and their lore table, while the base
 * classes do the layout, stepping and display.
 */
using System.Numerics;
using Qrn.Client.Match.Catalogue;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The faction chooser: the faction's soldier on a frame of the side's colour, its lore name and title.</summary>
public sealed class FactionSelectionViewer : CharacterSelectionViewer<FactionSelectionData, FactionType>
{
    public CarouselData_Faction? carouselData { get; private set; }

    /// <summary>
    /// Set by SetInfo, which runs during SetUp and again after each arrow click, so it has a value
    /// once Build returns.
    /// </summary>
    public FactionType Faction => Chosen;

    protected override IReadOnlyDictionary<FactionType, LoreAttributes.Literature> Lore => LoreAttributes.factions;

    public static FactionSelectionViewer Build(GameObject parent, Vector2 position, CarouselData_Faction data)
    {
        var (viewer, frame) = Build<FactionSelectionViewer>(parent, "Faction", position);
        viewer.carouselData = data;
        viewer.SetUp(frame, data.factions);
        return viewer;
    }

    protected override FactionType KeyOf(FactionSelectionData entry) => entry.factionType;
}
