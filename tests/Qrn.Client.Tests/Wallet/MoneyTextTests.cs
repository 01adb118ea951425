/*
 * Checks the wallet's money, date and message texts under two display cultures, en-US and de-DE. A
 * shared table holds the two expected texts and a short case name; the theory passes that name to
 * a switch that calls the formatter for it. Each call runs inside a helper that swaps the static
 * display culture and the current culture, then puts both back. Because the display culture is
 * static, the class belongs to a collection that does not run in parallel with others.
 */
using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Wallet;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Wallet;

/// <summary>The display culture is one setting of the run; tests that change it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCultureCollection
{
    public const string Name = "Display culture";
}

[Collection(DisplayCultureCollection.Name)]
public sealed class MoneyTextTests
{
    /// <summary>
    /// The callback must return finished text: anything evaluated later would be formatted after
    /// the cultures have been put back.
    /// </summary>
    private static T Under<T>(string culture, Func<T> format)
    {
        var saved = CurrencyGlobalization.DisplayCulture;
        var savedCurrent = CultureInfo.CurrentCulture;
        CurrencyGlobalization.DisplayCulture = CultureInfo.GetCultureInfo(culture);
        // The machine's culture must not leak in: set it to a third one.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-CH");
        try
        {
            return format();
        }
        finally
        {
            // Restored even when the formatter throws, so one failing case cannot change the
            // culture that later tests see.
            CurrencyGlobalization.DisplayCulture = saved;
            CultureInfo.CurrentCulture = savedCurrent;
        }
    }

    /// <summary>
    /// The third column must match an arm of Text exactly. Cash texts move the sign with the
    /// culture, while row amounts and presets keep the dollar sign in front and change only the
    /// decimal separator: -12.5 gives "$-12.50" and "$-12,50". Pad text stays as typed in both.
    /// </summary>
    public static readonly TheoryData<string, string, string> Texts = new()
    {
        // en-US, de-DE, what
        { "$25.00", "25,00 €", "cash 25" },
        { "$10.10", "10,10 €", "cash 10.1" },
        { "$1,234.57", "1.234,57 €", "cash 1234.567" },
        { "12,345", "12.345", "crystals header" },
        { "Crystals: 12345", "Crystals: 12345", "crystals label" },
        { "Balance: $40.10", "Balance: 40,10 €", "dollar label" },
        { "$25.00", "$25,00", "row +25" },
        { "$-12.50", "$-12,50", "row -12.5" },
        { "11/14/2023", "11/14/2023", "row date" },
        { "VISA Ending in 1234", "VISA Ending in 1234", "row description" },
        { "", "", "row description of a match" },
        { "$5", "$5", "preset 5" },
        { "$12.5", "$12,5", "preset 12.5" },
        { "ALL", "ALL", "preset all" },
        { "Add $25.00 to your account?", "Add 25,00 € to your account?", "confirm add" },
        { "Withdraw $5.00 from your account?", "Withdraw 5,00 € from your account?", "confirm withdraw" },
        { "$25.00 added to your account!", "25,00 € added to your account!", "added" },
        { "$40.10 has been withdrawn from your QRN Account.", "40,10 € has been withdrawn from your QRN Account.", "withdrawn" },
        { "Transaction ID WP-ABC", "Transaction ID WP-ABC", "evidence" },
        { "$12.3", "$12.3", "pad" },
    };

    /// <summary>
    /// The date case passes Unix milliseconds: 1700000000000 falls on 14 November 2023. An unknown
    /// name throws, so a table row without an arm here fails instead of being skipped.
    /// </summary>
    private static string Text(string what) => what switch
    {
        "cash 25" => MoneyText.Cash(25),
        "cash 10.1" => MoneyText.Cash(10.1),
        "cash 1234.567" => MoneyText.Cash(1234.567),
        "crystals header" => MoneyText.Whole(12345),
        "crystals label" => MoneyText.SaltCrystalBalance("Crystals: ", 12345),
        "dollar label" => MoneyText.DollarBalance("Balance: ", 40.1),
        "row +25" => MoneyText.RowAmount(25),
        "row -12.5" => MoneyText.RowAmount(-12.5),
        "row date" => MoneyText.RowDate(1700000000000),
        "row description" => MoneyText.RowDescription(new UserTransaction { EvidenceType = EvidenceType.WorldPay }),
        "row description of a match" => MoneyText.RowDescription(new UserTransaction { EvidenceType = EvidenceType.Match }),
        "preset 5" => MoneyText.PresetCaption(5m),
        "preset 12.5" => MoneyText.PresetCaption(12.5m),
        "preset all" => MoneyText.PresetCaption(-1m),
        "confirm add" => MoneyText.ConfirmationPrompt(false, 25m),
        "confirm withdraw" => MoneyText.ConfirmationPrompt(true, 5m),
        "added" => MoneyText.SuccessMessage(false, 25m),
        "withdrawn" => MoneyText.SuccessMessage(true, 40.10m),
        "evidence" => MoneyText.TransactionId("WP-ABC"),
        "pad" => MoneyText.PadAmount("12.3"),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_follow_the_display_culture_and_dates_the_invariant_one(string enUs, string deDe, string what)
    {
        Assert.Equal(enUs, Under("en-US", () => Text(what)));
        // Only the German text goes through Blanks, because there the sign follows the number
        // after a blank.
        Assert.Equal(deDe, Blanks(Under("de-DE", () => Text(what))));
    }

    // ICU versions differ in the blank before the euro sign (plain, no-break or narrow no-break).
    private static string Blanks(string text) => text.Replace('\u00a0', ' ').Replace('\u202f', ' ');
}
