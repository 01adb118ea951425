/*
 * Checks how card form input becomes either a CardDetails or a reason for refusal, with no server
 * involved. Check returns a pair in which one side is null: the card for bad input, the problem
 * for good input. The date is passed in, so the expiry cases do not depend on the day the tests
 * run.
 */
using Qrn.Server.Game.Payments;

namespace Qrn.Server.Tests.Game.Payments;

public sealed class CardDetailsTests
{
    /// <summary>
    /// Mid-June 2026 is the fixed point for the expiry rows: month 6 of 2026 still counts and month
    /// 5 does not.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 6, 15);

    /// <summary>
    /// Both 34 and 37 open an AMEX number, and a number of no named brand falls back to CARD.
    /// Twelve zeros pass because their Luhn sum is 0, a multiple of 10.
    /// </summary>
    [Theory]
    [InlineData("4111111111111111", "VISA", "1111")]
    [InlineData("4111 1111 1111 1111", "VISA", "1111")]
    [InlineData("5555555555554444", "MASTERCARD", "4444")]
    [InlineData("378282246310005", "AMEX", "0005")]
    [InlineData("341111111111111", "AMEX", "1111")]
    [InlineData("6011111111111117", "CARD", "1117")]
    [InlineData("000000000000", "CARD", "0000")]  // 12 digits, the shortest
    public void Valid_numbers_keep_only_type_and_last_four(string number, string type, string lastFour)
    {
        var (card, problem) = CardDetails.Check(" Ann Lee ", number, "6", "2026", Today);
        Assert.Null(problem);
        // Record equality compares all the fields at once, and the name is expected without its
        // outer spaces.
        Assert.Equal(new CardDetails("Ann Lee", type, lastFour, 6, 2026), card);
    }

    /// <summary>
    /// 4111111111111111 has the Luhn sum 30, so ending it in 2 gives 31 and fails. Spaces between
    /// digits are accepted above, hyphens are not, and "+1" is refused although it would parse as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("Ann", "4111111111111112", "12", "2027")]      // Luhn fails
    [InlineData("Ann", "41111111111", "12", "2027")]           // 11 digits
    [InlineData("Ann", "41111111111111111111", "12", "2027")]  // 20 digits
    [InlineData("Ann", "4111-1111-1111-1111", "12", "2027")]
    [InlineData("Ann", "", "12", "2027")]
    [InlineData("Ann", "4111111111111111", "0", "2027")]
    [InlineData("Ann", "4111111111111111", "13", "2027")]
    [InlineData("Ann", "4111111111111111", "+1", "2027")]
    [InlineData("Ann", "4111111111111111", "5", "2026")]       // last month passed
    [InlineData("Ann", "4111111111111111", "12", "2025")]
    [InlineData("Ann", "4111111111111111", "1", "2047")]       // more than 20 years ahead
    [InlineData("", "4111111111111111", "12", "2027")]
    [InlineData("   ", "4111111111111111", "12", "2027")]
    [InlineData(null, "4111111111111111", "12", "2027")]
    public void Invalid_forms_are_refused_with_a_reason(string? cardholder, string number, string month, string year)
    {
        var (card, problem) = CardDetails.Check(cardholder, number, month, year, Today);
        Assert.Null(card);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void Expiry_limits_are_inclusive_and_the_name_may_be_a_hundred_characters()
    {
        Assert.NotNull(CardDetails.Check("Ann", "4111111111111111", "6", "2026", Today).Card);
        // The upper limit goes by the year: 2026 + 20 = 2046 is good through December, while
        // January 2047 is refused above.
        Assert.NotNull(CardDetails.Check("Ann", "4111111111111111", "12", "2046", Today).Card);
        Assert.NotNull(CardDetails.Check(new string('a', 100), "4111111111111111", "12", "2027", Today).Card);
        Assert.Null(CardDetails.Check(new string('a', 101), "4111111111111111", "12", "2027", Today).Card);
    }
}
