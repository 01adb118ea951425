using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The pictures of one faction or general entry: the character and its frame for each side, and the
/// picture the info panel shows.</summary>
public class CarouselSelectionData(ISprite characterRepBlue, ISprite characterRepRed, ISprite backgroundBlue, ISprite backgroundRed, ISprite infoPhoto)
{
    public ISprite characterRep_Blue { get; } = characterRepBlue;
    public ISprite characterRep_Red { get; } = characterRepRed;
    public ISprite background_Blue { get; } = backgroundBlue;
    public ISprite background_Red { get; } = backgroundRed;
    public ISprite infoPhoto { get; } = infoPhoto;

    public ISprite Character(bool isPlayer1) => isPlayer1 ? characterRep_Blue : characterRep_Red;

    public ISprite Background(bool isPlayer1) => isPlayer1 ? background_Blue : background_Red;
}

public sealed class FactionSelectionData(FactionType factionType, CarouselSelectionData art)
    : CarouselSelectionData(art.characterRep_Blue, art.characterRep_Red, art.background_Blue, art.background_Red, art.infoPhoto)
{
    public FactionType factionType { get; } = factionType;
}

public sealed class GeneralSelectionData(EntityType generalType, CarouselSelectionData art)
    : CarouselSelectionData(art.characterRep_Blue, art.characterRep_Red, art.background_Blue, art.background_Red, art.infoPhoto)
{
    public EntityType generalType { get; } = generalType;
}

public sealed class MapSelectionData(int mapId, ISprite mapImage, ISprite infoPhoto)
{
    public int mapId { get; } = mapId;
    public ISprite mapImage { get; } = mapImage;
    public ISprite infoPhoto { get; } = infoPhoto;
}

/// <summary>The factions in the order the chooser shows them.</summary>
public sealed class CarouselData_Faction(IReadOnlyList<FactionSelectionData> factions)
{
    public IReadOnlyList<FactionSelectionData> factions { get; } = factions;
}

/// <summary>The generals in the order the chooser shows them.</summary>
public sealed class CarouselData_General(IReadOnlyList<GeneralSelectionData> generals)
{
    public IReadOnlyList<GeneralSelectionData> generals { get; } = generals;
}

/// <summary>The maps in the order the chooser shows them.</summary>
public sealed class CarouselData_Map(IReadOnlyList<MapSelectionData> maps)
{
    public IReadOnlyList<MapSelectionData> maps { get; } = maps;
}
