namespace Qrn.Shared.Records;

/// <summary>Declared for the service's skirmish path; the client writes that request by hand instead.</summary>
public sealed record JoinSkirmishBody
{
    public int Faction { get; set; }

    public int General { get; set; }

    public int MapId { get; set; }

    public string? Username { get; set; }
}
