namespace Qrn.Client.Services.Offerwall;

/// <summary>Where in the game a placement's offers are shown.</summary>
public enum OfferwallEntryPoint
{
    Unspecified = 0,
    MainMenu = 1,
}

/// <summary>One request for offerwall content under a placement name.</summary>
public sealed class OfferwallPlacement(string name, OfferwallEntryPoint entryPoint)
{
    public string Name { get; } = name;

    public OfferwallEntryPoint EntryPoint { get; } = entryPoint;

    public bool IsContentReady { get; set; }

    public bool IsContentAvailable { get; set; }
}

/// <summary>
/// The offerwall service: connected once with the environment's key, told the player's id and privacy flags, then
/// asked for a placement's content and to show it. Every event is raised on the main thread.
/// </summary>
public interface IOfferwallService
{
    event Action? ConnectSuccess;
    event Action<int, string>? ConnectFailure;
    event Action<OfferwallPlacement>? PlacementRequestSuccess;
    event Action<OfferwallPlacement, string>? PlacementRequestFailure;
    event Action<OfferwallPlacement>? PlacementContentReady;
    event Action<OfferwallPlacement>? PlacementContentShow;
    event Action<OfferwallPlacement>? PlacementContentDismiss;

    /// <summary>The key is configuration: never logged or shown.</summary>
    void Connect(string key);

    void SetUserId(string userId);

    void SetUserConsent(bool consent);

    /// <summary>The four-character IAB US privacy string.</summary>
    void SetUsPrivacyString(string usPrivacy);

    void RequestContent(OfferwallPlacement placement);

    void ShowContent(OfferwallPlacement placement);
}
