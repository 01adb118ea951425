using System.Text.Json;
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Payments;

/// <summary>
/// Card payments through the saved payment method: a positive amount adds money, a negative one withdraws it.
/// The limits are the server's own; the client's checks are no safeguard.
/// </summary>
public static class Sales
{
    public const decimal MaxAmount = 1_000_000.00m;
    public const decimal MinWithdrawal = 5m;
    public const decimal MaxWithdrawal = 100m;

    /// <summary>The body's amount in dollars: a JSON number, not 0, whole cents.</summary>
    public static decimal ReadAmount(JsonElement body)
    {
        if (!body.Member("amount", out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDecimal(out var amount))
        {
            throw GameRefusal.BadRequest("\"amount\" must be a number.");
        }
        if (amount == 0) throw GameRefusal.BadRequest("The amount must not be 0.");
        // The decimal reading rounds beyond 28 digits, so the places are counted in the text as sent.
        if (DecimalPlaces(value.GetRawText()) > 2) throw GameRefusal.BadRequest("The amount has more than two decimal places.");
        if (Math.Abs(amount) > MaxAmount) throw GameRefusal.Unacceptable("The amount is above 1,000,000.00.");
        return amount;
    }

    /// <summary>
    /// The decimal places of a JSON number's text, trailing zeros not counted: "0.10" has 1, "5e-3" has 3,
    /// "0.10000000000000000000000000001" has 29.
    /// </summary>
    public static int DecimalPlaces(string number)
    {
        var e = number.IndexOfAny(['e', 'E']);
        var mantissa = e < 0 ? number : number[..e];
        var exponent = 0;
        if (e >= 0 && !int.TryParse(number.AsSpan(e + 1), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out exponent))
        {
            return int.MaxValue;
        }
        var point = mantissa.IndexOf('.');
        var fraction = point < 0 ? "" : mantissa[(point + 1)..];
        var digits = (point < 0 ? mantissa : mantissa[..point]).TrimStart('-') + fraction;
        var places = (long)fraction.Length - exponent;
        var end = digits.Length;
        while (places > 0 && end > 0 && digits[end - 1] == '0')
        {
            end--;
            places--;
        }
        return (int)Math.Clamp(places, 0, int.MaxValue);
    }

    /// <summary>Charges or pays out <paramref name="amount"/> and returns the evidence id the wallet shows.</summary>
    public static string Sell(DocumentTransaction tx, string uid, decimal amount)
    {
        var method = PaymentMethods.Find(tx, uid) ?? throw GameRefusal.Conflict("No payment method is saved.");
        if (amount < 0)
        {
            var withdrawal = -amount;
            if (withdrawal is < MinWithdrawal or > MaxWithdrawal)
            {
                throw GameRefusal.Unacceptable("A withdrawal must be from 5 to 100 dollars.");
            }
            var balance = decimal.Round(Ledger.ReadDollars(tx.Get(UserDocuments.PrivatePath(uid)).Field("Dollars")), 2);
            if (withdrawal > balance) throw GameRefusal.Conflict("The balance is too low for this withdrawal.");
        }

        var evidenceId = GameIds.NewEvidenceId();
        Ledger.Apply(tx, uid, new LedgerChange(amount > 0 ? "Add Funds" : "Withdraw Funds", EvidenceType.WorldPay)
        {
            EvidenceId = evidenceId,
            PaymentMethodId = method.Id,
            DollarDelta = amount,
        });
        return evidenceId;
    }
}
