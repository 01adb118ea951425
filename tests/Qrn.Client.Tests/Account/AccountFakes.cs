/*
 * Replaces the account services, popups and form views with recorders, so the form tests can set
 * answers beforehand and read effects afterwards. The services complete their tasks at once, which
 * leaves the waits in the forms themselves as the source of elapsed game time. Answers come from
 * settable properties and queues, and an empty queue means success. The views keep the latest
 * value they were given and count clicks and closes.
 */
using Qrn.Client.Account;
using Qrn.Client.Account.Login;
using Qrn.Client.Account.SignUp;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Tests.Account;

/// <summary>Account services that answer as told and record what was asked.</summary>
internal sealed class FakeAccountServices : IAccountServices
{
    public bool IsLoggedIn { get; set; }
    public string? Email { get; set; }
    public string? Username { get; set; }
    /// <summary>
    /// False lets the name through, true marks it as offensive, and null plays a check that could
    /// not be answered.
    /// </summary>
    public bool? Naughty { get; set; } = false;
    /// <summary>
    /// Taken one per sign-up, in order. With nothing queued the code is 0, which is success.
    /// </summary>
    public Queue<int> SignupCodes { get; } = new();
    public Queue<bool> UpdateResults { get; } = new();
    public string? SigninFailure { get; set; }
    public Exception? LogoutFailure { get; set; }
    /// <summary>
    /// Has an effect only together with LogoutFailure: the user is then signed out although the
    /// logout reports an error.
    /// </summary>
    public bool SignsOutBeforeFailing { get; set; }
    public List<string> Calls { get; } = [];

    public event Action? UserChanged;

    public Task<bool?> CheckUsernameNaughty(string username)
    {
        Calls.Add("naughty " + username);
        return Task.FromResult(Naughty);
    }

    public Task<int> DoEmailSignup(string email, string password)
    {
        Calls.Add("signup " + email);
        var code = SignupCodes.Count > 0 ? SignupCodes.Dequeue() : 0;
        // Only code 0 changes the state, and UserChanged is raised before the caller receives the
        // code.
        if (code == 0)
            SignedIn(email);
        return Task.FromResult(code);
    }

    public Task<bool> UpdateUsername(string username)
    {
        Calls.Add("update " + username);
        // The count is tested first, so Dequeue never runs on an empty queue. Queueing a single
        // false thus fails one save and lets the next succeed.
        return Task.FromResult(UpdateResults.Count == 0 || UpdateResults.Dequeue());
    }

    public Task<string?> DoEmailSignin(string email, string password)
    {
        Calls.Add("signin " + email);
        if (SigninFailure is null)
            SignedIn(email);
        return Task.FromResult(SigninFailure);
    }

    public Task SendResetPasswordEmail(string email)
    {
        Calls.Add("reset " + email);
        return Task.CompletedTask;
    }

    public Task DoLogout()
    {
        Calls.Add("logout");
        if (LogoutFailure is not null)
        {
            // This path clears the sign-in without raising UserChanged, unlike a logout that
            // succeeds.
            if (SignsOutBeforeFailing)
            {
                IsLoggedIn = false;
                Email = null;
            }
            return Task.FromException(LogoutFailure);
        }
        // The state is cleared before the event, so a handler that reads IsLoggedIn already sees
        // the user signed out.
        IsLoggedIn = false;
        Email = null;
        UserChanged?.Invoke();
        return Task.CompletedTask;
    }

    private void SignedIn(string email)
    {
        IsLoggedIn = true;
        Email = email;
        UserChanged?.Invoke();
    }
}

/// <summary>The loading and message popups, with the game time each loading popup was up.</summary>
internal sealed class RecordingAccountPopups(Func<double> time) : IAccountPopups
{
    private double _openedAt;

    public List<string> Loading { get; } = [];
    public List<double> LoadingSeconds { get; } = [];
    public List<string> Messages { get; } = [];
    public bool LoadingOpen { get; private set; }

    public void OpenLoading(string text)
    {
        Loading.Add(text);
        LoadingOpen = true;
        _openedAt = time();
    }

    public void CloseLoading()
    {
        // Closing when nothing is open records no duration. A popup opened at 2.0 and closed at
        // 3.5 adds 1.5; a second close adds nothing.
        if (LoadingOpen)
            LoadingSeconds.Add(time() - _openedAt);
        LoadingOpen = false;
    }

    /// <summary>
    /// The title comes first in the recorded text although it is the second parameter, so expected
    /// strings must read title, message, button.
    /// </summary>
    public void ShowMessage(string message, string title, string buttonText) => Messages.Add($"{title}|{message}|{buttonText}");
}

internal sealed class RecordingCreationView : IAccountCreationView
{
    public string Username { get; private set; } = "";
    public string Email { get; private set; } = "";
    public IReadOnlyCollection<EmailValidationError> EmailErrors { get; private set; } = [];
    public IReadOnlyCollection<UsernameValidationError> UsernameErrors { get; private set; } = [];
    public IReadOnlyCollection<PasswordValidationError> PasswordErrors { get; private set; } = [];
    public bool CreateInteractable { get; private set; }
    public int Clicks { get; private set; }
    public int Closes { get; private set; }

    public void SetUsernameText(string username) => Username = username;
    public void SetEmailText(string email) => Email = email;
    /// <summary>
    /// The errors are copied, so a collection the form goes on to reuse cannot change what a test
    /// reads later.
    /// </summary>
    public void ShowEmailErrors(IReadOnlyCollection<EmailValidationError> errors) => EmailErrors = [.. errors];
    public void ShowUsernameErrors(IReadOnlyCollection<UsernameValidationError> errors) => UsernameErrors = [.. errors];
    public void ShowPasswordErrors(IReadOnlyCollection<PasswordValidationError> errors) => PasswordErrors = [.. errors];
    public void SetCreateInteractable(bool interactable) => CreateInteractable = interactable;
    public void PlayMenuClick() => Clicks++;
    public void Close() => Closes++;
}

/// <summary>
/// Keeps the last error text rather than a history, so a test that wants to see an error cleared
/// must look between two steps.
/// </summary>
internal sealed class RecordingLoginView : IAccountLoginView
{
    public string Email { get; private set; } = "";
    public string Error { get; private set; } = "";
    public bool LoginInteractable { get; private set; }
    public int Clicks { get; private set; }
    public int Closes { get; private set; }

    public void SetEmailText(string email) => Email = email;
    public void SetError(string text) => Error = text;
    public void SetLoginInteractable(bool interactable) => LoginInteractable = interactable;
    public void PlayMenuClick() => Clicks++;
    public void Close() => Closes++;
}
