using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Catalogue;
using Qrn.Client.Match.SpawnPicker;
using Qrn.Client.UI.Symbols;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>The widgets the HUD layout built, for the match screen to drive.</summary>
public sealed record MatchHud(
    QRNUniverseSymbolsLibrary Symbols,
    EnergyIndicator EnergyIndicator,
    OpponentTurnIndicator OpponentTurnIndicator,
    PlayerNamePanel PlayerNamePanel,
    GameplayEndTurnButton EndTurnButton,
    GameplaySurrenderButton SurrenderButton,
    AbilityReminderDialog AbilityReminderDialog,
    SelectedCharacterBanner SelectedCharacterBanner,
    PlayerTurnIndicator PlayerTurnIndicator,
    ConfirmActionDialog ConfirmActionDialog,
    SpawnUnitSelectionDialog SpawnPicker)
{
    /// <summary>The factions the sides chose, which units are named by; each unit's own faction without them.</summary>
    public SideFactions? Factions { get; set; }

    /// <summary>The unit info box and the banner of one of my units, as selecting it shows them.</summary>
    public void ShowSelectedUnit(Entity entity, bool iAmPlayer1)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!EntityAttributes.entityAttributes.TryGetValue(entity.Type, out var row))
        {
            HideSelectedUnit();
            return;
        }

        AbilityReminderDialog.Show(row.DisplayName, entity.Type, !entity.HasMovedThisTurn, !entity.HasAttackedThisTurn,
            !entity.HasHealedThisTurn, !entity.HasPlantedThisTurn, row.ShortDescription);
        SelectedCharacterBanner.Show();
        SelectedCharacterBanner.SetColor(iAmPlayer1);
        SelectedCharacterBanner.SetDisplay(Symbols.GetBannerEmblemFromType(entity.Type, entity),
            BannerName(Factions?.For(entity) ?? entity.Faction, row.DisplayName), row.ShortDescription);
    }

    public void HideSelectedUnit()
    {
        AbilityReminderDialog.Hide();
        SelectedCharacterBanner.Hide();
    }

    /// <summary>"{faction} {name}", for example "Versai Scout".</summary>
    public static string BannerName(FactionType faction, string displayName) => faction + " " + displayName;
}
