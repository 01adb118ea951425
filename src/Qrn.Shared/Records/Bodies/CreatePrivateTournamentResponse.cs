namespace Qrn.Shared.Records;

/// <summary>Reply of "/Tournament/CreatePrivateTournament".</summary>
public record struct CreatePrivateTournamentResponse
{
    public string? TournamentId { get; set; }

    /// <summary>The code the host shares.</summary>
    public string? TournamentInviteCode { get; set; }

    /// <summary>The host's own entry ticket.</summary>
    public string? EntryTicketId { get; set; }
}
