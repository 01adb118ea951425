/*
 * Checks how Checklist turns the failures of a validation into rows, and how ValidationErrors
 * stores those failures. A checklist starts from the values of the error enum, marks a value as
 * failed if it is among the failures, and takes the text from GetErrorMessage. Two options hide
 * rows: showOnlyIfFailed drops a rule while it passes, and exclude drops it altogether.
 */
using Qrn.Client.Account.Validation;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Tests.Account;

public sealed class ChecklistTests
{
    private static string Show<T>(IEnumerable<ChecklistRow<T>> rows) where T : struct, Enum =>
        string.Join(" | ", rows.Select(r => (r.Passed ? "ok " : "X ") + r.Message));

    /// <summary>
    /// The password "a b" has 3 characters and a lowercase letter, so only the lowercase rule
    /// passes. Its space breaks the unsupported-character rule and does not count as a special
    /// character, and "x" does not match it.
    /// </summary>
    [Fact]
    public void Rows_follow_the_values_not_the_check_order()
    {
        var list = new Checklist<PasswordValidationError>(GetErrorMessage);
        var rows = list.Rows(ValidatePassword("a b", "x"));

        Assert.Equal([PasswordValidationError.TooLongOrShort, PasswordValidationError.NoLowercase, PasswordValidationError.NoUppercase,
            PasswordValidationError.NoNumber, PasswordValidationError.NoSpecialCharacter, PasswordValidationError.HasUnsupportedCharacters,
            PasswordValidationError.DoesNotMatch], rows.Select(r => r.Error));
        Assert.Equal("X Must be between 10 and 40 characters | ok At least one lowercase letter | X At least one capital letter | " +
            "X At least one number | X At least one special character | X No spaces, quotes, or slashes | X Passwords do not match", Show(rows));
    }

    [Fact]
    public void With_nothing_failing_and_nothing_left_out_every_rule_shows_passed()
    {
        // No failures still gives a full list, since the rows come from the enum and not from the
        // input.
        var rows = new Checklist<UsernameValidationError>(GetErrorMessage).Rows([]);
        Assert.Equal("ok Must be between 3 and 25 characters | ok Username does not align with our community guidelines | ok Username taken | " +
            "ok Username must have no special characters", Show(rows));
    }

    /// <summary>
    /// The taken rule has no row until it fails. In the last case the input names Taken first, yet
    /// the Invalid row leads, because the input order has no effect.
    /// </summary>
    [Theory]
    [InlineData("", "ok Please enter a valid email address")]
    [InlineData("Invalid", "X Please enter a valid email address")]
    [InlineData("Taken", "ok Please enter a valid email address | X Account with this email already exists")]
    [InlineData("Taken,Invalid", "X Please enter a valid email address | X Account with this email already exists")]
    public void A_rule_shown_only_while_failing(string failing, string shown)
    {
        var list = new Checklist<EmailValidationError>(GetErrorMessage, showOnlyIfFailed: [EmailValidationError.Taken]);
        // RemoveEmptyEntries turns "" into no failures. Without it Enum.Parse would be given an
        // empty string and throw.
        var failures = failing.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<EmailValidationError>);
        Assert.Equal(shown, Show(list.Rows(failures)));
    }

    [Fact]
    public void An_excluded_rule_never_shows()
    {
        // Exclusion wins over failure: both excluded rules are passed in as failing and still get
        // no row.
        var list = new Checklist<UsernameValidationError>(GetErrorMessage, exclude: [UsernameValidationError.IsTaken, UsernameValidationError.IsNaughty]);
        Assert.Equal("X Must be between 3 and 25 characters | ok Username must have no special characters",
            Show(list.Rows([UsernameValidationError.TooLongOrShort, UsernameValidationError.IsTaken, UsernameValidationError.IsNaughty])));
    }

    [Fact]
    public void A_result_keeps_each_failure_once_in_the_order_found()
    {
        // Unlike checklist rows, this collection keeps insertion order, so NoNumber stays ahead of
        // TooLongOrShort. Adding it again returns false and changes nothing.
        var errors = new ValidationErrors<PasswordValidationError>(PasswordValidationError.NoNumber, PasswordValidationError.TooLongOrShort);
        Assert.False(errors.Add(PasswordValidationError.NoNumber));
        Assert.Equal(PasswordValidationError.NoNumber, errors.First());
        Assert.Equal([PasswordValidationError.NoNumber, PasswordValidationError.TooLongOrShort], errors);
    }
}
