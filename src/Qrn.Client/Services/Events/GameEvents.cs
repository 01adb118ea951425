using Qrn.Backend.Auth;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Services.Events;

/// <summary>A user became current through the start-up sign-in, an e-mail sign-in or a sign-up.</summary>
public sealed class PlayerLoginEvent
{
    public AuthUser? User { get; set; }
}

/// <summary>The player signed out; raised before the anonymous sign-in that follows.</summary>
public sealed class PlayerLogoutEvent
{
}

/// <summary>A snapshot of the player's private record; the old record is null for the first one.</summary>
public sealed class UserPrivateDataChangedEvent
{
    public UserPrivateData? UserPrivateDataOld { get; set; }

    public UserPrivateData? UserPrivateData { get; set; }
}

/// <summary>A snapshot of the player's own public record; the old record is null for the first one.</summary>
public sealed class UserPublicDataChangedEvent
{
    public UserPublicData? UserPublicDataOld { get; set; }

    public UserPublicData? UserPublicData { get; set; }
}

/// <summary>The connection was lost (false) or a reconnect attempt brought it back (true).</summary>
public sealed class ConnectionStatusChangedEvent
{
    public bool IsConnected { get; set; }
}

/// <summary>The service did not take a submitted choice while the connection was up.</summary>
public sealed class MakeChoiceFailureEvent
{
    public GameStateAction? FailedChoice { get; set; }
}

/// <summary>The offerwall handler checked the stored consent answer and started attribution; raised once per run.</summary>
public sealed class AttributionReadyEvent
{
}
