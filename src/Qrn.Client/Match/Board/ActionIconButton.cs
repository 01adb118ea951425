namespace Qrn.Client.Match.Board;

/// <summary>The part of an action icon a press lands on.</summary>
public enum ActionIconButton
{
    None = 0,
    Icon,
    Confirm,
    Cancel,
}
