/*
 * Drives the sign-up form against fakes and checks the rows, popups, service calls and result it
 * produces. A test usually opens the form with OpenFilled, sets how the fake services will answer,
 * presses the button through Create, then reads what the fakes recorded. Time is the game loop's,
 * so the form's one-second wait passes as the loop runs. The form reports its outcome to _results
 * when Closed is called, so a test must close it before reading that list. xUnit builds a new
 * instance for every case, so no state carries over between them.
 */
using Qrn.Client.Account;
using Qrn.Client.Account.SignUp;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Tests.Account;

public sealed class AccountCreationFormTests
{
    private const string Email = "ann@example.com";
    private const string Password = "Abcdefgh1!";
    private const string Name = "AnnLee";

    private readonly GameLoop _loop = new();
    private readonly FakeAccountServices _services = new() { Username = "Player123456" };
    private readonly RecordingCreationView _view = new();
    private readonly RecordingAccountPopups _popups;
    private readonly AccountCreationForm _form;
    private readonly List<bool> _results = [];

    public AccountCreationFormTests()
    {
        // The popups get a function, not a number, because the loop's time moves on after
        // construction and is read at the moment a popup opens or closes.
        _popups = new RecordingAccountPopups(() => _loop.Time);
        _form = new AccountCreationForm(_services, _view, _popups, _loop.Engine.Waits, _loop.Log);
    }

    /// <summary>
    /// Brings the form to a state where the button is live, as long as the defaults are kept. A
    /// test passes one bad value to make that field the sole reason for a refusal. The order
    /// matters: Open must return true before Initialize hands over the address and the result
    /// callback.
    /// </summary>
    private void OpenFilled(string email = Email, string username = Name)
    {
        Assert.True(_form.Open());
        _form.Initialize(email, _results.Add);
        _form.ValidateUsername(username);
        _form.ValidatePassword(Password, Password);
    }

    /// <summary>
    /// Starts the click handler on the loop and runs frames until it ends, so every effect of the
    /// press is visible on return.
    /// </summary>
    private void Create() => _loop.RunToEnd(_loop.Start(_form.OnClick_CreateAccount));

    [Fact]
    public void Opening_while_signed_in_closes_and_reports_true()
    {
        _services.IsLoggedIn = true;

        // A refused Open still has to be followed by Initialize and Closed, since the callback
        // that learns of the existing sign-in arrives with Initialize.
        Assert.False(_form.Open());
        _form.Initialize("", _results.Add);
        _form.Closed();

        Assert.Equal([true], _results);
        Assert.True(_loop.Logged(LogLevel.Error, AccountMessages.AlreadyLoggedIn));
    }

    /// <summary>
    /// A missing name and the "Loading..." placeholder both leave the field blank and invalid; a
    /// real anonymous name is shown and counts as valid without being typed.
    /// </summary>
    [Theory]
    [InlineData("Player123456", "Player123456", true)]
    [InlineData(null, "", false)]
    [InlineData("Loading...", "", false)]
    public void The_name_field_starts_with_the_anonymous_name_when_there_is_one(string? current, string shown, bool valid)
    {
        _services.Username = current;
        Assert.True(_form.Open());
        Assert.Equal(shown, _view.Username);
        Assert.Equal(valid, _form.ValidUsername);
    }

    [Fact]
    public void An_empty_address_shows_every_row_passed_with_the_button_off()
    {
        OpenFilled(email: "x");
        Assert.Equal([EmailValidationError.Invalid], _view.EmailErrors);

        // An empty address is invalid yet lists no errors, so ValidEmail, not the error list, has
        // to decide whether the button is live.
        _form.ValidateEmail("");
        Assert.Empty(_view.EmailErrors);
        Assert.False(_form.ValidEmail);
        Assert.False(_view.CreateInteractable);

        // The name and password are not validated again here: their earlier verdicts must have
        // been kept for the button to come back.
        _form.ValidateEmail(Email);
        Assert.True(_view.CreateInteractable);
    }

    [Fact]
    public void A_differing_confirmation_fails_only_the_match()
    {
        OpenFilled();
        _form.ValidatePassword(Password, Password + "x");
        Assert.Equal([PasswordValidationError.DoesNotMatch], _view.PasswordErrors);
        Assert.False(_view.CreateInteractable);
    }

    [Fact]
    public void Invalid_input_never_reaches_the_service()
    {
        OpenFilled(username: "ab");
        Create();
        // Repairing the name leaves the password as the one bad field, so the second press tests
        // that field alone. No call at all, not even the name check, may result from either press.
        _form.ValidateUsername(Name);
        _form.ValidatePassword(new string('a', 10_000), new string('a', 10_000));
        Create();
        Assert.Empty(_services.Calls);
        Assert.Empty(_popups.Loading);
    }

    [Fact]
    public void Creating_checks_the_name_links_the_address_and_saves_the_name_behind_a_wait_of_a_second()
    {
        OpenFilled();
        var started = _loop.Time;
        Create();

        // The order is part of the contract: an offensive name must be found before an account is
        // linked, and the name can be saved only for an account that exists.
        Assert.Equal(["naughty " + Name, "signup " + Email, "update " + Name], _services.Calls);
        Assert.Equal([AccountMessages.CreatingAccount], _popups.Loading);
        Assert.False(_popups.LoadingOpen);
        // The lower bound allows a millisecond of rounding in the summed frame times; the upper
        // one leaves room for the frames around the wait.
        Assert.InRange(_loop.Time - started, 1.0 - 1e-3, 1.1);
        Assert.Equal(1, _view.Closes);
        Assert.Equal(1, _view.Clicks);
        Assert.True(_form.AccountCreated);
        _form.Closed();
        Assert.Equal([true], _results);
    }

    [Fact]
    public void An_address_in_use_shows_the_taken_row_and_stays_taken_while_the_popup_lives()
    {
        OpenFilled();
        // A sign-up code of 8 is the one the form turns into the Taken row instead of a message
        // popup.
        _services.SignupCodes.Enqueue(8);
        Create();

        Assert.Equal([EmailValidationError.Taken], _view.EmailErrors);
        Assert.False(_form.ValidEmail);
        Assert.False(_view.CreateInteractable);
        Assert.Empty(_popups.Messages);
        Assert.Equal(0, _view.Closes);

        // Another address clears the row, and going back to the first brings it up again, so the
        // form has to remember which address was refused.
        _form.ValidateEmail("bob@example.com");
        Assert.Empty(_view.EmailErrors);
        _form.ValidateEmail(Email);
        Assert.Equal([EmailValidationError.Taken], _view.EmailErrors);
        _form.Closed();
        Assert.Equal([false], _results);
    }

    [Fact]
    public void An_offensive_name_fails_its_row_and_keeps_failing_when_typed_again()
    {
        OpenFilled();
        _services.Naughty = true;
        Create();

        Assert.Equal(["naughty " + Name], _services.Calls);
        Assert.Equal([UsernameValidationError.IsNaughty], _view.UsernameErrors);
        Assert.False(_view.CreateInteractable);
        Assert.False(_popups.LoadingOpen);

        // The verdict belongs to the name, not to the form: a different name passes, the refused
        // one fails again.
        _form.ValidateUsername("Other");
        Assert.Empty(_view.UsernameErrors);
        _form.ValidateUsername(Name);
        Assert.Equal([UsernameValidationError.IsNaughty], _view.UsernameErrors);
    }

    /// <summary>
    /// A naughty value of null stands for a check that gave no answer. The code -1 means that no
    /// sign-up code is queued, because the flow is expected to stop before it needs one.
    /// </summary>
    [Theory]
    [InlineData(null, -1, AccountMessages.CreationFailed)]
    [InlineData(false, 1, AccountMessages.CreationFailed)]
    [InlineData(false, 2, AccountMessages.InvalidEmail)]
    [InlineData(false, 6, AccountMessages.TryAgainLater)]
    [InlineData(false, 10, AccountMessages.CreationFailed)]
    public void Every_other_failure_is_shown_and_changes_nothing(bool? naughty, int code, string message)
    {
        OpenFilled();
        _services.Naughty = naughty;
        if (code >= 0)
            _services.SignupCodes.Enqueue(code);
        Create();

        Assert.Equal([$"{AccountMessages.ErrorTitle}|{message}|{AccountMessages.OkButton}"], _popups.Messages);
        Assert.False(_popups.LoadingOpen);
        Assert.False(_services.IsLoggedIn);
        Assert.Equal(0, _view.Closes);
        // The fields keep their verdicts after such a failure, so the player can press again
        // without retyping.
        Assert.True(_view.CreateInteractable);
        Assert.DoesNotContain(_services.Calls, c => c.StartsWith("update", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_sign_up_whose_name_was_not_saved_a_second_press_retries_only_the_name()
    {
        OpenFilled();
        // One false is queued, so the first save fails and the second finds the queue empty, which
        // the fake answers with success.
        _services.UpdateResults.Enqueue(false);
        Create();

        Assert.True(_form.AccountCreated);
        Assert.Equal(0, _view.Closes);
        Assert.Equal($"{AccountMessages.ErrorTitle}|{AccountMessages.UsernameNotSet}|{AccountMessages.OkButton}", Assert.Single(_popups.Messages));
        Assert.True(_loop.Logged(LogLevel.Error, "Failed to set username!"));

        Create();
        // The account exists after the first press, so a second "signup" entry here would mean
        // linking the same address twice. The name is checked again because it may have been
        // edited in between.
        Assert.Equal(["naughty " + Name, "signup " + Email, "update " + Name, "naughty " + Name, "update " + Name], _services.Calls);
        Assert.Equal(1, _view.Closes);
    }

    [Fact]
    public void A_second_press_while_creating_does_nothing()
    {
        OpenFilled();
        var first = _loop.Start(_form.OnClick_CreateAccount);
        // Both presses are started before the loop is run, so the second arrives while the first
        // is still in progress.
        var second = _loop.Start(_form.OnClick_CreateAccount);
        _loop.RunToEnd(first);
        Assert.True(second.IsCompleted);
        Assert.Single(_services.Calls, c => c.StartsWith("signup", StringComparison.Ordinal));
    }

    [Fact]
    public void The_callback_handed_to_the_login_form_is_no_longer_called_here()
    {
        OpenFilled();
        // Handing the callback over takes it away from this form: Closed then reports nothing, and
        // the receiver becomes responsible for calling it.
        var handed = _form.HandOverCallback();
        _form.Closed();
        Assert.Empty(_results);
        handed!(true);
        Assert.Equal([true], _results);
    }
}
