/*
 * Builds the login popup's widgets and links them to an AccountLoginForm, which makes the
 * decisions and drives the popup back through IAccountLoginView. Field edits and clicks go to the
 * form; address text, error text, the login button's state and the close come from it. Build runs
 * first, OnOpen creates the form, and Initialize must follow OnOpen because it needs that form.
 * OnClose passes the end of the popup on to it.
 */
using System.Numerics;
using Qrn.Client.Account.Login;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>The login form with the forgotten-password link. Its result callback reports, when it closes,
/// whether the player is now signed in to an e-mail account.</summary>
public sealed class AccountLoginPopup : AccountPopup, IAccountLoginView
{
    public const string Title = "Log In";
    public const string LoginCaption = "LOG IN";
    public const string ForgotPasswordCaption = "Forgot password?";
    private const float FieldWidth = 520f;

    private TextField _emailField = null!;
    private TextField _passwordField = null!;
    private Button _loginButton = null!;
    private Button _forgotPasswordButton = null!;
    private Label _errorLabel = null!;
    /// <summary>
    /// Created in OnOpen, so it is null during Build and stays null when the account dialogs are
    /// not set up.
    /// </summary>
    private AccountLoginForm? _form;

    public string Email => _emailField?.Text ?? "";
    /// <summary>
    /// Reports what the player can see: a hidden label counts as no error, whatever text it holds.
    /// </summary>
    public string ErrorText => _errorLabel.GameObject.ActiveSelf ? _errorLabel.Text : "";
    public AccountLoginForm? Form => _form;
    internal TextField EmailField => _emailField;
    internal TextField PasswordField => _passwordField;
    internal Button LoginButton => _loginButton;
    internal Button ForgotPasswordButton => _forgotPasswordButton;

    internal static AccountLoginPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(640, 560));
        frame.Title.Text = Title;
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var popup = root.AddComponent<AccountLoginPopup>();
        popup.UseFrame(frame);
        // The e-mail field ends at -180 and the password block, starting at -195, has its field
        // end at -275. The error label, 64 high around -325, covers -293 to -357 and so stays
        // clear of the link, which begins at -365.
        popup._emailField = AccountFormLayout.Field(body, "Email", "you@example.com", 0, -100, FieldWidth, ContentType.Email, AccountFormLayout.EmailLimit);
        popup._passwordField = AccountFormLayout.PasswordField(body, "Password", "Password", 0, -195, FieldWidth);
        popup._errorLabel = UiKit.Text(body, "Error", "", new Vector2(0.5f, 1f), new Vector2(0, -325), new Vector2(FieldWidth, 64), 20f,
            color: UiKit.PlayerTwo);
        // A long message wraps inside the 520 wide label instead of running past the fields.
        popup._errorLabel.WordWrap = true;
        var (forgot, forgotCaption) = UiKit.Button(body, "Forgot Password", ForgotPasswordCaption, new Vector2(0.5f, 1f), new Vector2(0, -385),
            new Vector2(260, 40), UiKit.PanelColor, 20f);
        forgotCaption.Color = UiKit.Accent;
        popup._forgotPasswordButton = forgot;
        var (login, _) = UiKit.Button(body, "Log In", LoginCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(300, 64), UiKit.PlayerOne, 28f);
        popup._loginButton = login;
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.GameObject.AddComponent<CloseButton>();

        // Either edit sends both texts, so the form judges the pair and needs no memory of the
        // other field.
        popup._emailField.ValueChanged.Add(_ => popup.FieldsChanged());
        popup._passwordField.ValueChanged.Add(_ => popup.FieldsChanged());
        popup._emailField.Submitted.Add(_ => popup._passwordField.Focus());
        popup._passwordField.Submitted.Add(_ => popup.OnClick_Login());
        login.Clicked.Add(popup.OnClick_Login);
        forgot.Clicked.Add(popup.OnClick_ForgotPassword);
        return popup;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (Dialogs() is not { } dialogs)
            return;
        // Reused when the popup opens again. If Open returns false the popup closes a frame later,
        // after the opener has had its chance to call Initialize.
        _form ??= new AccountLoginForm(dialogs.Services, this, dialogs, Engine.Waits, Engine.Log);
        if (!_form.Open())
            CloseAtEndOfFrame();
    }

    /// <summary>
    /// Without a form this does nothing, and the callback is not kept for later.
    /// </summary>
    public void Initialize(string email, Action<bool>? resultCallback) => _form?.Initialize(email, resultCallback);

    /// <summary>
    /// Goes through the form and not straight to the field, so the form knows of the new address.
    /// </summary>
    public void SetEmail(string email) => _form?.SetEmail(email);

    public override void OnClose()
    {
        // Told before the base class closes the popup, so the form can finish while the view is
        // still there.
        _form?.Closed();
        base.OnClose();
    }

    /// <summary>
    /// Started without waiting, for the button and for a submit in the password field alike; the
    /// form reports back through the view.
    /// </summary>
    public void OnClick_Login() => _ = _form?.OnClick_Login();

    public void OnClick_ForgotPassword() => _ = _form?.OnClick_ForgotPassword();

    private void FieldsChanged() => _form?.OnFieldsChanged(_emailField.Text, _passwordField.Text);

    /// <summary>
    /// Does not raise ValueChanged, so the form's own write does not return to it as an edit by the
    /// player.
    /// </summary>
    void IAccountLoginView.SetEmailText(string email) => _emailField.SetTextWithoutNotify(email);

    void IAccountLoginView.SetError(string text)
    {
        // Null or empty text hides the label, so clearing an error and showing one use the same
        // call.
        _errorLabel.Text = text ?? "";
        _errorLabel.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    void IAccountLoginView.SetLoginInteractable(bool interactable) => _loginButton.Interactable = interactable;

    void IAccountLoginView.PlayMenuClick() => AudioManager.Instance?.PlayUIMenuClick();

    void IAccountLoginView.Close() => CloseAndDestroy();
}
