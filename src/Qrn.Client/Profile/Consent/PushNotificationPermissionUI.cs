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

    /// <summary>After an ended turn: the first one ever on this device marks itself and opens the question.</summary>
    public static void PromptAfterEndedTurn(Engine.Engine engine)
    {
        if (engine.Settings.GetInt(KeyHasEndedFirstTurn) != 0)
            return;
        engine.Settings.SetInt(KeyHasEndedFirstTurn, 1);
        engine.Settings.Save();
        UIManager.Instance?.OpenDialog<PushNotificationPermissionUI>();
    }

    public override void OnOpen()
    {
        _allowButton?.Clicked.Remove(_onAllow);
        _allowButton?.Clicked.Add(_onAllow);
        _dontAllowButton?.Clicked.Remove(_onDontAllow);
        _dontAllowButton?.Clicked.Add(_onDontAllow);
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
