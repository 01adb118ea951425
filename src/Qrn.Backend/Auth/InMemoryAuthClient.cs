/*
 * Stands in for the authentication server with accounts kept in a dictionary. Most operations go
 * through Run, which takes the lock, simulates an unreachable server and turns refusals into
 * failed tasks; their work is done before the task is returned. SetUser then makes the result the
 * current user and raises the event. Instances made by CreateInstallation share the accounts and
 * the lock, but each has its own current user, ID token and Unreachable switch.
 */
using System.Security.Cryptography;

namespace Qrn.Backend.Auth;

/// <summary>
/// An authentication service held in memory, for tests of the layers above the backend. It keeps the
/// server's rules that callers branch on: linking keeps the id, code 8 for an address in use, code 4 for a
/// wrong password, code 5 for a second link. Passwords are kept only as salted hashes.
/// </summary>
public sealed class InMemoryAuthClient : IAuthClient
{
    /// <summary>
    /// Shared by all installations of one service, because they also share the account dictionary,
    /// which is not thread-safe.
    /// </summary>
    private readonly object _gate;
    private readonly CallbackDispatcher _dispatcher;
    private readonly Dictionary<string, Account> _accountsByEmail;
    private AuthUser? _user;
    private int _tokenCounter;
    private string? _idToken;

    public InMemoryAuthClient(SynchronizationContext callbackContext)
        : this(callbackContext, new object(), new Dictionary<string, Account>(StringComparer.OrdinalIgnoreCase))
    {
    }

    private InMemoryAuthClient(SynchronizationContext callbackContext, object gate, Dictionary<string, Account> accounts)
    {
        _dispatcher = new CallbackDispatcher(callbackContext);
        _gate = gate;
        _accountsByEmail = accounts;
    }

    /// <summary>Another installation of the game on the same service: same accounts, its own current user.</summary>
    public InMemoryAuthClient CreateInstallation(SynchronizationContext callbackContext) => new(callbackContext, _gate, _accountsByEmail);

    public AuthUser? CurrentUser
    {
        get
        {
            lock (_gate)
            {
                return _user;
            }
        }
    }

    public event Action<AuthUser?>? CurrentUserChanged;

    /// <summary>When set, every call fails as though the server could not be reached.</summary>
    public bool Unreachable { get; set; }

    /// <summary>
    /// Each call makes a user with a new id, even when an anonymous user is already signed in.
    /// </summary>
    public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) =>
        Run(() => SetUser(new AuthUser(NewUid(), true, null, null)));

    public Task<AuthUser> CreateUserAsync(string email, string password, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            // Must come before Add: a duplicate address would make Add throw an ArgumentException,
            // which Run does not turn into a failed task.
            CheckCredential(email, password);
            var user = new AuthUser(NewUid(), false, email, null);
            _accountsByEmail.Add(email, new Account(user.Uid, password));
            return SetUser(user);
        });

    public Task<AuthUser> LinkEmailAsync(string email, string password, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            // The order of checks decides the code a caller sees: nobody signed in, then already
            // linked, and only then a bad address, a weak password or an address in use.
            var current = _user ?? throw Refusal(AuthErrorCodes.InvalidToken, "Nobody is signed in.");
            if (!current.IsAnonymous)
            {
                throw Refusal(AuthErrorCodes.CredentialAlreadyLinked, "This user already has an e-mail address.");
            }

            CheckCredential(email, password);
            _accountsByEmail.Add(email, new Account(current.Uid, password));
            // The id is unchanged, so SetUser keeps the cached ID token.
            return SetUser(new AuthUser(current.Uid, false, email, null));
        });

    public Task<AuthUser> SignInWithEmailAsync(string email, string password, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            // A null address is looked up as an empty string, which CheckCredential never lets in
            // as an account. An unknown address and a wrong password give the same refusal, so
            // callers cannot tell them apart.
            if (!_accountsByEmail.TryGetValue(email ?? "", out var account) || !account.Verify(password))
            {
                throw Refusal(AuthErrorCodes.InvalidCredential, "The e-mail address or the password is wrong.");
            }

            return SetUser(new AuthUser(account.Uid, false, email, null));
        });

    /// <summary>
    /// Does not go through Run, so it succeeds even while Unreachable is set. The event is raised
    /// only if somebody was signed in.
    /// </summary>
    public Task SignOutAsync(CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            if (_user is not null)
            {
                _user = null;
                _idToken = null;
                _dispatcher.Raise(CurrentUserChanged, (AuthUser?)null);
            }
        }

        return Task.CompletedTask;
    }

    public Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            // Needs only an "@" somewhere, less than CheckCredential asks, and does not look for
            // an account. The returned address merely gives Run a result.
            if (string.IsNullOrEmpty(email) || !email.Contains('@', StringComparison.Ordinal))
            {
                throw Refusal(AuthErrorCodes.InvalidEmail, "The e-mail address is not valid.");
            }

            return email;
        });

    public Task<string?> GetIdTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            if (_user is null)
            {
                return null;
            }

            if (forceRefresh || _idToken is null)
            {
                // The first call gives test-id-token-1, later calls repeat it, and a forced one
                // gives test-id-token-2. The counter is not reset when the user changes, so an
                // installation does not reuse a token.
                _idToken = $"test-id-token-{++_tokenCounter}";
            }

            return _idToken;
        });

    /// <summary>
    /// Runs the step under the lock and returns a finished task. Only an AuthException becomes a
    /// failed task; any other exception is thrown straight to the caller. The Unreachable check
    /// comes first, so a simulated outage changes nothing.
    /// </summary>
    private Task<T> Run<T>(Func<T> step)
    {
        lock (_gate)
        {
            if (Unreachable)
            {
                return Task.FromException<T>(new BackendException(BackendErrorKind.Unavailable, "The backend could not be reached."));
            }

            try
            {
                return Task.FromResult(step());
            }
            catch (AuthException e)
            {
                return Task.FromException<T>(e);
            }
        }
    }

    private AuthUser SetUser(AuthUser user)
    {
        // Compares ids only. A token belongs to a user id, so it is dropped for another user but
        // survives linking.
        bool newUser = _user?.Uid != user.Uid;
        _user = user;
        if (newUser)
        {
            _idToken = null;
        }

        // Raised on each sign-in, also when the same user signs in again.
        _dispatcher.Raise(CurrentUserChanged, (AuthUser?)user);
        return user;
    }

    private void CheckCredential(string email, string password)
    {
        int at = email?.IndexOf('@', StringComparison.Ordinal) ?? -1;
        if (email is null || at <= 0 || at == email.Length - 1 || email.Any(char.IsWhiteSpace))
        {
            throw Refusal(AuthErrorCodes.InvalidEmail, "The e-mail address is not valid.");
        }

        // Both limits are inclusive: 10 and 128 characters are accepted, 9 and 129 are not.
        if (password is null || password.Length < 10 || password.Length > 128)
        {
            throw Refusal(AuthErrorCodes.WeakPassword, "The password must have 10 to 128 characters.");
        }

        if (_accountsByEmail.ContainsKey(email))
        {
            throw Refusal(AuthErrorCodes.EmailAlreadyInUse, "The e-mail address is already in use by another account.");
        }
    }

    private static AuthException Refusal(int code, string message) => new(code, AuthErrorCodes.NameOf(code), message);

    /// <summary>
    /// Fourteen random bytes give an id of 28 hexadecimal characters.
    /// </summary>
    private static string NewUid() => Convert.ToHexString(RandomNumberGenerator.GetBytes(14));

    private sealed class Account
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the salt is ready when the
        /// constructor hashes the password.
        /// </summary>
        private readonly byte[] _salt = RandomNumberGenerator.GetBytes(16);
        private readonly byte[] _hash;

        public Account(string uid, string password)
        {
            Uid = uid;
            _hash = Hash(password, _salt);
        }

        public string Uid { get; }

        /// <summary>
        /// Hashes the given password with the stored salt and compares the results in a time that
        /// does not depend on where they differ. A null password is simply wrong.
        /// </summary>
        public bool Verify(string? password) =>
            password is not null && CryptographicOperations.FixedTimeEquals(Hash(password, _salt), _hash);

        private static byte[] Hash(string password, byte[] salt) =>
            Rfc2898DeriveBytes.Pbkdf2(password, salt, 1000, HashAlgorithmName.SHA256, 32);
    }
}
