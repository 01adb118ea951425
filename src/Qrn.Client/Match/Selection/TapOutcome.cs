namespace Qrn.Client.Match.Selection;

/// <summary>What a tap on the board did.</summary>
public enum TapOutcome
{
    Refused = 0,
    SpawnPickerOpened,
    UnitSelected,
    TargetIconShown,
    Deselected,
}
