/*
 * Stands in for the real receiver of icon presses, so a test can check which handler ran, on which
 * tile and in what order. Each handler only adds one line of text to Calls and changes nothing in
 * the game.
 */
using Qrn.Client.Match.Board;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

/// <summary>Writes down each press the icons pass on, by handler name and tile.</summary>
internal sealed class RecordingIconHandler : IActionIconHandler
{
    /// <summary>
    /// Entries stay in call order and are never cleared here, so a repeated press shows up as a
    /// second entry.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Handlers that receive a tile write their name, a space and the tile's position, so expected
    /// text must match that form exactly.
    /// </summary>
    public void OnMoveButtonPressed(MapTile tile) => Calls.Add($"{nameof(OnMoveButtonPressed)} {tile.Position}");

    public void OnAttackButtonPressed(MapTile tile) => Calls.Add($"{nameof(OnAttackButtonPressed)} {tile.Position}");

    public void OnHealButtonPressed(MapTile tile) => Calls.Add($"{nameof(OnHealButtonPressed)} {tile.Position}");

    public void OnPlantButtonPressed(MapTile tile) => Calls.Add($"{nameof(OnPlantButtonPressed)} {tile.Position}");

    public void OnUnplantButtonPressed(MapTile tile) => Calls.Add($"{nameof(OnUnplantButtonPressed)} {tile.Position}");

    public void OnSelfDestructButtonPressed(MapTile tile) => Calls.Add($"{nameof(OnSelfDestructButtonPressed)} {tile.Position}");

    /// <summary>
    /// The confirm and cancel handlers receive no tile, so their entry is the bare name.
    /// </summary>
    public void OnConfirmMovePressed() => Calls.Add(nameof(OnConfirmMovePressed));

    public void OnConfirmAttackPressed() => Calls.Add(nameof(OnConfirmAttackPressed));

    public void OnConfirmHealPressed() => Calls.Add(nameof(OnConfirmHealPressed));

    public void OnConfirmPlantPressed() => Calls.Add(nameof(OnConfirmPlantPressed));

    public void OnConfirmUnplantPressed() => Calls.Add(nameof(OnConfirmUnplantPressed));

    public void OnConfirmOctoTentacleSelfDestructPressed() => Calls.Add(nameof(OnConfirmOctoTentacleSelfDestructPressed));

    public void OnCancelConfirmActionDialog() => Calls.Add(nameof(OnCancelConfirmActionDialog));
}
