/*
 * Checks the two static helpers for dynasty codes: ValidInput decides whether typed text has the
 * form of a code, and Normalize gives the upper-case form. Both must work on plain ASCII and
 * ignore the user's culture.
 */
using System.Globalization;
using Qrn.Client.Dynasty;

namespace Qrn.Client.Tests.Dynasty;

public sealed class DynastyCodeTests
{
    /// <summary>
    /// Eight is a minimum, not an exact length: ten letters pass. The entries with "İ" and with
    /// full-width letters are eight characters long, so they fail for being outside ASCII alone.
    /// </summary>
    [Theory]
    [InlineData("AB12CD34", true)]
    [InlineData("ab12cd34", true)]
    [InlineData("abcdefghij", true)]
    [InlineData("12345678", true)]
    [InlineData("AB12CD3", false)]
    [InlineData("AB12 CD34", false)]
    [InlineData("AB12-CD34", false)]
    [InlineData("ABCDéFGH", false)]
    [InlineData("ABCDEFGİ", false)]
    [InlineData("ＡＢＣＤＥＦＧＨ", false)]
    [InlineData("        ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Eight_or_more_ascii_letters_and_digits_are_a_code(string? code, bool valid) =>
        Assert.Equal(valid, DynastyCode.ValidInput(code));

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("az-Latn-AZ")]
    [InlineData("en-US")]
    public void The_code_is_upper_cased_the_same_under_every_culture(string culture)
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when the assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // Turkish and Azeri casing would turn "i" into a dotted capital "İ" and yield a
            // different code; the word has two of them.
            Assert.Equal("QUIZKING", DynastyCode.Normalize("quizking"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
