using Qrn.Client.Match.Catalogue;
using Qrn.Client.Match.SpawnPicker;
using Qrn.Client.Services.Match;
using Qrn.Client.UI.Symbols;
using Qrn.Shared.Records;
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
    /// <summary>Fills the side-dependent widgets once the match record is known.</summary>
    public void Initialize(MatchData record, bool iAmPlayer1, MatchDataHandler? handler)
    {
        SpawnPicker.Initialize(iAmPlayer1, record);
        SurrenderButton.Initialize(handler);
    }

    /// <summary>A state shown at once: my Animo, the end-turn button, the opponent's banner; no selection.</summary>
    public void ShowState(GameState state, bool iAmPlayer1, string? opponentName, bool isMyTurn)
    {
        ArgumentNullException.ThrowIfNull(state);
        HideSelectedUnit();
        EnergyIndicator.UpdateEnergyText(state.MyEnergy(iAmPlayer1));
        EndTurnButton.SetIsMyTurn(state.IsMyTurn(iAmPlayer1));
        OpponentTurnIndicator.SetColor(!iAmPlayer1);
        OpponentTurnIndicator.SetOpponent(opponentName, isMyTurn);
    }

    /// <summary>An end of turn as the playback animates it: the turn banner slides and the buttons follow the new side.</summary>
    public void ShowEndOfTurn(bool player1TurnBegins, bool iAmPlayer1, string? opponentName)
    {
        bool isMyTurn = player1TurnBegins == iAmPlayer1;
        EndTurnButton.SetIsMyTurn(isMyTurn);
        PlayerTurnIndicator.ShowPlayerTurnPopup(player1TurnBegins ? 1 : 2);
        OpponentTurnIndicator.SetOpponent(opponentName, isMyTurn);
    }

    /// <summary>Only my own side's Animo is on the counter.</summary>
    public void ShowAnimoChange(AnimoChangeVisualChangeAction change, bool iAmPlayer1)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (change.Player1 == iAmPlayer1)
            EnergyIndicator.ProcessAnimoChange(change);
    }

    /// <summary>The info box and banner of the selected unit, or neither.</summary>
    public void ShowSelection(Entity? selected, bool iAmPlayer1)
    {
        if (selected is null)
            HideSelectedUnit();
        else
            ShowSelectedUnit(selected, iAmPlayer1);
    }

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
            BannerName(entity.Faction, row.DisplayName), row.ShortDescription);
    }

    public void HideSelectedUnit()
    {
        AbilityReminderDialog.Hide();
        SelectedCharacterBanner.Hide();
    }

    /// <summary>"{faction} {name}", for example "Versai Scout".</summary>
    public static string BannerName(FactionType faction, string displayName) => faction + " " + displayName;
}
