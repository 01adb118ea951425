using Qrn.Backend.Auth;
using Qrn.Client.Account.Validation;
using Qrn.Client.Services.Users;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;
using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Account.SignUp;

/// <summary>
/// The sign-up form's rules: every field is checked as it changes, the create button is live only while all three
/// pass, and creating links the e-mail to the current anonymous player (keeping its id, balances and matches),
/// then sets the chosen name. Every failure is shown; an address in use turns its checklist into the Taken row.
/// </summary>
public sealed class AccountCreationForm
{
    private readonly IAccountServices _services;
    private readonly IAccountCreationView _view;
    private readonly IAccountPopups _popups;
    private readonly FrameWaits _waits;
    private readonly EngineLog _log;
    private readonly HashSet<string> _takenEmails = new(StringComparer.Ordinal);
    private readonly HashSet<string> _naughtyUsernames = new(StringComparer.Ordinal);
    private Action<bool>? _resultCallback;
    private string _email = "";
    private string _password = "";
    private string _confirmPassword = "";
    private string _username = "";
    private bool _signedUp;
    private bool _busy;

    public AccountCreationForm(IAccountServices services, IAccountCreationView view, IAccountPopups popups, FrameWaits waits, EngineLog log)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
        _waits = waits ?? throw new ArgumentNullException(nameof(waits));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool ValidEmail { get; private set; }
    public bool ValidPassword { get; private set; }
    public bool ValidUsername { get; private set; }

    /// <summary>The e-mail account exists (the name may still be unsaved); what the result callback reports.</summary>
    public bool AccountCreated { get; private set; }

    public string Email => _email;

    /// <summary>Gives the opener's callback away (to the login form the player switches to); this form then
    /// reports to nobody.</summary>
    public Action<bool>? HandOverCallback()
    {
        var callback = _resultCallback;
        _resultCallback = null;
        return callback;
    }

    public bool CanCreate => ValidEmail && ValidPassword && ValidUsername;

    /// <summary>Starts the form; false when the player already has an account and the popup must close.</summary>
    public bool Open()
    {
        if (_services.IsLoggedIn)
        {
            _log.Error(AccountMessages.AlreadyLoggedIn);
            AccountCreated = true;
            return false;
        }

        AccountCreated = false;
        _signedUp = false;
        var name = PrefilledName(_services.Username);
        _view.SetUsernameText(name);
        ValidateUsername(name);
        ValidateEmail(_email);
        ValidatePassword(_password, _confirmPassword);
        return true;
    }

    public void Initialize(string? email, Action<bool>? resultCallback)
    {
        _resultCallback = resultCallback;
        _view.SetEmailText(email ?? "");
        ValidateEmail(email ?? "");
    }

    /// <summary>The popup has closed: the opener learns whether an account now exists.</summary>
    public void Closed() => _resultCallback?.Invoke(AccountCreated);

    public void ValidateEmail(string text)
    {
        _email = text ?? "";
        ValidEmail = false;
        var errors = AccountCreationValidationUtils.ValidateEmail(_email, _takenEmails);
        ValidEmail = errors.IsValid;
        // An empty field shows every row as passed, while the button stays off.
        _view.ShowEmailErrors(_email.Length == 0 ? new ValidationErrors<EmailValidationError>() : errors);
        RefreshCreateAccountButton();
    }

    public void ValidateUsername(string text)
    {
        _username = text ?? "";
        ValidUsername = false;
        var errors = AccountCreationValidationUtils.ValidateUsername(_username, _naughtyUsernames);
        ValidUsername = errors.IsValid;
        _view.ShowUsernameErrors(_username.Length == 0 ? new ValidationErrors<UsernameValidationError>() : errors);
        RefreshCreateAccountButton();
    }

    public void ValidatePassword(string password, string confirmPassword)
    {
        _password = password ?? "";
        _confirmPassword = confirmPassword ?? "";
        ValidPassword = false;
        var errors = AccountCreationValidationUtils.ValidatePassword(_password, _confirmPassword);
        ValidPassword = errors.IsValid;
        _view.ShowPasswordErrors(_password.Length == 0 ? new ValidationErrors<PasswordValidationError>() : errors);
        RefreshCreateAccountButton();
    }

    /// <summary>The create button: only with every field valid, and once at a time.</summary>
    public Task OnClick_CreateAccount()
    {
        if (!CanCreate || _busy)
            return Task.CompletedTask;
        _view.PlayMenuClick();
        return DoAccountCreation(_username, _email, _password);
    }

    private async Task DoAccountCreation(string username, string email, string password)
    {
        _busy = true;
        _popups.OpenLoading(AccountMessages.CreatingAccount);
        try
        {
            var naughty = await _services.IsNaughtyAsync(username, _waits, _log);

            if (naughty is null)
            {
                _popups.CloseLoading();
                _popups.ShowMessage(AccountMessages.CreationFailed, AccountMessages.ErrorTitle, AccountMessages.OkButton);
                return;
            }

            if (naughty.Value)
            {
                _naughtyUsernames.Add(username);
                ValidUsername = false;
                _view.ShowUsernameErrors(new ValidationErrors<UsernameValidationError>(UsernameValidationError.IsNaughty));
                RefreshCreateAccountButton();
                _popups.CloseLoading();
                return;
            }

            // After a sign-up whose name was not saved, a second press only retries the name.
            if (!_signedUp)
            {
                int code = await SignUp(email, password);
                if (code != AuthErrorCodes.Success)
                {
                    HandleAuthFailure(code, email);
                    _popups.CloseLoading();
                    return;
                }

                _signedUp = true;
            }

            bool updated = await UpdateUsername(username);
            _popups.CloseLoading();
            AccountCreated = true;
            if (updated)
            {
                _view.Close();
                return;
            }

            _log.Error("Failed to set username!");
            _popups.ShowMessage(AccountMessages.UsernameNotSet, AccountMessages.ErrorTitle, AccountMessages.OkButton);
        }
        finally
        {
            _busy = false;
        }
    }

    private async Task<int> SignUp(string email, string password)
    {
        try
        {
            return await _services.DoEmailSignup(email, password);
        }
        catch (Exception e)
        {
            _log.Error("The e-mail sign-up failed: " + e.Message);
            return AuthErrorCodes.Unknown;
        }
    }

    private async Task<bool> UpdateUsername(string username)
    {
        try
        {
            return await _services.UpdateUsername(username);
        }
        catch (Exception e)
        {
            _log.Error("The user-name update failed: " + e.Message);
            return false;
        }
    }

    private void HandleAuthFailure(int code, string email)
    {
        if (code == AuthErrorCodes.EmailAlreadyInUse)
        {
            _view.ShowEmailErrors(new ValidationErrors<EmailValidationError>(EmailValidationError.Taken));
            _takenEmails.Add(email);
            ValidEmail = false;
            RefreshCreateAccountButton();
            return;
        }

        _log.Error("The e-mail sign-up was refused: " + AuthErrorCodes.NameOf(code));
        _popups.ShowMessage(AccountMessages.ForSignupFailure(code), AccountMessages.ErrorTitle, AccountMessages.OkButton);
    }

    private void RefreshCreateAccountButton() => _view.SetCreateInteractable(CanCreate);

    /// <summary>The anonymous account's name; nothing while its record has not arrived.</summary>
    private static string PrefilledName(string? username) =>
        string.IsNullOrEmpty(username) || username == UserManager.LoadingUsername ? "" : username;
}
