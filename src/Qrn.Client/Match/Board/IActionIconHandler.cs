/*
 * Carries presses on a tile's action icons to the match controller in two steps: the button calls
 * name a tile, while the confirm and cancel calls carry none, so the implementer has to keep the
 * pending tile itself.
 */
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>What the action icons on the board ask of the match controller.</summary>
public interface IActionIconHandler
{
    void OnMoveButtonPressed(MapTile tile);

    void OnAttackButtonPressed(MapTile tile);

    void OnHealButtonPressed(MapTile tile);

    void OnPlantButtonPressed(MapTile tile);

    void OnUnplantButtonPressed(MapTile tile);

    void OnSelfDestructButtonPressed(MapTile tile);

    void OnConfirmMovePressed();

    void OnConfirmAttackPressed();

    void OnConfirmHealPressed();

    void OnConfirmPlantPressed();

    void OnConfirmUnplantPressed();

    void OnConfirmOctoTentacleSelfDestructPressed();

    void OnCancelConfirmActionDialog();
}
