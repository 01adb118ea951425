/*
 * Checks the e-mail, user name and password fields and words each failure for the checklists. The
 * checks use only their arguments and fixed patterns and make no service call: names and addresses
 * the service has refused come in as sets that the sign-up form fills as refusals arrive. A check
 * does not stop at its first failure, so one input can report several. Null input is treated as
 * empty text.
 */
using System.Text.RegularExpressions;

namespace Qrn.Client.Account.Validation;

/// <summary>
/// The rules of the sign-up form and of a user-name change, and their messages. Each check gives its failures in
/// the order the checks run; an empty result means the input is valid.
/// </summary>
public static class AccountCreationValidationUtils
{
    public enum EmailValidationError
    {
        Invalid = 5,
        Taken = 10,
    }

    public enum UsernameValidationError
    {
        TooLongOrShort = 5,
        IsNaughty = 10,
        IsTaken = 15,
        HasUnsupportedCharacters = 20,
    }

    public enum PasswordValidationError
    {
        TooLongOrShort = 5,
        NoLowercase = 20,
        NoUppercase = 25,
        NoNumber = 30,
        NoSpecialCharacter = 35,
        HasUnsupportedCharacters = 40,
        DoesNotMatch = 45,
    }

    public const string EMAIL_REGEX = """(?:[a-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*|"(?:[\x01-\x08\x0b\x0c\x0e-\x1f\x21\x23-\x5b\x5d-\x7f]|\\[\x01-\x09\x0b\x0c\x0e-\x7f])*")@(?:(?:[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\.)+[a-z0-9](?:[a-z0-9-]*[a-z0-9])?|\[(?:(?:(2(5[0-5]|[0-4][0-9])|1[0-9][0-9]|[1-9]?[0-9]))\.){3}(?:(2(5[0-5]|[0-4][0-9])|1[0-9][0-9]|[1-9]?[0-9])|[a-z0-9-]*[a-z0-9]:(?:[\x01-\x08\x0b\x0c\x0e-\x1f\x21-\x5a\x53-\x7f]|\\[\x01-\x09\x0b\x0c\x0e-\x7f])+)\])""";

    /// <summary>The longest address any mail system takes; longer text is not an address and is never matched,
    /// which also bounds the pattern's work on a huge paste.</summary>
    public const int MaxEmailLength = 254;

    /// <summary>
    /// The length limits are inclusive and count UTF-16 units. The messages below repeat these
    /// numbers as plain text, so change both together.
    /// </summary>
    public const int MinUsernameLength = 3;
    public const int MaxUsernameLength = 25;
    public const int MinPasswordLength = 10;
    public const int MaxPasswordLength = 40;

    /// <summary>
    /// A match running past 250 ms throws, and MatchesEmailPattern turns that into a refusal.
    /// </summary>
    private static readonly Regex Email = new(EMAIL_REGEX, RegexOptions.None, TimeSpan.FromMilliseconds(250));
    private static readonly Regex Lowercase = new("[a-z]");
    private static readonly Regex Uppercase = new("[A-Z]");
    private static readonly Regex Number = new("[0-9]");
    /// <summary>
    /// Inside the brackets ",-." is a range from comma to full stop, which takes in the hyphen.
    /// Slashes and quotes are absent, so they do not count as special characters.
    /// </summary>
    private static readonly Regex Special = new(@"[!#$%&()*+,-.:;<=>?@[\]^_`{|}~]");

    /// <summary>The address matches the e-mail pattern somewhere in it (the sign-up and forgotten-password test).</summary>
    public static bool MatchesEmailPattern(string? email)
    {
        // A text of 254 characters is still tried; 255 is refused without running the pattern.
        if (string.IsNullOrEmpty(email) || email.Length > MaxEmailLength)
            return false;
        try
        {
            return Email.IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            // Running out of time counts as no match, so the caller sees an ordinary invalid
            // address instead of an exception.
            return false;
        }
    }

    public static ValidationErrors<EmailValidationError> ValidateEmail(string? email, IReadOnlySet<string> usedEmails)
    {
        var errors = new ValidationErrors<EmailValidationError>();
        email ??= "";
        // The set's own comparer decides equality; the sign-up form's set is ordinal, so an
        // address in different letter case is not recognised as taken here.
        if (usedEmails.Contains(email))
            errors.Add(EmailValidationError.Taken);
        if (!MatchesEmailPattern(email))
            errors.Add(EmailValidationError.Invalid);
        return errors;
    }

    public static ValidationErrors<UsernameValidationError> ValidateUsername(string? username, IReadOnlySet<string> knownNaughtyUsernames)
    {
        var errors = new ValidationErrors<UsernameValidationError>();
        username ??= "";
        // 3 and 25 characters pass, 2 and 26 fail.
        if (username.Length is < MinUsernameLength or > MaxUsernameLength)
            errors.Add(UsernameValidationError.TooLongOrShort);
        // Letters and digits of any script pass, while spaces, underscores and surrogate pairs
        // fail. An empty name passes this test and is caught by the length test alone.
        if (!username.All(char.IsLetterOrDigit))
            errors.Add(UsernameValidationError.HasUnsupportedCharacters);
        // Finds only names the service has already called offensive during this form's life; a new
        // name is first judged when the create button is pressed.
        if (knownNaughtyUsernames.Contains(username))
            errors.Add(UsernameValidationError.IsNaughty);
        return errors;
    }

    /// <summary>
    /// For "abc" with an empty confirmation the result is TooLongOrShort, NoUppercase, NoNumber,
    /// NoSpecialCharacter, DoesNotMatch, in that order.
    /// </summary>
    public static ValidationErrors<PasswordValidationError> ValidatePassword(string? password, string? confirmPassword)
    {
        var errors = new ValidationErrors<PasswordValidationError>();
        password ??= "";
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
            errors.Add(PasswordValidationError.TooLongOrShort);
        // A refused character does not satisfy the special-character rule either: "Abcdefghi1/"
        // fails both this test and NoSpecialCharacter.
        if (password.AsSpan().IndexOfAny(" \t\n\r/\\\"") >= 0)
            errors.Add(PasswordValidationError.HasUnsupportedCharacters);
        if (!Lowercase.IsMatch(password))
            errors.Add(PasswordValidationError.NoLowercase);
        if (!Uppercase.IsMatch(password))
            errors.Add(PasswordValidationError.NoUppercase);
        if (!Number.IsMatch(password))
            errors.Add(PasswordValidationError.NoNumber);
        if (!Special.IsMatch(password))
            errors.Add(PasswordValidationError.NoSpecialCharacter);
        // The comparison is ordinal, and a null confirmation equals an empty password.
        if (!string.Equals(password, confirmPassword ?? "", StringComparison.Ordinal))
            errors.Add(PasswordValidationError.DoesNotMatch);
        return errors;
    }

    public static string GetErrorMessage(EmailValidationError error) => error switch
    {
        EmailValidationError.Invalid => "Please enter a valid email address",
        EmailValidationError.Taken => "Account with this email already exists",
        _ => error.ToString(),
    };

    /// <summary>
    /// The numbers in the length text are literals and must follow MinUsernameLength and
    /// MaxUsernameLength. A value without its own line shows its enum name.
    /// </summary>
    public static string GetErrorMessage(UsernameValidationError error) => error switch
    {
        UsernameValidationError.TooLongOrShort => "Must be between 3 and 25 characters",
        UsernameValidationError.IsNaughty => "Username does not align with our community guidelines",
        UsernameValidationError.IsTaken => "Username taken",
        UsernameValidationError.HasUnsupportedCharacters => "Username must have no special characters",
        _ => error.ToString(),
    };

    /// <summary>
    /// Here too, 10 and 40 are written out and must follow the password limits.
    /// </summary>
    public static string GetErrorMessage(PasswordValidationError error) => error switch
    {
        PasswordValidationError.TooLongOrShort => "Must be between 10 and 40 characters",
        PasswordValidationError.NoLowercase => "At least one lowercase letter",
        PasswordValidationError.NoUppercase => "At least one capital letter",
        PasswordValidationError.NoNumber => "At least one number",
        PasswordValidationError.NoSpecialCharacter => "At least one special character",
        PasswordValidationError.HasUnsupportedCharacters => "No spaces, quotes, or slashes",
        PasswordValidationError.DoesNotMatch => "Passwords do not match",
        _ => error.ToString(),
    };
}
