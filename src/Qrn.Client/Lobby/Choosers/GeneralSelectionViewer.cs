using System.Numerics;
using Qrn.Client.Match.Catalogue;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The general chooser: the general on a frame of the side's colour, its lore name and title.</summary>
public sealed class GeneralSelectionViewer : SelectionViewer
{
    public CarouselData_General? carouselData { get; private set; }
    public Image? character { get; private set; }
    public EntityType General { get; private set; }

    public GeneralSelectionData Current => carouselData!.generals[index];

    public static GeneralSelectionViewer Build(GameObject parent, Vector2 position, CarouselData_General data)
    {
        var (viewer, frame) = Build<GeneralSelectionViewer>(parent, "General", position);
        viewer.character = CharacterArt.Create(frame);
        viewer.carouselData = data;
        viewer.SetUpList(data.generals.Count);
        return viewer;
    }

    public override void SetInfo(bool isPlayer1)
    {
        var entry = Current;
        SetCharacter(entry.Character(isPlayer1));
        SetBackground(entry.Background(isPlayer1));
        var lore = LoreAttributes.generals[entry.generalType];
        SetName(lore.DisplayName);
        SetDetail(lore.Title);
        General = entry.generalType;
    }

    public void SetCharacter(ISprite? sprite) => CharacterArt.Show(character, sprite);

    public override void OnInfoButtonClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        var lore = LoreAttributes.generals[Current.generalType];
        ShowInfoPanel(Current.infoPhoto, lore.DisplayName, lore.Title, lore.Lore);
    }
}
