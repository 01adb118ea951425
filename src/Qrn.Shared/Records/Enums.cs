/*
 * Named choices for record properties; DocumentConverter reads them by exact member name or by
 * number, so renaming or renumbering a member changes how stored documents read.
 */
namespace Qrn.Shared.Records;

public enum CurrencyType
{
    Salt = 0,
    SaltCrystals = 1,
    Cash = 2,
}

public enum TournamentSpeed
{
    Normal = 0,
    Fast = 1,
}

/// <summary>
/// Members are single bits that combine: 3 is BrackenhallUser with Vetted.
/// </summary>
[Flags]
public enum UserAccountType
{
    Default = 0,
    BrackenhallUser = 1,
    Vetted = 2,
    Influencer = 4,
    BrackenhallAdmin = 8,
    BrackenhallSuperAdmin = 16,
}

[Flags]
public enum FTUESegment
{
    Default = 0,
    MainScreenImmediateJoin = 1,
    EnoughSaltCrystalsForTournament = 2,
}

public enum TournamentEntryStatus
{
    WaitingForNextRound = 0,
    HaveActiveMatch = 1,
    LostTournament = 2,
    WonTournament = 3,
}

public enum EvidenceType
{
    CustomerService = 0,
    Match = 1,
    Tournament = 2,
    WorldPay = 3,
    Offerwall = 4,
    DynastyInvite = 5,
    DynastyPayout = 6,
}
