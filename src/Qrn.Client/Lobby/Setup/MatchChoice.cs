using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Setup;

/// <summary>What the player chose for the coming match.</summary>
public sealed record MatchChoice(int MapId, FactionType Faction, EntityType General);

/// <summary>The tournament round a setup starts; without one the setup asks for a skirmish.</summary>
public sealed record TournamentRoundEntry(string TournamentId, string TicketId, long Round);
