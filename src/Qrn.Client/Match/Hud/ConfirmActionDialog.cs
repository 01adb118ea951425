using Qrn.Client.UI.Dialogs;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>Holds the tile an action waits on confirmation for; the board's confirm icons stand in for it on screen.</summary>
public sealed class ConfirmActionDialog : DialogBase
{
    public MapTile? SelectedTile { get; private set; }

    public void SetUpConfirmActionDialog(MapTile tile) => SelectedTile = tile;

    public void ResetConfirmActionDialog()
    {
        SelectedTile = null;
        Hide();
    }
}
