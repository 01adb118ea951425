/*
 * Checks the login form against the fake services: when the button is live, how a failed sign-in
 * is worded, and what the password reset link requires. OpenWith brings the form up with both
 * fields set, and the click handlers then run on the game loop, so the form's waits cost game
 * time. Outcomes are read from the view, the popups and the recorded calls, while _results is
 * filled once Closed is called.
 */
using Qrn.Client.Account;
using Qrn.Client.Account.Login;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Account;

public sealed class AccountLoginFormTests
{
    private const string Email = "ann@example.com";

    private readonly GameLoop _loop = new();
    private readonly FakeAccountServices _services = new();
    private readonly RecordingLoginView _view = new();
    private readonly RecordingAccountPopups _popups;
    private readonly AccountLoginForm _form;
    private readonly List<bool> _results = [];

    public AccountLoginFormTests()
    {
        _popups = new RecordingAccountPopups(() => _loop.Time);
        _form = new AccountLoginForm(_services, _view, _popups, _loop.Engine.Waits, _loop.Log);
    }

    /// <summary>
    /// The fields are reported after Initialize, as typing would do, and may be empty. It needs a
    /// signed-out user, since Open is asserted to succeed.
    /// </summary>
    private void OpenWith(string email, string password)
    {
        Assert.True(_form.Open());
        _form.Initialize(email, _results.Add);
        _form.OnFieldsChanged(email, password);
    }

    [Fact]
    public void Opening_while_signed_in_closes_and_reports_true()
    {
        _services.IsLoggedIn = true;
        Assert.False(_form.Open());
        _form.Initialize(Email, _results.Add);
        _form.Closed();
        Assert.Equal([true], _results);
        Assert.True(_loop.Logged(LogLevel.Error, AccountMessages.AlreadyLoggedIn));
    }

    [Theory]
    [InlineData("", "", false)]
    [InlineData(Email, "", false)]
    [InlineData("", "secret", false)]
    [InlineData(Email, "secret", true)]
    public void The_button_is_live_with_both_fields_filled(string email, string password, bool live)
    {
        OpenWith(email, password);
        Assert.Equal(live, _view.LoginInteractable);
        Assert.Equal(email, _view.Email);
        // The handler is run even when the button is dead, because the form must refuse by itself
        // and not rely on the view to block the press.
        _loop.RunToEnd(_loop.Start(_form.OnClick_Login));
        Assert.Equal(live ? ["signin " + email] : [], _services.Calls);
        if (!live)
            Assert.True(_loop.Logged(LogLevel.Error, "Can't login without username and/or password!"));
    }

    /// <summary>
    /// Three different sign-in failures share one message, so the player is not told which part was
    /// wrong. Throttling and an unreachable backend get their own texts, and null is success with
    /// no error.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("InvalidCredential", AccountMessages.LoginFailed)]
    [InlineData("InvalidEmail", AccountMessages.LoginFailed)]
    [InlineData("UserDisabled", AccountMessages.LoginFailed)]
    [InlineData("TooManyAttempts", AccountMessages.TryAgainLater)]
    [InlineData("The backend could not be reached.", AccountMessages.NoConnection)]
    public void A_login_waits_a_second_and_closes_on_success_or_says_why_not(string? failure, string error)
    {
        OpenWith(Email, "wrong-or-right");
        _services.SigninFailure = failure;
        var started = _loop.Time;
        _loop.RunToEnd(_loop.Start(_form.OnClick_Login));

        // The wait applies to failures as well as to success, with the loading popup closed in
        // both cases.
        Assert.InRange(_loop.Time - started, 1.0 - 1e-3, 1.1);
        Assert.Equal([AccountMessages.LoggingIn], _popups.Loading);
        Assert.False(_popups.LoadingOpen);
        Assert.Equal(error, _view.Error);
        Assert.Equal(failure is null ? 1 : 0, _view.Closes);
        _form.Closed();
        Assert.Equal([failure is null], _results);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("ann", false)]
    [InlineData("ann@Example.com", false)]
    [InlineData(Email, true)]
    public void The_forgotten_password_link_needs_a_valid_address(string email, bool sent)
    {
        OpenWith(email, "");
        _loop.RunToEnd(_loop.Start(_form.OnClick_ForgotPassword));

        Assert.Equal(sent ? ["reset " + email] : [], _services.Calls);
        Assert.Equal(sent ? "" : AccountMessages.NotValidEmail, _view.Error);
        Assert.Equal(sent ? [AccountMessages.SendingEmail] : [], _popups.Loading);
        Assert.False(_popups.LoadingOpen);
    }

    [Fact]
    public void A_new_press_clears_the_last_error()
    {
        OpenWith(Email, "x");
        _services.SigninFailure = "InvalidCredential";
        _loop.RunToEnd(_loop.Start(_form.OnClick_Login));
        Assert.Equal(AccountMessages.LoginFailed, _view.Error);
        _services.SigninFailure = null;
        // The new press is started but not yet run to its end, so the empty error proves that it
        // is cleared at the start and not by the success that follows.
        var task = _loop.Start(_form.OnClick_Login);
        Assert.Equal("", _view.Error);
        _loop.RunToEnd(task);
        Assert.Equal(1, _view.Closes);
    }
}
