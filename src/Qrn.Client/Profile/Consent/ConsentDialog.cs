/*
 * Asks the player one of two privacy questions and hands the answer to whoever opened the dialog.
 * Build creates both variants in one frame, and Initialize chooses the active one and keeps the
 * callback. Allow and deny both go through Answer, which saves the setting, reports the status and
 * closes. The tracking button takes a shorter path that reports and closes without touching the
 * settings. Both paths share Report, which gives out at most one answer for each Initialize call.
 */
using System.Numerics;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Consent;

/// <summary>
/// The consent question whose answer the offerwall reads before each request: allow stores 5, deny 10 under
/// "HasSeenConsentDialog". The tracking-permission variant only closes and stores nothing, so it returns at the
/// next start. Opened by type; the caller learns the answer through the result callback of
/// <see cref="Initialize"/> (Unknown for the tracking-permission button).
/// </summary>
public sealed class ConsentDialog : FramedPopup
{
    public const string Title = "Your Privacy";
    public const string PlainMessage = "QRN shows offers from our partners that earn you salt crystals. " +
        "May our partners use data about how you play to choose the offers for you?";
    public const string TrackingMessage = "To choose offers for you, QRN asks your device for permission to track " +
        "your activity across apps. Continue to answer the device's question.";

    private GameObject? _attRoot;
    private GameObject? _nonAttRoot;
    private Button? _allowButton;
    private Button? _denyButton;
    private Button? _requestAttButton;
    private Action<OfferwallHandler.ConsentStatus>? _onAnswered;
    private bool _bound;

    internal static ConsentDialog Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(680, 400));
        frame.Title.Text = Title;
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var plain = UiKit.Fill(body, "Plain").GameObject;
        UiKit.Text(plain, "Message", PlainMessage, UiKit.Center, new Vector2(0, 20), new Vector2(600, 170), 24f).WordWrap = true;
        var (deny, _) = UiKit.Button(plain, "Deny", "Deny", new Vector2(0.5f, 0f), new Vector2(-150, 56), new Vector2(240, 64), UiKit.SecondaryButton);
        var (allow, _) = UiKit.Button(plain, "Allow", "Allow", new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(240, 64));
        var tracking = UiKit.Fill(body, "Tracking").GameObject;
        UiKit.Text(tracking, "Message", TrackingMessage, UiKit.Center, new Vector2(0, 20), new Vector2(600, 170), 24f).WordWrap = true;
        var (request, _) = UiKit.Button(tracking, "Continue", "Continue", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(280, 64));
        // The plain question is the starting state. If Initialize is not called, that variant
        // stays and no callback hears the answer.
        tracking.SetActive(false);

        var dialog = root.AddComponent<ConsentDialog>();
        dialog.UseFrame(frame);
        dialog._nonAttRoot = plain;
        dialog._attRoot = tracking;
        dialog._allowButton = allow;
        dialog._denyButton = deny;
        dialog._requestAttButton = request;
        return dialog;
    }

    internal Button? AllowButton => _allowButton;
    internal Button? DenyButton => _denyButton;
    internal Button? RequestAttButton => _requestAttButton;
    /// <summary>
    /// Read from the tracking root itself, so it follows what Initialize last switched on; it is
    /// false once that object is gone.
    /// </summary>
    public bool ShowsTrackingVariant => _attRoot.IsAlive() && _attRoot!.ActiveSelf;

    protected override void OnEnable()
    {
        // Bound once: re-opening the live dialog must not add the handlers again.
        if (_bound)
            return;
        _bound = true;
        _allowButton?.Clicked.Add(ClickAllow);
        _denyButton?.Clicked.Add(ClickDeny);
        _requestAttButton?.Clicked.Add(ClickRequestAtt);
    }

    /// <summary>Shows the tracking-permission variant when true, the plain question when false.</summary>
    public void Initialize(bool shouldRequestAtt, Action<OfferwallHandler.ConsentStatus>? onAnswered = null)
    {
        // The two roots get opposite values, so one call leaves exactly one variant switched on,
        // whichever was on before.
        _attRoot?.SetActive(shouldRequestAtt);
        _nonAttRoot?.SetActive(!shouldRequestAtt);
        // This replaces a callback from an earlier call, and leaving the argument out clears it.
        _onAnswered = onAnswered;
    }

    public void ClickAllow() => Answer(OfferwallHandler.ConsentStatus.Allowed);

    public void ClickDeny() => Answer(OfferwallHandler.ConsentStatus.Denied);

    public void ClickRequestAtt()
    {
        AudioManager.Instance?.PlayUIClick();
        // Unknown tells the caller that the player went on without a stored answer; an answer
        // already in the settings is left as it is.
        Report(OfferwallHandler.ConsentStatus.Unknown);
        CloseAndDestroy();
    }

    private void Answer(OfferwallHandler.ConsentStatus status)
    {
        // The answer is saved before it is reported, so a callback that reads the setting finds
        // the new value, and a callback that throws cannot lose it.
        Engine.Settings.SetInt(OfferwallHandler.ConsentSettingKey, (int)status);
        Engine.Settings.Save();
        AudioManager.Instance?.PlayUIClick();
        Report(status);
        CloseAndDestroy();
    }

    private void Report(OfferwallHandler.ConsentStatus status)
    {
        var callback = _onAnswered;
        // Cleared before the call, so a second click, or a callback that leads back here, finds
        // null and reports nothing.
        _onAnswered = null;
        try
        {
            callback?.Invoke(status);
        }
        catch (Exception e)
        {
            // The exception ends here, so the caller still goes on to CloseAndDestroy and a
            // failing callback does not leave the dialog open.
            Engine.Log.Error("The consent answer's callback failed: " + e.Message);
        }
    }
}
