/*
 * Lets the player pick a unit to spawn and passes the confirmed type to the match controller.
 * Initialize takes side, faction and general from the match data, fills the slots and redraws the
 * kept selection. A slot click runs through Choose to ShowSelection, which stores the type,
 * refills the card and moves the highlight. ConfirmSelection and CancelSeletion both end by hiding
 * the picker, and currentSelectedType is the state that carries over. The layout must assign
 * slots, card and labels before Initialize, or there is nothing to fill.
 */
using System.Globalization;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Catalogue;
using Qrn.Client.Match.Hud;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.SpawnPicker;

/// <summary>
/// The spawn picker: six unit slots in the player's colour and the card of the selected unit. It lives in the match
/// scene, is shown and hidden rather than destroyed, and keeps its selection between openings.
/// </summary>
public sealed class SpawnUnitSelectionDialog : DialogBase
{
    /// <summary>
    /// The slot numbers are positions in selectionSlots and must agree with the order in which
    /// SpawnPickerLayout wires its click handlers.
    /// </summary>
    public const int SlotCount = 6;
    public const int ArcherSlot = 0;
    public const int GeneralSlot = 1;
    public const int HealerSlot = 2;
    public const int KnightSlot = 3;
    public const int ScoutSlot = 4;
    public const int SoldierSlot = 5;

    public EntityBodyLibrary? _entityBodyLibrary { get; set; }
    public QRNUniverseSymbolsLibrary? _symbolsLibrary { get; set; }
    /// <summary>
    /// The choice that ConfirmSelection sends. Only ShowSelection with a type changes it, and
    /// hiding the picker leaves it as it is.
    /// </summary>
    public EntityType currentSelectedType { get; private set; } = EntityType.Scout;
    public FactionType factionType { get; private set; } = FactionType.Versai;
    public bool isPlayerOne { get; private set; } = true;
    public ISprite? blueBackground { get; set; }
    public ISprite? redBackground { get; set; }
    public Image? characterPortraitBackground { get; set; }
    public CharacterCard? characterCard { get; set; }
    public Label? costLabel { get; set; }
    public IReadOnlyList<SpawnUnitSelectionSlot> selectionSlots { get; set; } = [];
    /// <summary>
    /// Holds the enum's zero value until Initialize runs, so SelectGeneral is meaningful only after
    /// that.
    /// </summary>
    public EntityType generalType { get; private set; }

    /// <summary>Receives the confirmed choice.</summary>
    public IMatchHudController? Controller { get; set; }

    public bool IsShown => dialogContainer.IsAlive() && dialogContainer!.ActiveSelf;

    /// <summary>
    /// The side, faction and general are stored first because SetSlot and ShowSelection read them
    /// to choose pictures. The final call redraws the kept choice in the new colours without a
    /// click sound.
    /// </summary>
    public void Initialize(bool iAmPlayer1, MatchData matchData)
    {
        ArgumentNullException.ThrowIfNull(matchData);
        isPlayerOne = iAmPlayer1;
        // Converts between two enums by number, so their values must agree. The cast does not
        // check the number; for the general, HasCatalogueRow catches one that the catalogue lacks.
        factionType = (FactionType)(int)(iAmPlayer1 ? matchData.Player1Faction : matchData.Player2Faction);
        generalType = (EntityType)(int)(iAmPlayer1 ? matchData.Player1General : matchData.Player2General);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Spawn Cards Initialized as {0} {1}", factionType, generalType));
        SetPortraitBackground(iAmPlayer1);
        SetSlot(ArcherSlot, EntityType.Archer);
        // The general's slot depends on the match, so it goes through SlotOf. A type without a
        // slot is logged and the slot keeps its content.
        SetSelectionSlots(generalType);
        SetSlot(HealerSlot, EntityType.Healer);
        SetSlot(KnightSlot, EntityType.Knight);
        SetSlot(ScoutSlot, EntityType.Scout);
        SetSlot(SoldierSlot, EntityType.Soldier);
        ShowSelection(currentSelectedType);
    }

    public EntityType GetSelectedUnitType() => currentSelectedType;

    public void SelectScout() => Choose(EntityType.Scout);
    public void SelectSoldier() => Choose(EntityType.Soldier);
    public void SelectRange() => Choose(EntityType.Archer);
    public void SelectHealer() => Choose(EntityType.Healer);
    public void SelectKnight() => Choose(EntityType.Knight);
    public void SelectGeneral() => Choose(generalType);

    /// <summary>
    /// The picker closes even when no controller is set; the choice is then only logged as an
    /// error. The price is not checked here.
    /// </summary>
    public void ConfirmSelection()
    {
        if (Controller is null)
            Engine.Log.Error("The spawn picker has no match controller to spawn through.");
        else
            Controller.OnPurchaseUnitPressed(currentSelectedType);
        Hide();
    }

    /// <summary>
    /// Cancelling does not restore an earlier choice: the unit last clicked is still selected at
    /// the next opening.
    /// </summary>
    public void CancelSeletion()
    {
        AudioManager.Instance?.PlayUIDismiss();
        Hide();
    }

    /// <summary>
    /// A type without a catalogue row is refused before anything changes, so card, highlight and
    /// stored choice stay on the previous unit. A type with a row but no slot updates the card and
    /// leaves the highlight where it was.
    /// </summary>
    public void ShowSelection(EntityType type)
    {
        Engine.Log.Info("ShowSelection: " + type);
        if (!HasCatalogueRow(type))
            return;
        currentSelectedType = type;
        SetCharacterCard(type, factionType, isPlayerOne);
        if (SlotOf(type) is { } slot)
            ShowSelection(slot);
    }

    /// <summary>
    /// Moves the highlight only; the card and the stored type stay. An index outside the list
    /// matches no slot and so deselects them all.
    /// </summary>
    public void ShowSelection(int index)
    {
        Engine.Log.Info("ShowSelecttion " + index.ToString(CultureInfo.InvariantCulture));
        for (int i = selectionSlots.Count - 1; i >= 0; i--)
        {
            if (i == index)
                selectionSlots[i].Select();
            else
                selectionSlots[i].Deselect();
        }
    }

    /// <summary>The slot a type is highlighted in: the generals share slot 1; types that are never offered have none.</summary>
    public static int? SlotOf(EntityType type) => type switch
    {
        EntityType.Scout => ScoutSlot,
        EntityType.Soldier => SoldierSlot,
        EntityType.Archer => ArcherSlot,
        EntityType.Knight => KnightSlot,
        EntityType.Healer => HealerSlot,
        EntityType.Wizard or EntityType.Thrall or EntityType.Octo => GeneralSlot,
        _ => null,
    };

    /// <summary>
    /// An index outside the list is ignored without a log, while a missing catalogue row is logged
    /// by HasCatalogueRow. Pictures depend on the stored faction and side, so a change of either
    /// means setting the slots again.
    /// </summary>
    public void SetSlot(int index, EntityType type)
    {
        if (index < 0 || index >= selectionSlots.Count || !HasCatalogueRow(type))
            return;
        var row = EntityAttributes.GetAttributesForEntity(type);
        var slot = selectionSlots[index];
        slot.SetCharacter(
            _entityBodyLibrary?.GetSpawnCardCharacterSprite(type, factionType, isPlayerOne),
            _entityBodyLibrary?.GetSpawnCardCharacterSelectionSprite(type, factionType));
        slot.SetSpawnCost(row.SpawnCost);
        slot.SetName(row.DisplayName);
    }

    /// <summary>Puts a type into the slot its kind belongs to (a general into slot 1).</summary>
    public void SetSelectionSlots(EntityType type)
    {
        if (SlotOf(type) is { } slot)
            SetSlot(slot, type);
        else
            Engine.Log.Error("No spawn picker slot for " + type);
    }

    /// <summary>
    /// Does not check the catalogue itself; ShowSelection does so before calling. It shows a unit
    /// without selecting it, as currentSelectedType is not written here.
    /// </summary>
    public void SetCharacterCard(EntityType type, FactionType faction, bool isPlayer1)
    {
        var row = EntityAttributes.GetAttributesForEntity(type);
        if (characterCard.IsAlive())
        {
            var card = characterCard!;
            card.SetAttributeLabels(row.AttackPower, row.MaxHP, row.MoveRange);
            card.SetAttackSymbol(_symbolsLibrary?.GetBannerEmblemFromType(type, null));
            card.SetCharacterName(row.DisplayName);
            card.SetDescription(row.Description);
            card.SetCharacter(_entityBodyLibrary?.GetSpawnPortraitSprite(type, faction, isPlayer1));
        }

        // Outside the card check because the cost label belongs to the dialog: the price is
        // updated even without a card.
        SetCost(row.SpawnCost);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Displaying Character Card: {0}, {1} as ", faction, type)
            + (isPlayer1 ? "Blue" : "Red"));
    }

    public void SetCost(int cost)
    {
        if (costLabel.IsAlive())
            costLabel!.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Called from Initialize only, since the side does not change with the selected unit.
    /// </summary>
    public void SetPortraitBackground(bool isPlayer1)
    {
        if (characterPortraitBackground.IsAlive())
            characterPortraitBackground!.Sprite = isPlayer1 ? blueBackground : redBackground;
    }

    /// <summary>A record naming a type the catalogue lacks (a stray general number) must not break the picker.</summary>
    private bool HasCatalogueRow(EntityType type)
    {
        // Looked up first so that GetAttributesForEntity is not asked for a type the catalogue
        // does not have.
        if (EntityAttributes.entityAttributes.ContainsKey(type))
            return true;
        Engine.Log.Error("The spawn picker cannot show " + type + ": it has no catalogue row.");
        return false;
    }

    /// <summary>
    /// The click sound is played here and not in ShowSelection, so that Initialize can redraw the
    /// selection silently. It also sounds when the type is then refused.
    /// </summary>
    private void Choose(EntityType type)
    {
        AudioManager.Instance?.PlayUIClick();
        ShowSelection(type);
    }
}
