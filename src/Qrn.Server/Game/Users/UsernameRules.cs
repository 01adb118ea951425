namespace Qrn.Server.Game.Users;

/// <summary>The client's rule for a user name: 3 to 25 UTF-16 code units, each a letter or a digit.</summary>
public static class UsernameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    public static bool IsValid(string name) =>
        name.Length is >= MinLength and <= MaxLength && name.All(char.IsLetterOrDigit);
}
