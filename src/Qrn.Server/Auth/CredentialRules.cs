/*
 * Checks the form of credentials before they reach the database, and gives addresses the one
 * spelling under which they are stored and compared.
 */
namespace Qrn.Server.Auth;

/// <summary>The forms an e-mail address and a password must have.</summary>
public static class CredentialRules
{
    public const int MinPasswordLength = 10;
    public const int MaxPasswordLength = 128;
    private const int MaxEmailLength = 254;

    public static bool IsValidEmail(string email)
    {
        if (email.Length is 0 or > MaxEmailLength || email.Any(char.IsWhiteSpace) || email.Any(char.IsControl)) return false;
        var at = email.IndexOf('@');
        // IndexOf gives -1 without an "@", so the first test covers both a missing and a leading
        // one.
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1) return false;
        return email.AsSpan(at + 1).Contains('.');
    }

    public static bool IsValidPassword(string password) =>
        password.Length is >= MinPasswordLength and <= MaxPasswordLength;

    public static string Normalize(string email) => email.ToLowerInvariant();
}
