using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Bodies;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>
/// The three choosers' lists in display order, with their pictures: a faction shows its Soldier, a general its
/// own figure, each on a frame of its side's colour; a map shows a drawing of its board.
/// </summary>
public static class SelectionLists
{
    public static readonly IReadOnlyList<FactionType> Factions = [FactionType.Versai, FactionType.Orc];
    public static readonly IReadOnlyList<EntityType> Generals = [EntityType.Wizard, EntityType.Thrall, EntityType.Octo];
    public static readonly IReadOnlyList<MapType> Maps = [MapType.Desert, MapType.Forest, MapType.Lava];

    /// <summary>The unit that stands for its faction on the faction chooser.</summary>
    public const EntityType FactionRepresentative = EntityType.Soldier;

    private static readonly ISprite BlueFrame = Frame("Selection frame blue", BoardPalette.Player1);
    private static readonly ISprite RedFrame = Frame("Selection frame red", BoardPalette.Player2);

    public static CarouselData_Faction FactionList(EntityBodyLibrary library) =>
        new([.. Factions.Select(faction => new FactionSelectionData(faction, Art(library, FactionRepresentative, faction)))]);

    // Generals are drawn alike in both factions.
    public static CarouselData_General GeneralList(EntityBodyLibrary library) =>
        new([.. Generals.Select(general => new GeneralSelectionData(general, Art(library, general, FactionType.Versai)))]);

    public static CarouselData_Map MapList() =>
        new([.. Maps.Select(map =>
        {
            var picture = MapThumbnail.Create(map);
            return new MapSelectionData((int)map, picture, picture);
        })]);

    private static CarouselSelectionData Art(EntityBodyLibrary library, EntityType type, FactionType faction)
    {
        var entry = library.GetPrefabEntry(type, faction)
            ?? throw new InvalidOperationException($"The body library has no {faction} {type}.");
        return new CarouselSelectionData(
            entry.spawnCardCharacterSprite_blue,
            entry.spawnCardCharacterSprite_red,
            BlueFrame,
            RedFrame,
            entry.spawnPortraitSprite_blue);
    }

    private static ProceduralSprite Frame(string name, Color side) =>
        new(name, new Vector2(240, 240), (renderer, area, tint) =>
        {
            float radius = area.Width * 0.08f;
            renderer.FillRoundedRect(area, radius, Color.Lerp(new Color(20, 24, 34), side, 0.35f).Multiply(tint));
            var inner = new RectF(area.X + area.Width * 0.06f, area.Y + area.Height * 0.06f, area.Width * 0.88f, area.Height * 0.88f);
            renderer.FillRoundedRect(inner, radius * 0.7f, Color.Lerp(new Color(20, 24, 34), side, 0.15f).Multiply(tint));
            renderer.OutlineRoundedRect(area, radius, MathF.Max(2f, area.Width * 0.025f), side.Multiply(tint));
        });
}
