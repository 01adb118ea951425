namespace Qrn.Shared.Records;

/// <summary>One entry of a user's ledger; the totals are the balances after the entry.</summary>
public class UserTransaction : DocumentData
{
    public string? UserId { get; set; }

    public string? Name { get; set; }

    /// <summary>Unix milliseconds (UTC).</summary>
    public long CreatedAt { get; set; }

    public EvidenceType EvidenceType { get; set; }

    /// <summary>Id of the cause; the reference shown for a payment.</summary>
    public string? EvidenceId { get; set; }

    public string? PaymentMethodId { get; set; }

    public string? Notes { get; set; }

    public double DollarDelta { get; set; }

    public double Dollars { get; set; }

    public long SaltDelta { get; set; }

    public long Salt { get; set; }

    public long SaltCrystalDelta { get; set; }

    public long SaltCrystals { get; set; }

    public long XpDelta { get; set; }

    public long XP { get; set; }
}
