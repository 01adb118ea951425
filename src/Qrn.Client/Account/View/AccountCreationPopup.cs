/*
 * Builds the sign-up popup's widgets in code and carries input between them and an
 * AccountCreationForm, which answers through IAccountCreationView with texts, errors, the button's
 * state and the close. Build comes first and wires handlers that do nothing while there is no
 * form. OnOpen then creates the form, and only after that can Initialize hand over the address and
 * callback. OnClose tells the form that the popup is going. SwitchToLogin is a separate way out,
 * which moves address and callback to the login popup.
 */
using System.Numerics;
using Qrn.Client.Account.SignUp;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Account.View;

/// <summary>The sign-up form: e-mail, password with its confirmation and user name, each with a live checklist,
/// and the create button. Its result callback reports, when it closes, whether the player now has an account.</summary>
public sealed class AccountCreationPopup : AccountPopup, IAccountCreationView
{
    public const string Title = "Create Account";
    public const string CreateCaption = "CREATE ACCOUNT";
    /// <summary>
    /// Columns are centred on LeftX and RightX, so the left one spans -505 to -25 and the right one
    /// 25 to 505: a gap of 50 between them and 45 to each side of the 1100 wide frame. A wider
    /// column needs both offsets moved as well.
    /// </summary>
    private const float ColumnWidth = 480f;
    private const float LeftX = -265f;
    private const float RightX = 265f;

    /// <summary>
    /// The widgets are null until Build assigns them, right after it adds the component.
    /// </summary>
    private TextField _emailField = null!;
    private EmailErrorList _emailErrorList = null!;
    private TextField _passwordField = null!;
    private PasswordErrorList _passwordErrorList = null!;
    private TextField _confirmPasswordField = null!;
    private PasswordErrorList _passwordConfirmErrorList = null!;
    private TextField _usernameField = null!;
    private UsernameErrorList _usernameErrorList = null!;
    private Button _createAccountButton = null!;
    /// <summary>
    /// Null until OnOpen has found the account dialogs; callers use ?. and so do nothing before
    /// that.
    /// </summary>
    private AccountCreationForm? _form;

    /// <summary>
    /// Reads the live field, not the address given to Initialize, so an edited address is the one
    /// that moves on to the login popup.
    /// </summary>
    public string Email => _emailField?.Text ?? "";
    public AccountCreationForm? Form => _form;
    internal TextField EmailField => _emailField;
    internal TextField PasswordField => _passwordField;
    internal TextField ConfirmPasswordField => _confirmPasswordField;
    internal TextField UsernameField => _usernameField;
    internal EmailErrorList EmailErrors => _emailErrorList;
    internal PasswordErrorList PasswordErrors => _passwordErrorList;
    internal PasswordErrorList ConfirmErrors => _passwordConfirmErrorList;
    internal UsernameErrorList UsernameErrors => _usernameErrorList;
    internal Button CreateButton => _createAccountButton;

    internal static AccountCreationPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(1100, 660));
        frame.Title.Text = Title;
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var popup = root.AddComponent<AccountCreationPopup>();
        popup.UseFrame(frame);

        // A block starting at -100 has its caption down to -130, its field down to -180 and its
        // checklist from -188. The user name block starts at -260, which leaves 72 units for the
        // e-mail rows; more or taller rows need a lower usernameTop.
        const float emailTop = -100f;
        popup._emailField = AccountFormLayout.Field(body, "Email", "you@example.com", LeftX, emailTop, ColumnWidth, ContentType.Email, AccountFormLayout.EmailLimit);
        popup._emailErrorList = AccountFormLayout.Checklist<EmailErrorList>(body, "Email", LeftX, emailTop, ColumnWidth);
        // Set before any errors are shown, so the Taken row stays away until a sign-up attempt
        // reports it.
        popup._emailErrorList._showOnlyIfFailed = [EmailValidationError.Taken];

        const float usernameTop = -260f;
        popup._usernameField = AccountFormLayout.Field(body, "User Name", "3 to 25 letters or digits", LeftX, usernameTop, ColumnWidth, ContentType.Standard,
            AccountFormLayout.UsernameLimit);
        popup._usernameErrorList = AccountFormLayout.Checklist<UsernameErrorList>(body, "User Name", LeftX, usernameTop, ColumnWidth);
        // No check gives "taken"; a row that always passes would only distract.
        popup._usernameErrorList._exclude = [UsernameValidationError.IsTaken];
        popup._usernameErrorList._showOnlyIfFailed = [UsernameValidationError.IsNaughty];

        const float passwordTop = -100f;
        popup._passwordField = AccountFormLayout.PasswordField(body, "Password", "Password", RightX, passwordTop, ColumnWidth);
        popup._passwordErrorList = AccountFormLayout.Checklist<PasswordErrorList>(body, "Password", RightX, passwordTop, ColumnWidth);
        // Both password lists receive the same errors and split them by exclusion: this one leaves
        // out the mismatch, which belongs under the confirmation field.
        popup._passwordErrorList._exclude = [PasswordValidationError.DoesNotMatch];

        // The password checklist starts at -188, so a confirmation block at -375 leaves it 187
        // units for its rows.
        const float confirmTop = -375f;
        popup._confirmPasswordField = AccountFormLayout.PasswordField(body, "Confirm Password", "Password again", RightX, confirmTop, ColumnWidth);
        popup._passwordConfirmErrorList = AccountFormLayout.Checklist<PasswordErrorList>(body, "Confirm Password", RightX, confirmTop, ColumnWidth);
        // Excludes every value but DoesNotMatch by enumerating the type, so a rule added to the
        // enum appears in the first list and not here without a change to this line.
        popup._passwordConfirmErrorList._exclude = [.. Enum.GetValues<PasswordValidationError>().Where(e => e != PasswordValidationError.DoesNotMatch)];

        var (create, _) = UiKit.Button(body, "Create Account", CreateCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(340, 64), UiKit.PlayerOne, 28f);
        popup._createAccountButton = create;
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.GameObject.AddComponent<CloseButton>();

        // The lambdas look up _form when they run, because it does not exist yet during Build.
        popup._emailField.ValueChanged.Add(text => popup._form?.ValidateEmail(text));
        popup._usernameField.ValueChanged.Add(text => popup._form?.ValidateUsername(text));
        // A change in either password field checks the pair, since editing the first can break or
        // restore the match with the second.
        popup._passwordField.ValueChanged.Add(_ => popup.CheckPasswords());
        popup._confirmPasswordField.ValueChanged.Add(_ => popup.CheckPasswords());
        // Submitting walks through email, user name, password and confirmation; the last one runs
        // the same method as the create button.
        popup._emailField.Submitted.Add(_ => popup._usernameField.Focus());
        popup._usernameField.Submitted.Add(_ => popup._passwordField.Focus());
        popup._passwordField.Submitted.Add(_ => popup._confirmPasswordField.Focus());
        popup._confirmPasswordField.Submitted.Add(_ => popup.OnClick_CreateAccount());
        create.Clicked.Add(popup.OnClick_CreateAccount);
        return popup;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (Dialogs() is not { } dialogs)
            return;
        // Kept if it already exists, so opening again reuses the form. When Open refuses, the
        // close waits for the next frame, which lets the opener still call Initialize on this
        // popup.
        _form ??= new AccountCreationForm(dialogs.Services, this, dialogs, Engine.Waits, Engine.Log);
        if (!_form.Open())
            CloseAtEndOfFrame();
    }

    /// <summary>
    /// Has an effect only after OnOpen has made the form; without one, the address and callback are
    /// dropped.
    /// </summary>
    public void Initialize(string email, Action<bool>? resultCallback) => _form?.Initialize(email, resultCallback);

    public override void OnClose()
    {
        // The form hears of the close first, while the popup's own closing in the base class has
        // not yet run.
        _form?.Closed();
        base.OnClose();
    }

    /// <summary>
    /// The task is not awaited: the click returns while the form may still be waiting for the
    /// services.
    /// </summary>
    public void OnClick_CreateAccount() => _ = _form?.OnClick_CreateAccount();

    /// <summary>The Taken row's switch: the sign-up popup closes without reporting and the login popup opens with
    /// its address and the opener's callback, so the flow that asked for an account goes on after the login.</summary>
    public static void SwitchToLogin(Engine.Engine engine)
    {
        // Address and callback are taken before CloseAndDestroy, because closing ends the form,
        // which would otherwise report to the opener. With no sign-up popup open, the login popup
        // opens with an empty address and no callback.
        var popup = UIManager.Instance?.GetDialog<AccountCreationPopup>();
        var email = popup?.Email ?? "";
        var callback = popup?._form?.HandOverCallback();
        popup?.CloseAndDestroy();
        AudioManager.Instance?.PlayUIMenuClick();
        var dialogs = AccountScreens.Dialogs;
        if (dialogs is null)
        {
            engine.Log.Error("The account dialogs are not set up; cannot open the login popup.");
            return;
        }
        dialogs.OpenLogin(email, callback);
    }

    private void CheckPasswords() => _form?.ValidatePassword(_passwordField.Text, _confirmPasswordField.Text);

    /// <summary>
    /// Written without notifying, so text set by the form does not come back to it through the
    /// ValueChanged handlers.
    /// </summary>
    void IAccountCreationView.SetUsernameText(string username) => _usernameField.SetTextWithoutNotify(username);

    void IAccountCreationView.SetEmailText(string email) => _emailField.SetTextWithoutNotify(email);

    void IAccountCreationView.ShowEmailErrors(IReadOnlyCollection<EmailValidationError> errors) => _emailErrorList.SetErrors(errors);

    void IAccountCreationView.ShowUsernameErrors(IReadOnlyCollection<UsernameValidationError> errors) => _usernameErrorList.SetErrors(errors);

    /// <summary>
    /// One collection goes to both lists; their exclusions decide which rows each shows. Filtering
    /// here as well would make a row pass that has failed.
    /// </summary>
    void IAccountCreationView.ShowPasswordErrors(IReadOnlyCollection<PasswordValidationError> errors)
    {
        _passwordErrorList.SetErrors(errors);
        _passwordConfirmErrorList.SetErrors(errors);
    }

    void IAccountCreationView.SetCreateInteractable(bool interactable) => _createAccountButton.Interactable = interactable;

    void IAccountCreationView.PlayMenuClick() => AudioManager.Instance?.PlayUIMenuClick();

    void IAccountCreationView.Close() => CloseAndDestroy();
}
