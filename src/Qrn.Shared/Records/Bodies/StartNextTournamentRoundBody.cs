using Qrn.Shared.Rules;

namespace Qrn.Shared.Records;

/// <summary>Starts the player's next round; posted to "/Tournament/StartNextTournamentRound".</summary>
public record struct StartNextTournamentRoundBody
{
    public string? EntryTicketId { get; set; }

    public FactionType Faction { get; set; }

    /// <summary>Wizard, Thrall or Octo.</summary>
    public EntityType General { get; set; }

    /// <summary>A <c>MapType</c> value.</summary>
    public long MapId { get; set; }

    public string? PlayerUsername { get; set; }

    public string? TournamentId { get; set; }

    public long TournamentRound { get; set; }
}
