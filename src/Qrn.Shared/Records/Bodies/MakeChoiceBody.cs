namespace Qrn.Shared.Records;

/// <summary>One choice of the player, posted to "/Match/MakeChoice".</summary>
public sealed record MakeChoiceBody
{
    /// <summary>The command text of the choice, for example mc:1001:-3,2.</summary>
    public string? ActionSerialized { get; set; }

    public string? MatchId { get; set; }

    /// <summary>Empty or null for a skirmish.</summary>
    public string? TournamentId { get; set; }
}
