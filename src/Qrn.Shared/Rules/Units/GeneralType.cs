namespace Qrn.Shared.Rules;

/// <summary>Not the match record's general values (those are <see cref="EntityType"/> numbers 6 to 8).</summary>
public enum GeneralType
{
    Wizard = 0,
    Thrall = 1,
    Octo = 2,
}
