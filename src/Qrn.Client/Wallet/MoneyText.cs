using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet;

/// <summary>
/// Every text of the wallet that shows money or a ledger entry. Money uses the display culture of the settings
/// (<see cref="CurrencyGlobalization.DisplayCulture"/>); dates and the plain crystal count are culture-invariant.
/// </summary>
public static class MoneyText
{
    public const string PaymentMethodDescription = "VISA Ending in 1234";
    public const string UpdatedPaymentMethod = "Updated Payment Method";
    public const string DateFormat = "MM/dd/yyyy";
    public const string TransactionIdPrefix = "Transaction ID ";

    private static CultureInfo Culture => CurrencyGlobalization.DisplayCulture;

    /// <summary>A stored balance as the player reads it: rounded to cents, in the currency format.</summary>
    public static string Cash(double dollars) => Currency(TransferRules.Balance(new UserPrivateData { Dollars = dollars }) ?? 0m);

    public static string Currency(decimal dollars) => dollars.ToString("C", Culture);

    /// <summary>Salt and salt crystals in the header: whole numbers with group separators.</summary>
    public static string Whole(long amount) => amount.ToString("N0", Culture);

    public static string DollarBalance(string prefix, double dollars) => prefix + Cash(dollars);

    /// <summary>The crystal label: the count in plain digits after its prefix.</summary>
    public static string SaltCrystalBalance(string prefix, long crystals) => prefix + crystals.ToString(CultureInfo.InvariantCulture);

    /// <summary>A preset's caption: "ALL", or "$" and the amount without trailing zeros ($5, $12.5).</summary>
    public static string PresetCaption(decimal amount) =>
        TransferChoices.IsAll(amount) ? TransferChoices.AllCaption : "$" + amount.ToString("0.##", Culture);

    public static string RowDate(long createdAtMilliseconds) =>
        DocumentConverter.ToUtcDate(createdAtMilliseconds).ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>A ledger change with two decimals; a withdrawal keeps its minus sign after the dollar sign.</summary>
    public static string RowAmount(double dollarDelta) =>
        "$" + Math.Round((decimal)dollarDelta, 2, MidpointRounding.AwayFromZero).ToString("N2", Culture);

    public static string RowDescription(UserTransaction? transaction) =>
        transaction?.EvidenceType == EvidenceType.WorldPay ? PaymentMethodDescription : "";

    public static string ConfirmationPrompt(bool isTransferringOut, decimal amount) =>
        string.Format(Culture, isTransferringOut ? "Withdraw {0:C} from your account?" : "Add {0:C} to your account?", amount);

    public static string SuccessMessage(bool isTransferringOut, decimal amount) =>
        string.Format(Culture, isTransferringOut ? "{0:C} has been withdrawn from your QRN Account." : "{0:C} added to your account!", amount);

    public static string TransactionId(string evidenceId) => TransactionIdPrefix + evidenceId;

    /// <summary>The amount the pad has typed, as shown: "$" and the text exactly as typed.</summary>
    public static string PadAmount(string padText) => "$" + padText;
}
