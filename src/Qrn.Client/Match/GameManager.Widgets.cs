/*
 * Adapts the calls of tiles, action icons and HUD buttons to the selection methods of this class.
 * Action icons meet in IconPressed, and the confirm buttons all lead to OnConfirmPressed,
 * whichever action is being confirmed.
 */
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Hud;
using Qrn.Client.Match.Input;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match;

/// <summary>What the board's taps, its action icons and the HUD widgets call: each goes to the one selection.</summary>
public sealed partial class GameManager : ITilePressHandler, IActionIconHandler, IMatchHudController
{
    /// <summary>
    /// Only the position counts here; the TapOutcome returned by the one-argument overload is
    /// dropped.
    /// </summary>
    public void OnTilePressed(Position position, MapTile tile) => OnTilePressed(position);

    public void OnMoveButtonPressed(MapTile tile) => IconPressed("Move button pressed", tile);

    public void OnAttackButtonPressed(MapTile tile) => IconPressed("Attack button pressed", tile);

    public void OnHealButtonPressed(MapTile tile) => IconPressed("Heal button pressed", tile);

    public void OnPlantButtonPressed(MapTile tile) => IconPressed("Plant button pressed", tile);

    public void OnUnplantButtonPressed(MapTile tile) => IconPressed("Unplant button pressed", tile);

    public void OnSelfDestructButtonPressed(MapTile tile) => IconPressed("Self destruct button pressed", tile);

    public void OnConfirmMovePressed() => OnConfirmPressed();

    public void OnConfirmAttackPressed() => OnConfirmPressed();

    public void OnConfirmHealPressed() => OnConfirmPressed();

    public void OnConfirmPlantPressed() => OnConfirmPressed();

    public void OnConfirmUnplantPressed() => OnConfirmPressed();

    public void OnConfirmOctoTentacleSelfDestructPressed() => OnConfirmPressed();

    /// <summary>
    /// The message only tells the icons apart in the log. OnActionIconPressed receives just the
    /// tile's position, so the action has to follow from the current selection, not from which
    /// button was pressed.
    /// </summary>
    private void IconPressed(string message, MapTile tile)
    {
        Engine.Log.Info(message);
        OnActionIconPressed(tile.Position);
    }
}
