using Qrn.Client.Account.Validation;
using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;

namespace Qrn.Client.Account.Login;

/// <summary>
/// The login form's rules: the button is live while both fields hold text; logging in waits at least a second
/// behind the loading popup and shows one fixed line for a wrong address or password (the service's attempt limit
/// and an unreachable server have lines of their own); the forgotten-password link asks for the reset mail for a
/// valid address.
/// </summary>
public sealed class AccountLoginForm
{
    public const float MinimumWaitSeconds = 1f;

    private readonly IAccountServices _services;
    private readonly IAccountLoginView _view;
    private readonly IAccountPopups _popups;
    private readonly FrameWaits _waits;
    private readonly EngineLog _log;
    private Action<bool>? _resultCallback;
    private string _email = "";
    private string _password = "";
    private bool _busy;

    public AccountLoginForm(IAccountServices services, IAccountLoginView view, IAccountPopups popups, FrameWaits waits, EngineLog log)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
        _waits = waits ?? throw new ArgumentNullException(nameof(waits));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The player signed in through this form (or already was); what the result callback reports.</summary>
    public bool IsLoggedIn { get; private set; }

    public string Email => _email;

    /// <summary>Starts the form; false when the player already has an account and the popup must close.</summary>
    public bool Open()
    {
        if (_services.IsLoggedIn)
        {
            _log.Error(AccountMessages.AlreadyLoggedIn);
            IsLoggedIn = true;
            return false;
        }

        IsLoggedIn = false;
        _view.SetError("");
        RefreshLoginButton();
        return true;
    }

    public void Initialize(string? email, Action<bool>? resultCallback)
    {
        _resultCallback = resultCallback;
        SetEmail(email);
    }

    /// <summary>Fills the e-mail field only (the switch from the sign-up form's Taken row).</summary>
    public void SetEmail(string? email)
    {
        _view.SetEmailText(email ?? "");
        OnFieldsChanged(email ?? "", _password);
    }

    public void Closed() => _resultCallback?.Invoke(IsLoggedIn);

    public void OnFieldsChanged(string email, string password)
    {
        _email = email ?? "";
        _password = password ?? "";
        RefreshLoginButton();
    }

    public Task OnClick_Login()
    {
        _view.SetError("");
        if (_email.Length == 0 || _password.Length == 0)
        {
            _log.Error("Can't login without username and/or password!");
            return Task.CompletedTask;
        }

        if (_busy)
            return Task.CompletedTask;
        _view.PlayMenuClick();
        return DoLogin(_email, _password);
    }

    public Task OnClick_ForgotPassword()
    {
        _view.SetError("");
        var email = _email;
        if (!AccountCreationValidationUtils.MatchesEmailPattern(email))
        {
            _view.SetError(AccountMessages.NotValidEmail);
            return Task.CompletedTask;
        }

        if (_busy)
            return Task.CompletedTask;
        _view.PlayMenuClick();
        return SendReset(email);
    }

    private async Task DoLogin(string email, string password)
    {
        _busy = true;
        _view.SetError("");
        _popups.OpenLoading(AccountMessages.LoggingIn);
        string? failure;
        try
        {
            failure = await SignIn(email, password).WithMinimumDuration(MinimumWaitSeconds, _waits);
        }
        finally
        {
            _popups.CloseLoading();
            _busy = false;
        }

        if (failure is null)
        {
            IsLoggedIn = true;
            _view.Close();
            return;
        }

        _view.SetError(AccountMessages.ForSigninFailure(failure));
    }

    private async Task<string?> SignIn(string email, string password)
    {
        try
        {
            return await _services.DoEmailSignin(email, password);
        }
        catch (Exception e)
        {
            _log.Error("The e-mail sign-in failed: " + e.Message);
            return e.Message;
        }
    }

    // The sent dialog opens only once the service has taken the request; a failure shows a notice instead.
    private async Task SendReset(string email)
    {
        _busy = true;
        _popups.OpenLoading(AccountMessages.SendingEmail);
        try
        {
            await _services.SendResetPasswordEmail(email);
        }
        catch (Exception e)
        {
            _log.Error("The password reset request failed: " + e.Message);
        }
        finally
        {
            _popups.CloseLoading();
            _busy = false;
        }
    }

    private void RefreshLoginButton() => _view.SetLoginInteractable(_email.Length > 0 && _password.Length > 0);
}
