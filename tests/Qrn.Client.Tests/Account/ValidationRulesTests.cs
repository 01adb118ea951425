/*
 * Pins the rules and messages for account creation: which emails, user names and passwords pass,
 * and which errors come back in which order. Each validator returns a sequence of enum values, and
 * the theories join it with commas, so an expected string such as
 * "TooLongOrShort,HasUnsupportedCharacters" fixes both content and order, and "" means the input
 * passed. Sets of used addresses or offensive names are handed in by the caller and hold no state
 * between calls. The last test ties the enum values to their user-facing texts and their numbers.
 */
using Qrn.Client.Account.Validation;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Tests.Account;

public sealed class ValidationRulesTests
{
    /// <summary>
    /// Passed where a validator wants a set of used addresses or offensive names, so that only the
    /// rules on form can produce an error.
    /// </summary>
    private static readonly HashSet<string> None = [];

    [Fact]
    public void The_email_pattern_is_the_full_expression()
    {
        // The length plus both ends catch a pattern that was cut or altered in copying, without
        // repeating all of it here.
        Assert.Equal(446, EMAIL_REGEX.Length);
        Assert.StartsWith("(?:[a-z0-9!#$%&'*+/=?^_`{|}~-]+", EMAIL_REGEX);
        Assert.EndsWith(@"|\\[\x01-\x09\x0b\x0c\x0e-\x7f])+)\])", EMAIL_REGEX);
    }

    [Theory]
    [InlineData("ann@example.com", "")]
    [InlineData("Ann.Lee@example.com", "")]
    [InlineData("ann+tag@mail.example.co", "")]
    [InlineData("ann@[192.168.0.1]", "")]
    [InlineData("\"ann.lee\"@example.com", "")]
    [InlineData("\"ann lee\"@example.com", "Invalid")]
    [InlineData("", "Invalid")]
    [InlineData("ann", "Invalid")]
    [InlineData("ann@", "Invalid")]
    [InlineData("ann@example", "Invalid")]
    [InlineData("ann@Example.com", "Invalid")]
    [InlineData("ann@example.Com", "Invalid")]
    [InlineData("annA@example.com", "Invalid")]
    [InlineData("Ann@example.com", "")]
    // Unanchored: a matching part is enough, so these pass here and the service refuses them.
    [InlineData("x y@z.com", "")]
    [InlineData("ANN ann@example.com junk", "")]
    [InlineData("ann@\u00e9xample.com", "Invalid")]
    [InlineData("ann\u0000@example.com", "Invalid")]
    public void Email_addresses(string email, string errors) =>
        Assert.Equal(errors, string.Join(",", ValidateEmail(email, None)));

    [Fact]
    public void A_used_address_is_taken_first_and_then_also_invalid_when_malformed()
    {
        // "bad" is both used and malformed, which shows that the check for use does not end the
        // validation: both errors come back, Taken first.
        HashSet<string> used = ["ann@example.com", "bad"];
        Assert.Equal([EmailValidationError.Taken], ValidateEmail("ann@example.com", used));
        Assert.Equal([EmailValidationError.Taken, EmailValidationError.Invalid], ValidateEmail("bad", used));
        // The comparison is exact.
        Assert.Empty(ValidateEmail("Ann@example.com", used));
    }

    [Fact]
    public void A_huge_paste_is_no_address_and_is_decided_at_once()
    {
        // The input is 10,012 characters long and would match by form, so a length limit has to
        // reject it. Without that limit the unanchored pattern would be tried from thousands of
        // starting points.
        var paste = new string('a', 10_000) + "@example.com";
        Assert.Equal([EmailValidationError.Invalid], ValidateEmail(paste, None));
        Assert.Equal([EmailValidationError.Invalid], ValidateEmail(new string('a', 243) + "@example.com", None));
        Assert.Empty(ValidateEmail(new string('a', 242) + "@example.com", None));
    }

    /// <summary>
    /// Letters and digits of any script pass, such as Cyrillic, Japanese or Arabic-Indic digits,
    /// but the test goes by single UTF-16 units. "José" with a precomposed é passes, while e
    /// followed by a combining accent fails because the accent is no letter. A letter outside the
    /// basic plane fails too, as it is stored as two surrogates. Lengths 3 and 25 are the inclusive
    /// limits.
    /// </summary>
    [Theory]
    [InlineData("ab", "TooLongOrShort")]
    [InlineData("abc", "")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaa", "")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaa", "TooLongOrShort")]
    [InlineData("ab_c", "HasUnsupportedCharacters")]
    [InlineData("a_", "TooLongOrShort,HasUnsupportedCharacters")]
    [InlineData("", "TooLongOrShort")]
    [InlineData("Ann Lee", "HasUnsupportedCharacters")]
    [InlineData("Ann-Lee", "HasUnsupportedCharacters")]
    [InlineData("Player123456", "")]
    [InlineData("Jos\u00e9", "")]
    [InlineData("Jose\u0301", "HasUnsupportedCharacters")]
    [InlineData("\u540d\u524d\u3067\u3059", "")]
    [InlineData("\u0661\u0662\u0663", "")]
    [InlineData("\u0416\u0443\u043a", "")]
    [InlineData("a\U0001D400b", "HasUnsupportedCharacters")]
    [InlineData("ab\u0007", "HasUnsupportedCharacters")]
    public void User_names(string name, string errors) =>
        Assert.Equal(errors, string.Join(",", ValidateUsername(name, None)));

    [Fact]
    public void A_known_offensive_name_fails_last_and_exactly()
    {
        // "x_" breaks all three rules at once: two characters, an underscore and a listed name. It
        // shows that the list is consulted even after the rules on form have failed.
        HashSet<string> naughty = ["BadName", "x_"];
        Assert.Equal([UsernameValidationError.IsNaughty], ValidateUsername("BadName", naughty));
        // The lookup is case-sensitive with this set, so "badname" does not hit "BadName".
        Assert.Empty(ValidateUsername("badname", naughty));
        Assert.Equal([UsernameValidationError.TooLongOrShort, UsernameValidationError.HasUnsupportedCharacters, UsernameValidationError.IsNaughty],
            ValidateUsername("x_", naughty));
        // An empty name gives errors of form only; IsTaken is not among them.
        Assert.DoesNotContain(UsernameValidationError.IsTaken, ValidateUsername("", naughty));
    }

    /// <summary>
    /// The order checked is length, unsupported characters, lowercase, uppercase, number, special
    /// character, match. Only ASCII counts for the character classes: "É" and "é" are accepted but
    /// satisfy neither letter rule, and an Arabic-Indic digit is no number. A single quote is
    /// accepted without counting as special, whereas a slash is unsupported and not special either,
    /// giving two errors. Lengths 10 and 40 are the inclusive limits. An empty password with an
    /// empty confirmation matches, so DoesNotMatch is absent there.
    /// </summary>
    [Theory]
    [InlineData("Abcdefgh1!", "Abcdefgh1!", "")]
    [InlineData("Abcdefg1!", "Abcdefg1!", "TooLongOrShort")]
    [InlineData("Abcdefgh1!Abcdefgh1!Abcdefgh1!Abcdefgh1!", "Abcdefgh1!Abcdefgh1!Abcdefgh1!Abcdefgh1!", "")]
    [InlineData("Abcdefgh1!Abcdefgh1!Abcdefgh1!Abcdefgh1!x", "Abcdefgh1!Abcdefgh1!Abcdefgh1!Abcdefgh1!x", "TooLongOrShort")]
    [InlineData("Abcd efgh1!", "Abcd efgh1!", "HasUnsupportedCharacters")]
    [InlineData("Abcd/efgh1!", "Abcd/efgh1!", "HasUnsupportedCharacters")]
    [InlineData("Abcd\\efgh1!", "Abcd\\efgh1!", "HasUnsupportedCharacters")]
    [InlineData("Abcd\"efgh1!", "Abcd\"efgh1!", "HasUnsupportedCharacters")]
    [InlineData("Abcd\tefgh1!", "Abcd\tefgh1!", "HasUnsupportedCharacters")]
    [InlineData("Abcd\nefgh1!", "Abcd\nefgh1!", "HasUnsupportedCharacters")]
    [InlineData("Abcd\refgh1!", "Abcd\refgh1!", "HasUnsupportedCharacters")]
    [InlineData("ABCDEFGH1!", "ABCDEFGH1!", "NoLowercase")]
    [InlineData("abcdefgh1!", "abcdefgh1!", "NoUppercase")]
    [InlineData("Abcdefghi!", "Abcdefghi!", "NoNumber")]
    [InlineData("Abcdefgh12", "Abcdefgh12", "NoSpecialCharacter")]
    [InlineData("Abcdefgh1'", "Abcdefgh1'", "NoSpecialCharacter")]
    [InlineData("Abcdefgh1+", "Abcdefgh1+", "")]
    [InlineData("Abcdefgh1,", "Abcdefgh1,", "")]
    [InlineData("Abcdefgh1-", "Abcdefgh1-", "")]
    [InlineData("Abcdefgh1.", "Abcdefgh1.", "")]
    [InlineData("Abcdefgh1]", "Abcdefgh1]", "")]
    [InlineData("Abcdefgh1/", "Abcdefgh1/", "HasUnsupportedCharacters,NoSpecialCharacter")]
    [InlineData("\u00c9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e91!", "\u00c9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e91!", "NoLowercase,NoUppercase")]
    [InlineData("Abcdefgh\u0663!", "Abcdefgh\u0663!", "NoNumber")]
    [InlineData("Abcdefgh1!", "abcdefgh1!", "DoesNotMatch")]
    [InlineData("Abcdefgh1!", "", "DoesNotMatch")]
    [InlineData("", "", "TooLongOrShort,NoLowercase,NoUppercase,NoNumber,NoSpecialCharacter")]
    [InlineData("a b", "x", "TooLongOrShort,HasUnsupportedCharacters,NoUppercase,NoNumber,NoSpecialCharacter,DoesNotMatch")]
    public void Passwords_in_check_order(string password, string confirmation, string errors) =>
        Assert.Equal(errors, string.Join(",", ValidatePassword(password, confirmation)));

    [Fact]
    public void Every_value_has_its_message()
    {
        Assert.Equal("Please enter a valid email address", GetErrorMessage(EmailValidationError.Invalid));
        Assert.Equal("Account with this email already exists", GetErrorMessage(EmailValidationError.Taken));
        Assert.Equal("Must be between 3 and 25 characters", GetErrorMessage(UsernameValidationError.TooLongOrShort));
        Assert.Equal("Username does not align with our community guidelines", GetErrorMessage(UsernameValidationError.IsNaughty));
        Assert.Equal("Username taken", GetErrorMessage(UsernameValidationError.IsTaken));
        Assert.Equal("Username must have no special characters", GetErrorMessage(UsernameValidationError.HasUnsupportedCharacters));
        Assert.Equal("Must be between 10 and 40 characters", GetErrorMessage(PasswordValidationError.TooLongOrShort));
        Assert.Equal("At least one lowercase letter", GetErrorMessage(PasswordValidationError.NoLowercase));
        Assert.Equal("At least one capital letter", GetErrorMessage(PasswordValidationError.NoUppercase));
        Assert.Equal("At least one number", GetErrorMessage(PasswordValidationError.NoNumber));
        Assert.Equal("At least one special character", GetErrorMessage(PasswordValidationError.NoSpecialCharacter));
        Assert.Equal("No spaces, quotes, or slashes", GetErrorMessage(PasswordValidationError.HasUnsupportedCharacters));
        Assert.Equal("Passwords do not match", GetErrorMessage(PasswordValidationError.DoesNotMatch));
        // A value outside the enum falls back to its number as text instead of throwing.
        Assert.Equal("99", GetErrorMessage((PasswordValidationError)99));
        // Enum.GetValues sorts by value, so these lines pin the set of numbers whatever the order
        // of declaration. A new or renumbered member breaks them.
        Assert.Equal([5, 10], Enum.GetValues<EmailValidationError>().Select(e => (int)e));
        Assert.Equal([5, 10, 15, 20], Enum.GetValues<UsernameValidationError>().Select(e => (int)e));
        Assert.Equal([5, 20, 25, 30, 35, 40, 45], Enum.GetValues<PasswordValidationError>().Select(e => (int)e));
    }
}
