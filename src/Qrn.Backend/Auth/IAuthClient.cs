namespace Qrn.Backend.Auth;

/// <summary>
/// The authentication service: one current user at a time, kept across runs. Refusals raise
/// <see cref="AuthException"/> with the service's code; an unreachable service raises
/// <see cref="BackendException"/> with <see cref="BackendErrorKind.Unavailable"/>.
/// </summary>
public interface IAuthClient
{
    /// <summary>The current user, or null when nobody is signed in.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Raised on the callback context whenever <see cref="CurrentUser"/> is replaced.</summary>
    event Action<AuthUser?>? CurrentUserChanged;

    Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default);

    /// <summary>Creates a new e-mail user and signs it in.</summary>
    Task<AuthUser> CreateUserAsync(string email, string password, CancellationToken cancellationToken = default);

    /// <summary>Gives the current user an e-mail credential; the user keeps its id and documents.</summary>
    Task<AuthUser> LinkEmailAsync(string email, string password, CancellationToken cancellationToken = default);

    Task<AuthUser> SignInWithEmailAsync(string email, string password, CancellationToken cancellationToken = default);

    /// <summary>Forgets the current user here at once and revokes its sign-in on the server when it can.</summary>
    Task SignOutAsync(CancellationToken cancellationToken = default);

    Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default);

    /// <summary>
    /// The current user's ID token, or null when nobody is signed in. The cached token is returned until it
    /// is close to its expiry unless <paramref name="forceRefresh"/> is set. A refused refresh signs the user out.
    /// </summary>
    Task<string?> GetIdTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default);
}
