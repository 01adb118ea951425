/*
 * Builds and runs a popup that shows the address a reset link went to and can ask for another
 * link. Build creates the widgets and hands them to the component, so it has to finish before
 * OnOpen, which uses the resend button. The opener supplies the address through SetUserEmail and
 * the request through SetResendLink, in either order. A resend click then reaches ResendEmailLink,
 * which passes the label's text to the stored callback.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>Tells the player that the password-reset mail went out (opened only once the service took the
/// request), with a button that asks for it again.</summary>
public sealed class ChangePasswordEmailSentDialogUI : FramedPopup
{
    public const string Title = "Email Sent";
    public const string Message = "We sent a link to reset your password to";
    public const string ResendCaption = "RESEND";
    public const string OkCaption = "OK";

    private Button _resendButton = null!;
    /// <summary>
    /// Kept in a field so that OnOpen removes the same delegate it adds.
    /// </summary>
    private readonly Action _onResend;

    public ChangePasswordEmailSentDialogUI() => _onResend = ResendEmailLink;

    public Label? emailLabel { get; set; }
    public Action<string>? resendEmailAction { get; private set; }

    /// <summary>
    /// The label is the only place the address is held, so changing its text also changes where a
    /// resend goes.
    /// </summary>
    public string ShownEmail => emailLabel?.Text ?? "";
    internal Button ResendButton => _resendButton;

    internal static ChangePasswordEmailSentDialogUI Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(640, 380));
        frame.Title.Text = Title;
        frame.Message.Text = Message;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -125), new Vector2(600, 40));
        var body = frame.Body.GameObject;
        var email = UiKit.Text(body, "Email", "", new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(600, 44), 26f, color: UiKit.Accent);
        // Rich text is off so that markup characters in an address are shown as typed.
        email.RichTextEnabled = false;
        email.AutoSize = true;
        email.FontSizeMin = 14f;
        email.FontSizeMax = 26f;
        var (resend, _) = UiKit.Button(body, "Resend", ResendCaption, new Vector2(0.5f, 0f), new Vector2(-130, 56), new Vector2(220, 64), UiKit.SecondaryButton, 26f);
        var (ok, _) = UiKit.Button(body, "Ok", OkCaption, new Vector2(0.5f, 0f), new Vector2(130, 56), new Vector2(220, 64), UiKit.PlayerOne, 26f);
        ok.GameObject.AddComponent<CloseButton>();
        var dialog = root.AddComponent<ChangePasswordEmailSentDialogUI>();
        dialog.UseFrame(frame);
        dialog.emailLabel = email;
        dialog._resendButton = resend;
        return dialog;
    }

    public override void OnOpen()
    {
        // Removing first leaves one handler however often the dialog opens; a second one would
        // send two requests per click.
        _resendButton.Clicked.Remove(_onResend);
        _resendButton.Clicked.Add(_onResend);
        base.OnOpen();
    }

    public void SetUserEmail(string email)
    {
        if (emailLabel is not null)
            emailLabel.Text = email ?? "";
    }

    public void SetResendLink(Action<string>? resend)
    {
        AudioManager.Instance?.PlayUIMenuClick();
        resendEmailAction = resend;
    }

    public void ResendEmailLink()
    {
        // Without a callback or with an empty label the click does nothing; otherwise the dialog
        // stays open and can ask again.
        if (resendEmailAction is { } resend && ShownEmail.Length > 0)
            resend(ShownEmail);
    }

    protected override void OnDestroy() => resendEmailAction = null;
}
