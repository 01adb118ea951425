namespace Qrn.Shared.Rules;

/// <summary>A command breaks a rule of the game; the message is the rule's English text.</summary>
public sealed class RuleViolationException : Exception
{
    public RuleViolationException(string message)
        : base(message)
    {
    }
}
