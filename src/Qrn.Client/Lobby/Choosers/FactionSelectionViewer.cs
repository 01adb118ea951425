using System.Numerics;
using Qrn.Client.Match.Catalogue;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The faction chooser: the faction's soldier on a frame of the side's colour, its lore name and title.</summary>
public sealed class FactionSelectionViewer : SelectionViewer
{
    public CarouselData_Faction? carouselData { get; private set; }
    public Image? character { get; private set; }
    public FactionType Faction { get; private set; }

    public FactionSelectionData Current => carouselData!.factions[index];

    public static FactionSelectionViewer Build(GameObject parent, Vector2 position, CarouselData_Faction data)
    {
        var (viewer, frame) = Build<FactionSelectionViewer>(parent, "Faction", position);
        viewer.character = CharacterArt.Create(frame);
        viewer.carouselData = data;
        viewer.SetUpList(data.factions.Count);
        return viewer;
    }

    public override void SetInfo(bool isPlayer1)
    {
        var entry = Current;
        SetCharacter(entry.Character(isPlayer1));
        SetBackground(entry.Background(isPlayer1));
        var lore = LoreAttributes.factions[entry.factionType];
        SetName(lore.DisplayName);
        SetDetail(lore.Title);
        Faction = entry.factionType;
    }

    public void SetCharacter(ISprite? sprite) => CharacterArt.Show(character, sprite);

    public override void OnInfoButtonClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        var lore = LoreAttributes.factions[Current.factionType];
        ShowInfoPanel(Current.infoPhoto, lore.DisplayName, lore.Title, lore.Lore);
    }
}
