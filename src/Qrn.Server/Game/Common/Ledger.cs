using Qrn.Server.Documents;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Common;

/// <summary>One change of a user's balances and the reason the ledger keeps for it.</summary>
public sealed record LedgerChange(string Name, EvidenceType EvidenceType)
{
    public string EvidenceId { get; init; } = "";

    public string PaymentMethodId { get; init; } = "";

    public string Notes { get; init; } = "";

    /// <summary>Whole cents only; the balance is rounded to cents after adding.</summary>
    public decimal DollarDelta { get; init; }

    public long SaltDelta { get; init; }

    public long SaltCrystalDelta { get; init; }
}

/// <summary>The balances after a change, and the id of its ledger entry.</summary>
public sealed record LedgerResult(string EntryId, decimal Dollars, long Salt, long SaltCrystals, long XP);

/// <summary>
/// The one way balances change: inside the caller's transaction the private document gets its new balances
/// and the ledger gets one entry with them. No change can leave a balance below zero.
/// </summary>
public static class Ledger
{
    public const string Entries = "usertransactions";

    public static LedgerResult Apply(DocumentTransaction tx, string uid, LedgerChange change)
    {
        var path = UserDocuments.PrivatePath(uid);
        var user = tx.Get(path);
        if (!user.Exists) throw GameRefusal.NotFound("The user has no account data.");

        var dollars = Cents(Cents(ReadDollars(user.Field("Dollars"))) + change.DollarDelta);
        var salt = checked(ReadWhole(user.Field("Salt")) + change.SaltDelta);
        var crystals = checked(ReadWhole(user.Field("SaltCrystals")) + change.SaltCrystalDelta);
        var xp = ReadWhole(user.Field("XP"));
        if (dollars < 0 || salt < 0 || crystals < 0) throw GameRefusal.Conflict("The balance is too low.");

        tx.Update(path, new Dictionary<string, object?>
        {
            ["Dollars"] = (double)dollars,
            ["Salt"] = salt,
            ["SaltCrystals"] = crystals,
        });
        var id = GameIds.NewDocumentId();
        tx.Create(DocumentPath.Document($"{path.Text}/{Entries}/{id}"), new Dictionary<string, object?>
        {
            ["UserId"] = uid,
            ["Name"] = change.Name,
            ["CreatedAt"] = tx.NowMilliseconds,
            ["EvidenceType"] = (long)change.EvidenceType,
            ["EvidenceId"] = change.EvidenceId,
            ["PaymentMethodId"] = change.PaymentMethodId,
            ["Notes"] = change.Notes,
            ["DollarDelta"] = (double)change.DollarDelta,
            ["Dollars"] = (double)dollars,
            ["SaltDelta"] = change.SaltDelta,
            ["Salt"] = salt,
            ["SaltCrystalDelta"] = change.SaltCrystalDelta,
            ["SaltCrystals"] = crystals,
            ["XpDelta"] = 0L,
            ["XP"] = xp,
        });
        return new LedgerResult(id, dollars, salt, crystals, xp);
    }

    /// <summary>The stored balance as a decimal; a whole number written by hand counts too.</summary>
    public static decimal ReadDollars(object? value) => value switch
    {
        double d => (decimal)d,
        long l => l,
        _ => 0m,
    };

    /// <summary>Money rounds half away from zero, as a till does.</summary>
    public static decimal Cents(decimal amount) => Math.Round(amount, 2, MidpointRounding.AwayFromZero);

    private static long ReadWhole(object? value) => value is long l ? l : 0;
}
