namespace Qrn.Shared.Rules;

/// <summary>An end of turn written by the service when a turn runs out of time; it differs only in its code.</summary>
public sealed class ForfeitAction : EndTurnAction
{
    public new const string Code = "ff";

    protected override string TextCode => Code;
}
