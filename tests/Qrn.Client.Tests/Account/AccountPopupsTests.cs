/*
 * Runs the sign-up, login, prompt, email-sent and profile-screen flows against a fake account
 * service. The constructor binds the dialogs to that fake, publishes them in a static, starts the
 * managers and loads the profile scene, in that order. A test then acts inside _loop.Main, moves
 * the loop on with Frame, Frames or Seconds, and looks popups up through Live. Outcomes are read
 * from the screens themselves, from _results, which collects what the popup callbacks report, and
 * from _services.Calls, which lists what reached the fake.
 */
using Qrn.Client.Account;
using Qrn.Client.Account.View;
using Qrn.Client.Services.Popups;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using static Qrn.Client.UI.Dialogs.DialogBase;

namespace Qrn.Client.Tests.Account;

/// <summary>The account popups on the dialog framework, driven through their fields and buttons.</summary>
[Collection(ShellCollection.Name)]
public sealed class AccountPopupsTests : IDisposable
{
    private const string Email = "ann@example.com";
    private const string Password = "Abcdefgh1!";

    private readonly ShellLoop _loop = new();
    /// <summary>
    /// This name fills the sign-up form without any typing, so it turns up in the username field
    /// and in the recorded service calls.
    /// </summary>
    private readonly FakeAccountServices _services = new() { Username = "Player123456" };
    private readonly AccountDialogs _dialogs;
    /// <summary>
    /// Callback values in order of arrival. An empty list means nothing was reported, which the
    /// tests keep apart from a reported false, and a second report would show as an extra element.
    /// </summary>
    private readonly List<bool> _results = [];

    public AccountPopupsTests()
    {
        _dialogs = new AccountDialogs(_services, new ShellPopups(_loop.Engine));
        // Set before the scene loads, so that scene code reading the static finds these dialogs
        // and not null.
        AccountScreens.Dialogs = _dialogs;
        _loop.StartManagers();
        _loop.Load(Qrn.Client.Shell.SceneSwitcher.userProfile);
    }

    /// <summary>
    /// The static outlives the test instance. Left set, it would hand a later test dialogs bound to
    /// this test's engine and fake.
    /// </summary>
    public void Dispose() => AccountScreens.Dialogs = null;

    private static UIManager Manager => UIManager.Instance!;

    /// <summary>
    /// A dialog in the Closing state counts as gone, and so does a missing one, because a property
    /// pattern does not match null. Assert.Null(Live&lt;T&gt;()) therefore proves closed or
    /// closing, not destroyed.
    /// </summary>
    private T? Live<T>() where T : DialogBase => Manager.GetDialog<T>() is { State: not DialogState.Closing } d ? d : null;

    /// <summary>
    /// Destroyed or inactive rows are skipped, so the result holds the rows on display, in
    /// SpawnedItems order. It is lazy: the rows are read when an assertion enumerates them, not
    /// when Rows is called.
    /// </summary>
    private static IEnumerable<string> Rows<T>(BaseErrorList<T> list) where T : struct, Enum =>
        list.SpawnedItems.Where(i => i.IsAlive() && i.GameObject.ActiveSelf).Select(i => (i.Passed ? "ok " : "X ") + i.Message);

    /// <summary>
    /// The 0.3 seconds let the popup open before it is looked up. The ! only quiets the compiler:
    /// if no popup is live, the caller gets null and fails at its first member access.
    /// </summary>
    private AccountCreationPopup OpenSignUp(string email = "")
    {
        _loop.Main(() => _dialogs.OpenSignUp(email, _results.Add));
        _loop.Seconds(0.3);
        return Live<AccountCreationPopup>()!;
    }

    [Fact]
    public void The_checklists_follow_the_fields_as_the_player_types()
    {
        var popup = OpenSignUp();
        Assert.Equal("Player123456", popup.UsernameField.Text);
        // An untouched, empty address has a passing row although the create button below is
        // disabled, so passing rows alone do not enable the button.
        Assert.Equal(["ok Please enter a valid email address"], Rows(popup.EmailErrors));
        Assert.Equal(["ok Must be between 3 and 25 characters", "ok Username must have no special characters"], Rows(popup.UsernameErrors));
        Assert.False(popup.CreateButton.Interactable);

        // One fault per field: "ann@" lacks a domain, "Ann_" has an allowed length of 4 but an
        // underscore, "abcdefgh1!" has exactly the minimum of 10 characters but no capital, and
        // "abc" differs from the password.
        _loop.Main(() => popup.EmailField.Text = "ann@");
        _loop.Main(() => popup.UsernameField.Text = "Ann_");
        _loop.Main(() => popup.PasswordField.Text = "abcdefgh1!");
        _loop.Main(() => popup.ConfirmPasswordField.Text = "abc");
        _loop.Frame();

        Assert.Equal(["X Please enter a valid email address"], Rows(popup.EmailErrors));
        Assert.Equal(["ok Must be between 3 and 25 characters", "X Username must have no special characters"], Rows(popup.UsernameErrors));
        Assert.Equal(["ok Must be between 10 and 40 characters", "ok At least one lowercase letter", "X At least one capital letter",
            "ok At least one number", "ok At least one special character", "ok No spaces, quotes, or slashes"], Rows(popup.PasswordErrors));
        Assert.Equal(["X Passwords do not match"], Rows(popup.ConfirmErrors));
        Assert.False(popup.CreateButton.Interactable);

        _loop.Main(() => popup.EmailField.Text = Email);
        _loop.Main(() => popup.UsernameField.Text = "AnnLee");
        _loop.Main(() => popup.PasswordField.Text = Password);
        _loop.Main(() => popup.ConfirmPasswordField.Text = Password);
        // No explicit Frame call separates the last edit from this check, so the button has to be
        // up to date once Main returns.
        Assert.True(popup.CreateButton.Interactable);
        Assert.All(Rows(popup.PasswordErrors).Concat(Rows(popup.ConfirmErrors)), row => Assert.StartsWith("ok", row));
    }

    [Fact]
    public void Control_characters_and_an_over_long_paste_are_held_back_by_the_fields()
    {
        var popup = OpenSignUp();
        // The two control characters sit in the middle of the name, which shows that they are
        // removed without cutting off the text after them.
        _loop.Main(() => popup.UsernameField.Text = "Ann\u0000\u0007Lee");
        // The field cuts 10,000 characters to 64. That is still above the 40 the checklist allows,
        // so the cap bounds the text and the player still sees the length error.
        _loop.Main(() => popup.PasswordField.Text = new string('A', 10_000));
        // Leading, inner and trailing whitespace all go, which leaves exactly the address in
        // Email.
        _loop.Main(() => popup.EmailField.Text = " ann @example.com\t");

        Assert.Equal("AnnLee", popup.UsernameField.Text);
        Assert.Equal(64, popup.PasswordField.Text.Length);
        Assert.Contains("X Must be between 10 and 40 characters", Rows(popup.PasswordErrors));
        Assert.Equal(Email, popup.EmailField.Text);
    }

    [Fact]
    public void Signing_up_closes_the_popup_and_reports_true()
    {
        var popup = OpenSignUp(Email);
        _loop.Main(() => popup.PasswordField.Text = Password);
        _loop.Main(() => popup.ConfirmPasswordField.Text = Password);
        _loop.Main(() => popup.CreateButton.SimulateClick());
        _loop.Frame();
        // Has to be checked this early: after the further 1.5 seconds the sign-up is done and the
        // loading popup is gone.
        Assert.Equal(AccountMessages.CreatingAccount, Live<LoadingPopup>()?.Text);
        _loop.Seconds(1.5);

        // The whole sequence is compared: the name check comes before the sign-up and the update
        // with the name after it. A missing, extra or reordered call fails the test.
        Assert.Equal(["naughty Player123456", "signup " + Email, "update Player123456"], _services.Calls);
        Assert.Null(Live<LoadingPopup>());
        Assert.Null(Live<AccountCreationPopup>());
        Assert.Equal([true], _results);
    }

    [Fact]
    public void The_taken_row_switches_to_the_login_popup_with_the_address_and_the_openers_callback()
    {
        // The queued code makes the next sign-up fail in the way that produces the taken row, and
        // the popup stays open.
        _services.SignupCodes.Enqueue(8);
        var popup = OpenSignUp(Email);
        _loop.Main(() => popup.PasswordField.Text = Password);
        _loop.Main(() => popup.ConfirmPasswordField.Text = Password);
        _loop.Main(() => popup.CreateButton.SimulateClick());
        _loop.Seconds(1.5);

        // Assert.Single fails on none or several, and returns the typed row whose own login button
        // is clicked below.
        var taken = Assert.Single(popup.EmailErrors.SpawnedItems.OfType<InputValidationItem_EmailTaken>());
        Assert.Equal(["ok Please enter a valid email address", "X Account with this email already exists"], Rows(popup.EmailErrors));
        Assert.False(popup.CreateButton.Interactable);

        _loop.Main(() => taken._loginButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Null(Live<AccountCreationPopup>());
        var login = Live<AccountLoginPopup>()!;
        Assert.Equal(Email, login.EmailField.Text);
        // Switching forms is not an outcome. The sign-up popup closes without reporting, and the
        // callback moves to the login popup, which gives the single true at the end.
        Assert.Empty(_results);

        _loop.Main(() => login.PasswordField.Text = "whatever-it-is");
        _loop.Main(() => login.LoginButton.SimulateClick());
        _loop.Seconds(1.5);
        Assert.Null(Live<AccountLoginPopup>());
        Assert.Equal([true], _results);
    }

    [Fact]
    public void A_wrong_password_keeps_the_login_popup_open_with_the_fixed_text()
    {
        _services.SigninFailure = "InvalidCredential";
        _loop.Main(() => _dialogs.OpenLogin(Email, _results.Add));
        _loop.Seconds(0.3);
        var login = Live<AccountLoginPopup>()!;
        // The address is already filled in, so it is the empty password that keeps the button
        // disabled. Login does not apply the sign-up length rule: "wrong" has 5 characters, fewer
        // than 10, and still enables it.
        Assert.False(login.LoginButton.Interactable);
        _loop.Main(() => login.PasswordField.Text = "wrong");
        Assert.True(login.LoginButton.Interactable);

        _loop.Main(() => login.LoginButton.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Equal(AccountMessages.LoggingIn, Live<LoadingPopup>()?.Text);
        _loop.Seconds(1);
        Assert.Null(Live<LoadingPopup>());
        // Same checks for the identical instance, so closing the form and opening a new one would
        // fail here.
        Assert.Same(login, Live<AccountLoginPopup>());
        Assert.Equal("We couldn't find an account with that email and password.\nPlease try again", login.ErrorText);

        // The failed attempt itself reports nothing. The one false comes from closing the form
        // without having logged in.
        _loop.Main(() => login.CloseAndDestroy());
        _loop.Seconds(0.5);
        Assert.Equal([false], _results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_popup_opened_for_a_player_with_an_account_closes_within_a_frame_and_reports_true(bool signUp)
    {
        _services.IsLoggedIn = true;
        _loop.Main(() =>
        {
            if (signUp)
                _dialogs.OpenSignUp("", _results.Add);
            else
                _dialogs.OpenLogin("", _results.Add);
        });
        // Two frames replace the 0.3 seconds used elsewhere, which holds the form to closing
        // almost at once. The callback still runs, with true, because the player already has an
        // account.
        _loop.Frames(2);
        Assert.Null(signUp ? Live<AccountCreationPopup>() : Live<AccountLoginPopup>());
        Assert.Equal([true], _results);
        Assert.True(_loop.Logged(LogLevel.Error, AccountMessages.AlreadyLoggedIn));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("login")]
    [InlineData("cancel")]
    public void The_prompt_hands_its_callback_to_the_chosen_form_and_cancelling_calls_nothing(string choice)
    {
        _loop.Main(() => _dialogs.OpenCreateAccountPrompt("Create an account to participate in Tournaments", _results.Add));
        _loop.Seconds(0.3);
        var prompt = Live<CreateAccountPromptPopup>()!;
        Assert.Equal("Create an account to participate in Tournaments", prompt.Message);

        var button = choice switch { "create" => prompt.CreateButton, "login" => prompt.LoginButton, _ => prompt.CancelButton };
        _loop.Main(() => button.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Null(Live<CreateAccountPromptPopup>());
        Assert.Equal(choice == "create", Live<AccountCreationPopup>() is not null);
        Assert.Equal(choice == "login", Live<AccountLoginPopup>() is not null);
        // Take limits the comparison to the first sound for a cancel and the first two for a
        // chosen form, so later sounds do not matter.
        Assert.Equal(choice == "cancel" ? ["uiDismiss"] : ["uiClick", "uiCrystal"], _loop.OneShots.Take(choice == "cancel" ? 1 : 2));

        // Closing the chosen form unfilled makes it report false, which proves that the prompt
        // passed its callback on. After a cancel both lookups give null and the list stays empty.
        Live<AccountCreationPopup>()?.CloseAndDestroy();
        Live<AccountLoginPopup>()?.CloseAndDestroy();
        _loop.Seconds(0.5);
        Assert.Equal(choice == "cancel" ? [] : [false], _results);
    }

    [Fact]
    public void The_prompt_for_a_player_with_an_account_closes_and_reports_nothing()
    {
        // In this same state the two forms report true, while the prompt closes without calling
        // back.
        _services.IsLoggedIn = true;
        _loop.Main(() => _dialogs.OpenCreateAccountPrompt("", _results.Add));
        _loop.Frames(2);
        Assert.Null(Live<CreateAccountPromptPopup>());
        Assert.Empty(_results);
    }

    [Fact]
    public void The_show_password_toggle_reveals_the_text_and_hides_it_again()
    {
        var popup = OpenSignUp();
        _loop.Main(() => popup.PasswordField.Text = "Secret-1");
        var toggle = popup.PasswordField.GetComponentInChildren<ShowPasswordToggle>()!;
        var label = popup.PasswordField.TextLabel!;
        // The label shows one asterisk per character: "Secret-1" has 8.
        Assert.Equal("********", label.Text);

        _loop.Main(() => toggle._showPasswordToggle!.IsOn = true);
        _loop.Seconds(0.2);
        Assert.Equal("Secret-1", label.Text);
        Assert.Equal(1f, toggle._groupOn!.Alpha, 3);
        Assert.Equal(0f, toggle._groupOff!.Alpha, 3);

        _loop.Main(() => toggle._showPasswordToggle!.IsOn = false);
        _loop.Seconds(0.2);
        Assert.Equal("********", label.Text);
        // Masking changes the label only, and the field's own Text keeps the real value.
        Assert.Equal("Secret-1", popup.PasswordField.Text);
    }

    [Fact]
    public void The_sent_dialog_shows_the_address_and_its_resend_button_asks_again()
    {
        var resent = 0;
        // Open is reached through the interface, and the callback only counts, so one click must
        // give exactly one resend.
        _loop.Main(() => ((IEmailSentDialog)_dialogs).Open(Email, () => resent++));
        _loop.Seconds(0.3);
        var sent = Live<ChangePasswordEmailSentDialogUI>()!;
        Assert.Equal(Email, sent.ShownEmail);

        _loop.Main(() => sent.ResendButton.SimulateClick());
        Assert.Equal(1, resent);
    }

    [Fact]
    public void The_profile_screen_offers_log_in_and_sign_up_to_a_guest_and_log_out_to_an_account()
    {
        var panel = _loop.Engine.World.FindFirst<AccountMenuPanel>()!;
        Assert.Equal(AccountMenuPanel.GuestText, panel.StatusText);
        Assert.True(panel.ShowsGuestButtons);
        Assert.False(panel.ShowsLogout);

        _loop.Main(() => panel.SignUpButton.SimulateClick());
        _loop.Seconds(0.3);
        var signUp = Live<AccountCreationPopup>()!;
        _loop.Main(() => signUp.EmailField.Text = Email);
        _loop.Main(() => signUp.PasswordField.Text = Password);
        _loop.Main(() => signUp.ConfirmPasswordField.Text = Password);
        _loop.Main(() => signUp.CreateButton.SimulateClick());
        _loop.Seconds(1.5);

        // The test never calls Refresh here, so the panel has to pick up the new account by
        // itself.
        Assert.Equal(AccountMenuPanel.SignedInPrefix + Email, panel.StatusText);
        Assert.False(panel.ShowsGuestButtons);
        Assert.True(panel.ShowsLogout);

        _loop.Main(() => panel.Logout._logoutButton!.SimulateClick());
        _loop.Seconds(0.5);
        // The sign-up left earlier entries in Calls, so only the last one is compared.
        Assert.Equal("logout", _services.Calls[^1]);
        Assert.Null(Live<LoadingPopup>());
        Assert.Equal(AccountMenuPanel.GuestText, panel.StatusText);
        Assert.True(panel.ShowsGuestButtons);
    }

    /// <summary>
    /// If the failure leaves the player logged in, LogoutFailed is shown and the logout button
    /// stays. If the player was signed out before the failure, GuestNotStarted is shown and the
    /// button goes.
    /// </summary>
    [Theory]
    [InlineData(false, AccountMessages.LogoutFailed)]
    [InlineData(true, AccountMessages.GuestNotStarted)]
    public void A_failed_logout_says_where_the_player_stands(bool signedOut, string message)
    {
        _services.IsLoggedIn = true;
        _services.Email = Email;
        _services.LogoutFailure = new InvalidOperationException("offline");
        _services.SignsOutBeforeFailing = signedOut;
        var panel = _loop.Engine.World.FindFirst<AccountMenuPanel>()!;
        // The panel loaded while the fake was still a guest, so it is made to read the changed
        // state before the click.
        _loop.Main(panel.Refresh);
        Assert.True(panel.ShowsLogout);

        _loop.Main(() => panel.Logout._logoutButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Equal(message, Live<MessagePopup>()?.Message);
        Assert.Null(Live<LoadingPopup>());
        Assert.Equal(!signedOut, panel.ShowsLogout);
    }
}
