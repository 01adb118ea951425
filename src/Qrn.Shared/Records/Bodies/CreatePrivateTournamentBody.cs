namespace Qrn.Shared.Records;

/// <summary>The host's settings of a new private tournament; posted to "/Tournament/CreatePrivateTournament".</summary>
public record struct CreatePrivateTournamentBody
{
    /// <summary>Number of places: a power of two from 8 to 2048.</summary>
    public long PoolSize { get; set; }

    public TournamentSpeed Speed { get; set; }

    /// <summary>Entry fee in salt crystals.</summary>
    public long SaltCrystalFee { get; set; }
}
