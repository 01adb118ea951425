using System.Numerics;
using Qrn.Client.Match.Catalogue;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The map chooser: a drawing of the board in the frame, its lore name and title. A tournament pins it.</summary>
public sealed class MapSelectionViewer : SelectionViewer
{
    /// <summary>Shown for a map id the lore table does not know.</summary>
    public static readonly LoreAttributes.Map UnknownMap = new(-1, "Unknown", "", "");

    public CarouselData_Map? carouselData { get; private set; }
    public int MapID { get; private set; }

    public MapSelectionData Current => carouselData!.maps[index];

    public static MapSelectionViewer Build(GameObject parent, Vector2 position, CarouselData_Map data)
    {
        var (viewer, _) = Build<MapSelectionViewer>(parent, "Map", position);
        viewer.carouselData = data;
        viewer.SetUpList(data.maps.Count);
        return viewer;
    }

    public override void SetInfo(bool isPlayer1)
    {
        MapID = Current.mapId;
        SetBackground(Current.mapImage);
        var lore = LoreOf(MapID);
        SetName(lore.DisplayName);
        SetDetail(lore.Title);
    }

    public override void OnInfoButtonClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        var lore = LoreOf(Current.mapId);
        ShowInfoPanel(Current.infoPhoto, lore.DisplayName, lore.Title, lore.Lore);
    }

    /// <summary>Shows the map a tournament round is played on and hides the arrows. An id missing from the list
    /// keeps the current map on show; the server decides the round's map in any case.</summary>
    public void SetMapID(int mapID)
    {
        Fix(carouselData!.maps.ToList().FindIndex(m => m.mapId == mapID));
        SetInfo(false);
    }

    private static LoreAttributes.Map LoreOf(int mapId) => LoreAttributes.maps.FirstOrDefault(m => m.ID == mapId) ?? UnknownMap;
}
