using Qrn.Backend.Auth;
using Qrn.Client.Services.Events;
using Qrn.Engine.Events;
using Qrn.Client.Services.Popups;
using Qrn.Engine.Core;

namespace Qrn.Client.Services.Auth;

/// <summary>
/// Keeps the player signed in: the remembered user or a new anonymous one from the start, e-mail sign-up (which
/// keeps the user id), e-mail sign-in, logout (followed at once by a new anonymous user) and password resets.
/// After each change of user it binds the user records to the new id.
/// </summary>
public sealed class AuthManager
{
    public const string ResetCancelledMessage = "Password reset email was canceled.";
    public const string ResetFailedMessage = "User must be logged in to update password.";
    public const string ResetTooManyAttemptsMessage = "Too many attempts. Please try again later.";

    private readonly IAuthClient _auth;
    private readonly TokenProvider _tokens;
    private readonly IUserBinding _users;
    private readonly IDeviceTokenRequester _push;
    private readonly EventBus _events;
    private readonly IToast _toast;
    private readonly IEmailSentDialog _emailSent;
    private readonly EngineLog _log;
    private bool _needsSignIn;
    private Task? _signIn;

    /// <summary>Begins the start-up sign-in without waiting for it.</summary>
    public AuthManager(
        IAuthClient auth,
        TokenProvider tokens,
        IUserBinding users,
        IDeviceTokenRequester push,
        EventBus events,
        IToast toast,
        IEmailSentDialog emailSent,
        EngineLog log)
    {
        _auth = auth ?? throw new ArgumentNullException(nameof(auth));
        _tokens = tokens ?? throw new ArgumentNullException(nameof(tokens));
        _users = users ?? throw new ArgumentNullException(nameof(users));
        _push = push ?? throw new ArgumentNullException(nameof(push));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _toast = toast ?? throw new ArgumentNullException(nameof(toast));
        _emailSent = emailSent ?? throw new ArgumentNullException(nameof(emailSent));
        _log = log ?? throw new ArgumentNullException(nameof(log));

        // A run that could not sign in at first gets its user once the service is back, or before a call needs one.
        _tokens.SignInMissingUser = RetrySignInAsync;
        _events.Subscribe<ConnectionStatusChangedEvent>(e =>
        {
            if (e.IsConnected)
            {
                _ = RetrySignInAsync();
            }
        });
        Initialization = Initialize();
    }

    /// <summary>Raised after a successful e-mail sign-in or sign-up; not at start-up and not on logout.</summary>
    public event Action? OnLogInOut;

    /// <summary>Raised after every change of the current user once the user records follow it: start-up (also a
    /// late one), e-mail sign-in, sign-up and logout. Screens that show whose data they hold listen to it.</summary>
    public event Action? UserChanged;

    /// <summary>The start-up sign-in begun by the constructor.</summary>
    public Task Initialization { get; }

    public string? UserId => _auth.CurrentUser?.Uid;

    /// <summary>The player has an e-mail account.</summary>
    public bool IsLoggedIn => _auth.CurrentUser is { IsAnonymous: false };

    /// <summary>The e-mail address of the signed-in account; null for an anonymous player or nobody.</summary>
    public string? Email => _auth.CurrentUser is { IsAnonymous: false } user ? user.Email : null;

    /// <summary>The last ID token of the current user; null before the first one and after any change of user.</summary>
    public string? Token => _tokens.Token;

    public Task<string> RefreshTokenAsync() => _tokens.RefreshTokenAsync();

    public async Task Initialize()
    {
        if (_auth.CurrentUser is not null)
        {
            _log.Info("already signed in");
        }
        else if (!await TrySignInAnonymously())
        {
            return;
        }

        _needsSignIn = false;
        BindUser();
        _ = RefreshTokenLogged();
        _events.Publish(new PlayerLoginEvent { User = _auth.CurrentUser });
    }

    /// <summary>Null on success; otherwise the name of the service's error code, or the error's message.</summary>
    public async Task<string?> DoEmailSignin(string email, string password)
    {
        try
        {
            await _auth.SignInWithEmailAsync(email, password);
        }
        catch (AuthException e)
        {
            _log.Error("E-mail sign-in refused: " + e.CodeName + " " + e.Message);
            return e.CodeName;
        }
        catch (Exception e)
        {
            _log.Error("E-mail sign-in failed: " + e.Message);
            return e.Message;
        }

        _log.Info("Created the user " + email);
        await AfterEmailAccount();
        return null;
    }

    /// <summary>0 on success, the service's error code on a refusal (8: address in use), 1 on any other error.</summary>
    public async Task<int> DoEmailSignup(string email, string password)
    {
        try
        {
            if (_auth.CurrentUser is not null)
            {
                await _auth.LinkEmailAsync(email, password);
            }
            else
            {
                await _auth.CreateUserAsync(email, password);
            }
        }
        catch (AuthException e)
        {
            return e.Code;
        }
        catch (Exception e)
        {
            _log.Error("E-mail sign-up failed: " + e.Message);
            return AuthErrorCodes.Unknown;
        }

        await AfterEmailAccount();
        return AuthErrorCodes.Success;
    }

    /// <summary>Signs out and at once in again as a new anonymous user; a failed anonymous sign-in is raised.</summary>
    public async Task DoLogout()
    {
        await _auth.SignOutAsync();
        _tokens.Clear();
        _events.Publish(new PlayerLogoutEvent());
        try
        {
            await _auth.SignInAnonymouslyAsync();
        }
        catch
        {
            _needsSignIn = true;
            throw;
        }

        BindUser();
        await RequestDeviceTokenLogged();
    }

    /// <summary>Starts the reset request; the outcome is shown when it ends.</summary>
    public Task SendResetPasswordEmail(string email) => SendResetPasswordEmailAsync(email);

    private async Task SendResetPasswordEmailAsync(string email)
    {
        try
        {
            await _auth.SendPasswordResetEmailAsync(email);
        }
        catch (OperationCanceledException)
        {
            _toast.Display(ResetCancelledMessage);
            _log.Info(ResetCancelledMessage);
            return;
        }
        catch (AuthException e) when (e.Code == AuthErrorCodes.TooManyAttempts)
        {
            _toast.Display(ResetTooManyAttemptsMessage);
            _log.Error("Password reset email refused: " + e.CodeName);
            return;
        }
        catch (Exception e)
        {
            _toast.Display(ResetFailedMessage);
            _log.Error("Password reset email failed: " + e.Message);
            return;
        }

        _log.Info("Password reset email sent successfully.");
        _emailSent.Open(email, () => _ = SendResetPasswordEmail(email));
    }

    private void BindUser()
    {
        _users.SetUser(UserId);
        // A screen that fails to follow must not turn the change of user itself into a failure.
        foreach (var listener in UserChanged?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                _log.Error("A screen failed to follow the new user: " + e);
            }
        }
    }

    private async Task AfterEmailAccount()
    {
        BindUser();
        OnLogInOut?.Invoke();
        await RequestDeviceTokenLogged();
        _events.Publish(new PlayerLoginEvent { User = _auth.CurrentUser });
    }

    private async Task<bool> TrySignInAnonymously()
    {
        try
        {
            await _auth.SignInAnonymouslyAsync();
            _log.Info("Signed in successfully");
            return true;
        }
        catch (OperationCanceledException)
        {
            _log.Error("The anonymous sign-in was cancelled");
        }
        catch (Exception e)
        {
            _log.Error("The anonymous sign-in failed: " + e.Message);
        }

        _needsSignIn = true;
        return false;
    }

    private Task RetrySignInAsync()
    {
        if (!_needsSignIn || _auth.CurrentUser is not null)
        {
            return Task.CompletedTask;
        }

        if (_signIn is null || _signIn.IsCompleted)
        {
            _signIn = Initialize();
        }

        return _signIn;
    }

    private async Task RefreshTokenLogged()
    {
        try
        {
            await _tokens.RefreshTokenAsync();
        }
        catch (Exception e)
        {
            _log.Error("Could not get the ID token: " + e.Message);
        }
    }

    // The account change has happened; a push registration that fails must not turn it into a failure.
    private async Task RequestDeviceTokenLogged()
    {
        try
        {
            await _push.RequestDeviceToken();
        }
        catch (Exception e)
        {
            _log.Error("Could not register the push token: " + e.Message);
        }
    }
}
