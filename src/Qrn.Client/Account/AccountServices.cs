/*
 * Gives the account forms one object to talk to and passes their requests on to the sign-in
 * manager, the user records or the game service client. Sign-in comes late: until Attach is called
 * the state properties give "no account" answers, while sign-up, sign-in, password reset and
 * logout throw. The user-name calls go to the service client and do not depend on Attach.
 */
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Users;

namespace Qrn.Client.Account;

/// <summary>The account screens' services over the run's sign-in, user records and game service client. Sign-in
/// is attached when the application object makes it, after the screens' wiring exists.</summary>
public sealed class AccountServices(ApiCommunicator api, Func<UserManager?> users) : IAccountServices
{
    /// <summary>
    /// Null until Attach.
    /// </summary>
    private AuthManager? _auth;

    /// <summary>
    /// Subscribers hold on to this object rather than the manager, so they can subscribe before
    /// Attach and stay subscribed if the manager is replaced. Attach itself does not raise it.
    /// </summary>
    public event Action? UserChanged;

    public void Attach(AuthManager auth)
    {
        ArgumentNullException.ThrowIfNull(auth);
        // Letting go of the earlier manager stops its changes from being relayed, and attaching
        // the same manager twice still leaves a single subscription.
        if (_auth is not null)
            _auth.UserChanged -= OnUserChanged;
        _auth = auth;
        _auth.UserChanged += OnUserChanged;
    }

    public bool IsLoggedIn => _auth?.IsLoggedIn ?? false;

    public string? Email => _auth?.Email;

    /// <summary>
    /// The manager is asked for on each read, so one created later is picked up; a missing manager
    /// or record gives null.
    /// </summary>
    public string? Username => users()?.UserPublicData?.Username;

    public Task<bool?> CheckUsernameNaughty(string username) => api.CheckUsernameNaughty(username);

    public Task<int> DoEmailSignup(string email, string password) => Auth.DoEmailSignup(email, password);

    public Task<bool> UpdateUsername(string username) => api.UpdateUsername(username);

    public Task<string?> DoEmailSignin(string email, string password) => Auth.DoEmailSignin(email, password);

    public Task SendResetPasswordEmail(string email) => Auth.SendResetPasswordEmail(email);

    public Task DoLogout() => Auth.DoLogout();

    /// <summary>
    /// Throws while the call is being made, before a task exists. The forms make these calls inside
    /// their try blocks, so they handle it like a failed request.
    /// </summary>
    private AuthManager Auth => _auth ?? throw new InvalidOperationException("Sign-in has not started yet.");

    private void OnUserChanged() => UserChanged?.Invoke();
}
