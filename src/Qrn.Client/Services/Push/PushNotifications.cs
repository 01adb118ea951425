using Qrn.Backend.Push;
using Qrn.Client.Services.Events;
using Qrn.Client.Shell;
using Qrn.Engine.Device;

namespace Qrn.Client.Services.Push;

/// <summary>What the push manager is handed by the start-up wiring (or a test).</summary>
/// <param name="RegisterDeviceToken">"/User/RegisterDeviceToken"; null is a refused or failed call.</param>
/// <param name="SignedInUserId">The current user; null while nobody is signed in (before the start-up sign-in).</param>
/// <param name="ShownMatchId">The match the match screen shows, or null on any other screen.</param>
public sealed record PushServices(
    IPushMessaging Messaging,
    Func<string, Task<string?>> RegisterDeviceToken,
    Func<string?> SignedInUserId,
    Func<string?> ShownMatchId,
    IPushPresenter Presenter);

/// <summary>
/// The persistent push manager: asks for the notification permission, registers the device token for the
/// signed-in user (again after every change of user and at the end of the start-up sign-in), and tells the player
/// of messages that arrive while the game runs, unless the match screen already shows the match they are about.
/// Message data is never logged: only its keys are.
/// </summary>
public sealed class PushNotifications(PushServices services) : Singleton<PushNotifications>
{
    public const string ANDROID_NOTIF_PERMISSION = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The player's answer to the push prompt: 1 allowed, 0 not.</summary>
    public const string KeyAllowPushNotifications = "AllowPushNotifications";

    private PushRegistration? _registration;
    private bool _grantedThisRun;
    private bool _deniedThisRun;
    private IDisposable? _loginSubscription;

    public PushServices Services { get; } = services ?? throw new ArgumentNullException(nameof(services));

    /// <summary>Allowed in this run, or allowed before and not refused since.</summary>
    public bool IsAllowed => _grantedThisRun || (!_deniedThisRun && Engine.Settings.GetInt(KeyAllowPushNotifications) == 1);

    private PushRegistration Registration => _registration ??=
        new PushRegistration(Services.Messaging, Services.RegisterDeviceToken, Services.SignedInUserId, () => IsAllowed, Engine.Log);

    protected override void OnEnable()
    {
        if (IsDuplicate)
            return;
        Engine.Log.Info("Push messaging is ready; listening for device tokens and messages.");
        Services.Messaging.TokenReceived += OnTokenReceived;
        Services.Messaging.MessageReceived += OnMessageReceived;
        // The end of the start-up sign-in (and every e-mail sign-in) binds the token to the user now current.
        _loginSubscription = Engine.Bus.Subscribe<PlayerLoginEvent>(this, login =>
        {
            if (IsAllowed)
                _ = RequestDeviceToken();
        });
        // A remembered user is signed in before this manager exists: its login event has gone by.
        if (IsAllowed && Services.SignedInUserId() is not null)
            _ = RequestDeviceToken();
    }

    protected override void OnDisable()
    {
        Services.Messaging.TokenReceived -= OnTokenReceived;
        Services.Messaging.MessageReceived -= OnMessageReceived;
        _loginSubscription?.Dispose();
        _loginSubscription = null;
    }

    /// <summary>Asks for the permission when it is not granted yet, then registers the device token.</summary>
    public void InitializePushMessaging()
    {
        Engine.Log.Info("Initializing push messaging");
        if (Engine.Permissions.HasPermission(ANDROID_NOTIF_PERMISSION))
        {
            Granted();
            return;
        }
        Engine.Permissions.Request(ANDROID_NOTIF_PERMISSION, (permission, answer) =>
        {
            switch (answer)
            {
                case PermissionAnswer.Granted:
                    Engine.Log.Info("Permission granted: " + permission);
                    Granted();
                    break;
                case PermissionAnswer.Denied:
                    _deniedThisRun = true;
                    Engine.Log.Error("Permission denied: " + permission);
                    break;
                default:
                    _deniedThisRun = true;
                    Engine.Log.Error("Permission denied and don't ask again: " + permission);
                    break;
            }
        });
    }

    public Task RequestDeviceToken() => Registration.RequestDeviceToken();

    public Task SendDeviceTokenToServer(string token) => Registration.SendDeviceTokenToServer(token);

    public void OnTokenReceived(string token) => Registration.OnTokenReceived(token);

    public void OnMessageReceived(PushMessage? message)
    {
        if (message is null)
        {
            Engine.Log.Error("Received a null message");
            return;
        }
        Engine.Log.Info("Received a new message from: " + message.From);
        ProcessReceivedMessage(message);
        if (PushNotice.From(message) is { } notice && !IsOnShownMatch(notice))
            Services.Presenter.Show(notice);
    }

    /// <summary>Logs the notification and the data's keys; the data's values stay out of the log.</summary>
    public void ProcessReceivedMessage(PushMessage message)
    {
        if (message.Notification is { } notification)
            Engine.Log.Info("Background notification received: " + notification.Title + " - " + notification.Body);
        foreach (var (key, _) in message.Data)
            Engine.Log.Info("Key: " + key + ", Value: (not logged)");
    }

    private void Granted()
    {
        _grantedThisRun = true;
        _deniedThisRun = false;
        _ = RequestDeviceToken();
    }

    private bool IsOnShownMatch(PushNotice notice) =>
        notice.MatchId.Length > 0 && Services.ShownMatchId() == notice.MatchId;
}
