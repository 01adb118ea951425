/*
 * Binds the character chooser to generals, keyed by entity type, and leaves layout, arrows and
 * display to the base classes.
 */
using System.Numerics;
using Qrn.Client.Match.Catalogue;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The general chooser: the general on a frame of the side's colour, its lore name and title.</summary>
public sealed class GeneralSelectionViewer : CharacterSelectionViewer<GeneralSelectionData, EntityType>
{
    public CarouselData_General? carouselData { get; private set; }

    public EntityType General => Chosen;

    /// <summary>
    /// Read through the indexer by SetInfo and the info button, so a listed general with no entry
    /// here throws when it is shown.
    /// </summary>
    protected override IReadOnlyDictionary<EntityType, LoreAttributes.Literature> Lore => LoreAttributes.generals;

    public static GeneralSelectionViewer Build(GameObject parent, Vector2 position, CarouselData_General data)
    {
        var (viewer, frame) = Build<GeneralSelectionViewer>(parent, "General", position);
        viewer.carouselData = data;
        viewer.SetUp(frame, data.generals);
        return viewer;
    }

    protected override EntityType KeyOf(GeneralSelectionData entry) => entry.generalType;
}
