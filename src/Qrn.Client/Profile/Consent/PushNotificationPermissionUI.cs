using System.Numerics;
using Qrn.Client.Services.Push;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Consent;

/// <summary>
/// The question whether the game may send push notifications, asked once after the first turn the player ends on
/// this device. Allow asks for the system's permission and registers the device token; the answer is stored under
/// "AllowPushNotifications" (1 or 0).
/// </summary>
public sealed class PushNotificationPermissionUI : FramedPopup
{
    public const string KeyHasEndedFirstTurn = "HasEndedFirstTurn";
    public const string Title = "Know When It's Your Turn";
    public const string Message = "Allow notifications to hear when your opponent has moved, even while you are on another screen.";

    private Button? _allowButton;
    private Button? _dontAllowButton;
    private readonly Action _onAllow;
    private readonly Action _onDontAllow;

    public PushNotificationPermissionUI()
    {
        _onAllow = OnClick_Allow;
        _onDontAllow = OnClick_DontAllow;
    }

    internal static PushNotificationPermissionUI Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(640, 340));
        frame.Title.Text = Title;
        frame.Message.Text = Message;
        frame.Message.WordWrap = true;
        var body = frame.Body.GameObject;
        var (no, _) = UiKit.Button(body, "Don't Allow", "Not Now", new Vector2(0.5f, 0f), new Vector2(-150, 56), new Vector2(240, 64), UiKit.SecondaryButton);
        var (yes, _) = UiKit.Button(body, "Allow", "Allow", new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(240, 64));
        var dialog = root.AddComponent<PushNotificationPermissionUI>();
        dialog.UseFrame(frame);
        dialog._allowButton = yes;
        dialog._dontAllowButton = no;
        return dialog;
    }

    internal Button? AllowButton => _allowButton;
    internal Button? DontAllowButton => _dontAllowButton;

    /// <summary>After an ended turn: only while no turn has been marked as ended in this profile.</summary>
    public static bool PromptAfterEndedTurn(Engine.Engine engine) =>
        engine.Settings.GetInt(KeyHasEndedFirstTurn) == 0 && PromptPushNotificationsFirstTurn(engine);

    /// <summary>Opens the question and marks the first turn as ended, saved at once. The mark is stored only when the
    /// question really opened, so one that could not open is asked after the next ended turn instead of never.</summary>
    public static bool PromptPushNotificationsFirstTurn(Engine.Engine engine)
    {
        if (UIManager.Instance?.OpenDialog<PushNotificationPermissionUI>() is null)
        {
            engine.Log.Warning("The push question could not open; it is asked after the next ended turn.");
            return false;
        }
        engine.Settings.SetInt(KeyHasEndedFirstTurn, 1);
        engine.Settings.Save();
        return true;
    }

    public override void OnOpen()
    {
        BindOnce(_allowButton, _onAllow);
        BindOnce(_dontAllowButton, _onDontAllow);
        base.OnOpen();
    }

    public void OnClick_Allow()
    {
        PushNotifications.Instance?.InitializePushMessaging();
        AudioManager.Instance?.PlayUIClick();
        Store(1);
    }

    public void OnClick_DontAllow()
    {
        AudioManager.Instance?.PlayUIClick();
        Store(0);
    }

    private void Store(int allowed)
    {
        Engine.Settings.SetInt(PushNotifications.KeyAllowPushNotifications, allowed);
        Engine.Settings.Save();
        CloseAndDestroy();
    }
}
