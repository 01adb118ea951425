/*
 * Checks the raw fields of the card form and builds the card record from them. Check stops at the
 * first problem and returns either a card or a message, never both; it reads no clock, so the
 * caller supplies the date.
 */
using System.Globalization;

namespace Qrn.Server.Game.Payments;

/// <summary>A card as the checkout form gave it, checked. Only the last four digits survive the check.</summary>
public sealed record CardDetails(string Cardholder, string Type, string LastFour, long ExpMonth, long ExpYear)
{
    public const int MaxCardholderLength = 100;
    public const int MaxYearsAhead = 20;

    /// <summary>The card, or the reason the form is refused. <paramref name="today"/> decides whether it has expired.</summary>
    public static (CardDetails? Card, string? Problem) Check(string? cardholder, string? number, string? expMonth, string? expYear, DateOnly today)
    {
        var name = cardholder?.Trim() ?? "";
        if (name.Length is < 1 or > MaxCardholderLength) return (null, "Enter the cardholder's name (up to 100 characters).");

        var digits = (number ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (digits.Length is < 12 or > 19 || !digits.All(char.IsAsciiDigit) || !PassesLuhn(digits))
        {
            return (null, "The card number is not valid.");
        }
        if (!TryWhole(expMonth, out var month) || month is < 1 or > 12) return (null, "The expiry month must be from 1 to 12.");
        // A card stays good through its expiry month: the current month of the current year
        // passes, the month before does not.
        if (!TryWhole(expYear, out var year) || year < today.Year || (year == today.Year && month < today.Month))
        {
            return (null, "The card has expired.");
        }
        if (year > today.Year + MaxYearsAhead) return (null, "The expiry year is too far ahead.");

        return (new CardDetails(name, TypeOf(digits), digits[^4..], month, year), null);
    }

    /// <summary>
    /// Works from the right, doubling every second digit and taking 9 off results above 9 (8 gives
    /// 16, then 7). 4111111111111111 sums to 30 and passes. The input must already be digits only,
    /// which Check tests first.
    /// </summary>
    public static bool PassesLuhn(string digits)
    {
        var sum = 0;
        for (var i = 0; i < digits.Length; i++)
        {
            var digit = digits[digits.Length - 1 - i] - '0';
            if (i % 2 == 1)
            {
                digit *= 2;
                if (digit > 9) digit -= 9;
            }
            sum += digit;
        }
        return sum % 10 == 0;
    }

    private static string TypeOf(string digits) => digits switch
    {
        ['4', ..] => "VISA",
        ['5', ..] => "MASTERCARD",
        ['3', '4' or '7', ..] => "AMEX",
        _ => "CARD",
    };

    /// <summary>
    /// NumberStyles.None refuses signs, separators and inner spaces, so "05" gives 5 but "+5"
    /// fails. Null fails too.
    /// </summary>
    private static bool TryWhole(string? text, out long value) =>
        long.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
