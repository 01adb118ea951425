using System.Globalization;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet;

/// <summary>
/// Which amounts the wallet lets a player move. Every comparison is in decimal dollars: the stored balance is a
/// double, so it is rounded to cents once, here, and no amount ever passes through a float (10.10 stays 10.10).
/// The server checks all of it again; these checks only spare the player a refused request.
/// </summary>
public static class TransferRules
{
    public const decimal MIN_WITHDRAW_AMOUNT = 5m;
    public const decimal MAX_WITHDRAW_AMOUNT = 100m;

    public const string ZeroOrNegativeMessage = "Can't transfer 0 or negative dollars";
    public const string NotEnoughFundsMessage = "Not enough funds for transfer";
    public const string TooLowFormat = "Transfer amount is too low. value: {0}, minValue: {1}";
    public const string TooHighFormat = "Transfer amount is too high. value: {0}, maxValue: {1}";

    /// <summary>The cash balance in cents, or null while the private record has not arrived.</summary>
    public static decimal? Balance(UserPrivateData? record) =>
        record is null || !double.IsFinite(record.Dollars) ? null : Math.Round((decimal)record.Dollars, 2, MidpointRounding.AwayFromZero);

    /// <summary>The checks in order; the first that fails gives the message. Both withdrawal limits are inclusive.</summary>
    public static (bool Ok, string Message) ValidateTransferAmount(bool isTransferringOut, decimal transferAmount, decimal balance)
    {
        if (transferAmount <= 0m)
            return (false, ZeroOrNegativeMessage);
        if (!isTransferringOut)
            return (true, "");
        if (balance < transferAmount)
            return (false, NotEnoughFundsMessage);
        if (transferAmount < MIN_WITHDRAW_AMOUNT)
            return (false, string.Format(CultureInfo.InvariantCulture, TooLowFormat, transferAmount, MIN_WITHDRAW_AMOUNT));
        if (transferAmount > MAX_WITHDRAW_AMOUNT)
            return (false, string.Format(CultureInfo.InvariantCulture, TooHighFormat, transferAmount, MAX_WITHDRAW_AMOUNT));
        return (true, "");
    }
}
