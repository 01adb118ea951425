namespace Qrn.Shared.Records;

/// <summary>
/// Balances and account state of one player. A class rather than a record type, so that no
/// generated text form ever prints the device tokens.
/// </summary>
public class UserPrivateData : DocumentData
{
    /// <summary>Hosting private tournaments is offered only when this equals <see cref="UserAccountType.Influencer"/>.</summary>
    public UserAccountType AccountType { get; set; }

    /// <summary>Cash balance in dollars.</summary>
    public double Dollars { get; set; }

    public long Salt { get; set; }

    /// <summary>Pays tournament entry fees.</summary>
    public long SaltCrystals { get; set; }

    public long XP { get; set; }

    /// <summary>Registered push device tokens, each with a number the service keeps beside it. Secret: never log.</summary>
    public Dictionary<string, long>? DeviceTokens { get; set; } = [];

    public FTUESegment CompletedFTUESegments { get; set; }

    /// <summary>Sets the starting balances of a new account; roles and first-time steps stay as they are.</summary>
    public UserPrivateData SetValuesAsInitial()
    {
        Dollars = Settings.INITIAL_CURRENCY_DOLLARS;
        Salt = Settings.INITIAL_CURRENCY_SALT;
        SaltCrystals = Settings.INITIAL_CURRENCY_SALT_CRYSTALS;
        XP = Settings.INITIAL_XP;
        DeviceTokens = [];
        return this;
    }

    /// <summary>True when every step of <paramref name="segment"/> is done, so Default always is.</summary>
    public bool HasCompletedFTUESegment(FTUESegment segment) => (CompletedFTUESegments & segment) == segment;
}
