using Qrn.Backend.Database;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments;

/// <summary>Who is playing: the signed-in user and their private record as last seen.</summary>
public interface ITournamentPlayer
{
    string? UserId { get; }

    /// <summary>Signed in with an e-mail account (not anonymously).</summary>
    bool IsLoggedIn { get; }

    /// <summary>Null until the first snapshot of the record arrived.</summary>
    UserPrivateData? PrivateData { get; }
}

/// <summary>What the tournament screens read and call; handed in by the shell, a test or a preview.</summary>
public sealed record TournamentServices(
    IDocumentDatabase Database,
    ITournamentService Service,
    ITournamentPlayer Player,
    Func<string?, Task<UserPublicData?>> PublicData,
    FrameWaits Waits,
    EngineLog Log)
{
    /// <summary>The run's services; set by the start-up wiring. Without them the screens show nothing live.</summary>
    public static TournamentServices? Current { get; set; }
}
