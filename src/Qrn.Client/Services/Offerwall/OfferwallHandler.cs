using Qrn.Client.Services.Analytics;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Events;
using Qrn.Client.Shell;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Storage;

namespace Qrn.Client.Services.Offerwall;

/// <summary>What the offerwall handler is handed by the start-up wiring (or a test).</summary>
/// <param name="CurrentUserId">The signed-in user's id, or null while nobody is signed in.</param>
/// <param name="StartAttribution">Starts the install-attribution service (configured by the analytics).</param>
/// <param name="Readiness">The run's once-only attribution signal.</param>
/// <param name="OpenConsentDialog">Opens the plain consent question.</param>
public sealed record OfferwallServices(
    IOfferwallService Service,
    Func<IEnvironment> Environment,
    Func<string?> CurrentUserId,
    Action StartAttribution,
    AttributionReadiness Readiness,
    Action OpenConsentDialog,
    AnalyticsEvents? Analytics);

/// <summary>
/// Connects the offerwall once per run, keeps it bound to the user signed in now (checked every frame, so every
/// change of user counts, the anonymous user after a logout included), makes sure the player has answered the
/// consent question, starts attribution and raises the attribution signal. Before each request it passes the
/// stored consent answer on as the privacy flags.
/// </summary>
public sealed class OfferwallHandler(OfferwallServices services) : Singleton<OfferwallHandler>
{
    public enum ConsentStatus
    {
        Unknown = 0,
        Allowed = 5,
        Denied = 10,
    }

    public const string Tag = "[Offerwall] ";
    public const string UnavailableMessage = "The offerwall is not available right now.";
    public const string TestPlacement = "TestPlacement";
    public const string ConsentSettingKey = "HasSeenConsentDialog";
    public const string UsPrivacyNotOptedOut = "1YNN";
    public const string UsPrivacyOptedOut = "1YYN";

    private string? _currentUserId;
    private bool _started;

    /// <summary>What the start-up wiring hands the handler the main menu creates; null runs without an offerwall.</summary>
    public static OfferwallServices? RunServices { get; set; }

    public OfferwallServices Services { get; } = services ?? throw new ArgumentNullException(nameof(services));

    public string PlacementMainMenu => TestPlacement;

    public string KeyHasSeenConsentDialog => ConsentSettingKey;

    /// <summary>A new map on each read.</summary>
    public IReadOnlyDictionary<string, OfferwallEntryPoint> EntryPointsByPlacementName =>
        new Dictionary<string, OfferwallEntryPoint>(StringComparer.Ordinal) { [TestPlacement] = OfferwallEntryPoint.MainMenu };

    /// <summary>The user id last given to the offerwall; null before the first sign-in.</summary>
    public string? CurrentUserId => _currentUserId;

    public static ConsentStatus ReadConsent(StoredSettings settings) => settings.GetInt(ConsentSettingKey) switch
    {
        (int)ConsentStatus.Allowed => ConsentStatus.Allowed,
        (int)ConsentStatus.Denied => ConsentStatus.Denied,
        _ => ConsentStatus.Unknown,
    };

    /// <summary>Creates the run's handler in <paramref name="scene"/> when there is none yet.</summary>
    public static void AddTo(Engine.Scenes.Scene scene)
    {
        if (RunServices is { } run && Instance is null)
            scene.CreateObject("OfferwallHandler").AddComponent(new OfferwallHandler(run));
    }

    protected override void Start()
    {
        if (IsDuplicate || _started)
            return;
        _started = true;
        var service = Services.Service;
        service.ConnectSuccess += HandleConnectSuccess;
        service.ConnectFailure += HandleConnectionFailure;
        service.PlacementRequestSuccess += HandePlacementRequestSuccess;
        service.PlacementRequestFailure += HandlePlacementRequestFailure;
        service.PlacementContentReady += HandlePlacementContentReady;
        service.PlacementContentShow += HandlePlacementContentShow;
        service.PlacementContentDismiss += HandlePlacementContentDismiss;
        service.Connect(Services.Environment().OfferwallAndroidKey);
        SetUserId();
        CheckConsentStatus();
    }

    protected override void Update()
    {
        if (_started)
            SetUserId();
    }

    protected override void OnDestroy()
    {
        if (_started)
        {
            var service = Services.Service;
            service.ConnectSuccess -= HandleConnectSuccess;
            service.ConnectFailure -= HandleConnectionFailure;
            service.PlacementRequestSuccess -= HandePlacementRequestSuccess;
            service.PlacementRequestFailure -= HandlePlacementRequestFailure;
            service.PlacementContentReady -= HandlePlacementContentReady;
            service.PlacementContentShow -= HandlePlacementContentShow;
            service.PlacementContentDismiss -= HandlePlacementContentDismiss;
        }
        base.OnDestroy();
    }

    /// <summary>Binds the signed-in user when it differs from the one bound; nothing while nobody is signed in.</summary>
    public void SetUserId()
    {
        var userId = Services.CurrentUserId();
        if (string.IsNullOrEmpty(userId) || userId == _currentUserId)
            return;
        _currentUserId = userId;
        Services.Service.SetUserId(userId);
    }

    /// <summary>Opens the consent question when no answer is stored, and without waiting for the answer starts
    /// attribution and raises the attribution signal.</summary>
    public void CheckConsentStatus()
    {
        if (ReadConsent(Engine.Settings) == ConsentStatus.Unknown)
            Services.OpenConsentDialog();
        Services.StartAttribution();
        Services.Readiness.Raise();
    }

    /// <summary>No answer and a denial are both reported as an opt-out.</summary>
    public void ApplyConsentStatus()
    {
        var allowed = ReadConsent(Engine.Settings) == ConsentStatus.Allowed;
        Services.Service.SetUserConsent(allowed);
        Services.Service.SetUsPrivacyString(allowed ? UsPrivacyNotOptedOut : UsPrivacyOptedOut);
    }

    public void RequestContentForPlacement(string placementName)
    {
        Engine.Log.Info(Tag + "Requesting placement:" + placementName);
        ApplyConsentStatus();
        var entryPoint = EntryPointsByPlacementName.TryGetValue(placementName, out var known) ? known : OfferwallEntryPoint.Unspecified;
        Services.Service.RequestContent(new OfferwallPlacement(placementName, entryPoint));
    }

    public void HandleConnectSuccess() => Engine.Log.Info(Tag + "Connected to the offerwall service.");

    public void HandleConnectionFailure(int code, string message) =>
        Engine.Log.Info(Tag + string.Format(System.Globalization.CultureInfo.InvariantCulture, "Connection failure code: {0}\nMessage:{1}", code, message));

    public void HandePlacementRequestSuccess(OfferwallPlacement placement)
    {
        Engine.Log.Info(Tag + string.Format(System.Globalization.CultureInfo.InvariantCulture, "Placement {0} requested success.\nReady/Available:{1}",
            placement.Name, placement.IsContentReady || placement.IsContentAvailable));
        if (placement.IsContentReady || placement.IsContentAvailable)
            Services.Service.ShowContent(placement);
    }

    /// <summary>Logged, and the player is told that no offers could be shown.</summary>
    public void HandlePlacementRequestFailure(OfferwallPlacement placement, string error)
    {
        Engine.Log.Info(Tag + "Placement " + placement.Name + " failure.\nError:" + error);
        FadeNotification.Instance(Engine)?.Display(UnavailableMessage);
    }

    public void HandlePlacementContentReady(OfferwallPlacement placement) => Engine.Log.Info(Tag + "Placement " + placement.Name + " ready.");

    public void HandlePlacementContentShow(OfferwallPlacement placement) => Engine.Log.Info(Tag + "Placement " + placement.Name + " show.");

    public void HandlePlacementContentDismiss(OfferwallPlacement placement) => Engine.Log.Info(Tag + "Placement " + placement.Name + " dismiss.");
}
