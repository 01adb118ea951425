/*
 * Keeps one sign-in session against the backend: the user, a refresh token and a short-lived ID
 * token. The sign-in methods and the refresh all post JSON and hand the reply to Apply, which
 * replaces the session, saves it and announces what changed; Forget is the counterpart that clears
 * it. GetIdTokenAsync serves the cached token or runs a refresh, one caller at a time. Because
 * network calls run outside the lock, a refresh carries the refresh token it started with, and its
 * result counts only while that token is still the current one.
 */
using System.Text.Json;
using Qrn.Backend.Wire;

namespace Qrn.Backend.Auth;

/// <summary>
/// Sign-in against the backend server. The session survives restarts through <see cref="SignInStore"/>;
/// the ID token lives in memory only and is refreshed when less than five minutes of it remain.
/// </summary>
public sealed class BackendAuthClient : IAuthClient
{
    private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Guards the user, both tokens and the expiry, which must change together. It is not held
    /// during network calls or while events are raised.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Lets one GetIdTokenAsync caller refresh at a time. It is a semaphore because a lock cannot
    /// be held across an await.
    /// </summary>
    private readonly SemaphoreSlim _refreshGate = new(1, 1);
    private readonly BackendHttp _http;
    private readonly SignInStore _store;
    private readonly CallbackDispatcher _dispatcher;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private AuthUser? _user;
    private string? _refreshToken;
    private string? _idToken;
    private DateTimeOffset _idTokenExpiresAt;

    internal BackendAuthClient(BackendHttp http, BackendOptions options)
    {
        _http = http;
        _store = new SignInStore(options.ProfileFolder);
        _dispatcher = new CallbackDispatcher(options.CallbackContext);
        _clock = options.Clock;
        _log = options.Log;
    }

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

    /// <summary>Raised at once, on the thread that changed it, when the signed-in user id changes.</summary>
    internal event Action? SessionChanged;

    /// <summary>
    /// Takes up the remembered sign-in: refreshes once, drops it when the server refuses it, and keeps it
    /// (without an ID token) when the server cannot be reached.
    /// </summary>
    internal async Task RestoreAsync(CancellationToken cancellationToken)
    {
        var stored = _store.Load();
        if (stored is null)
        {
            // With no sign-in to load, whatever the store still holds is deleted and nobody is
            // signed in.
            _store.Delete();
            return;
        }

        // The session is set before the refresh for two reasons: an unreachable server then leaves
        // the user signed in, and RefreshAsync and Apply accept a result only if this token is the
        // current one. No event is raised here, and a refresh that returns the same user raises
        // none either.
        lock (_gate)
        {
            _user = stored.User;
            _refreshToken = stored.RefreshToken;
        }

        try
        {
            await RefreshAsync(stored.RefreshToken, cancellationToken).ConfigureAwait(false);
        }
        catch (BackendException e) when (RefusesSession(e))
        {
            // The refusal already signed the remembered user out.
        }
        catch (BackendException e)
        {
            _log?.Invoke($"Keeping the remembered sign-in; it could not be refreshed: {e.Message}");
        }
    }

    public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) =>
        SignInAsync("auth/anonymous", null, null, withBearer: false, cancellationToken);

    public Task<AuthUser> CreateUserAsync(string email, string password, CancellationToken cancellationToken = default) =>
        SignInAsync("auth/signup", email, password, withBearer: false, cancellationToken);

    /// <summary>
    /// Linking is the one sign-in operation that sends the current ID token, because it changes an
    /// existing user instead of starting from nobody.
    /// </summary>
    public Task<AuthUser> LinkEmailAsync(string email, string password, CancellationToken cancellationToken = default) =>
        SignInAsync("auth/link", email, password, withBearer: true, cancellationToken);

    public Task<AuthUser> SignInWithEmailAsync(string email, string password, CancellationToken cancellationToken = default) =>
        SignInAsync("auth/signin", email, password, withBearer: false, cancellationToken);

    public async Task SignOutAsync(CancellationToken cancellationToken = default)
    {
        string? refreshToken;
        lock (_gate)
        {
            // Copied first because Forget clears the field, and the server call below still needs
            // the value.
            refreshToken = _refreshToken;
        }

        // The local sign-out comes before the request, so a failed or cancelled request still
        // leaves nobody signed in here.
        Forget();
        if (refreshToken is null)
        {
            return;
        }

        try
        {
            await _http.PostAsync("auth/signout", w =>
            {
                w.WriteStartObject();
                w.WriteString("refreshToken", refreshToken);
                w.WriteEndObject();
            }, null, cancellationToken).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            // Nothing here remembers the token any more, so it can no longer be used from this machine.
            _log?.Invoke($"The sign-out could not be sent to the backend: {e.Message}");
        }
    }

    public async Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(email);
        await _http.PostAsync("auth/password-reset", w =>
        {
            w.WriteStartObject();
            w.WriteString("email", email);
            w.WriteEndObject();
        }, null, cancellationToken).ConfigureAwait(false);
    }

    public async Task<string?> GetIdTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default)
    {
        string? refreshToken;
        lock (_gate)
        {
            if (_user is null || _refreshToken is null)
            {
                return null;
            }

            if (!forceRefresh && IsCachedTokenFresh())
            {
                return _idToken;
            }

            // Remembered so that, after the wait below, a changed session can be told from an
            // unchanged one.
            refreshToken = _refreshToken;
        }

        await _refreshGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                // Another caller may have refreshed, or the user changed, while this one waited.
                if (_refreshToken != refreshToken)
                {
                    // The session moved on during the wait, so its present token is returned even
                    // for a forced refresh. The token is null after a sign-out.
                    return _user is null ? null : _idToken;
                }

                // Covers a refresh that finished during the wait but kept the same refresh token.
                // A forced caller goes on and refreshes again.
                if (!forceRefresh && IsCachedTokenFresh())
                {
                    return _idToken;
                }
            }

            await RefreshAsync(refreshToken, cancellationToken).ConfigureAwait(false);
            lock (_gate)
            {
                // Reads the fields, not the reply, because Apply discards the reply when another
                // sign-in took over during the call.
                return _user is null ? null : _idToken;
            }
        }
        finally
        {
            _refreshGate.Release();
        }
    }

    /// <summary>The cached ID token while it is still fresh, without any call; for places that cannot wait.</summary>
    internal string? CachedIdToken()
    {
        lock (_gate)
        {
            // Returns null instead of refreshing when the token is missing or too near its expiry,
            // so null does not by itself mean that nobody is signed in.
            return _user is not null && IsCachedTokenFresh() ? _idToken : null;
        }
    }

    /// <summary>
    /// The margin keeps a token from expiring soon after it is handed out. One that expires at
    /// 12:00 counts as fresh until just before 11:55; at 11:55 exactly it is refreshed.
    /// </summary>
    private bool IsCachedTokenFresh() => _idToken is not null && _clock.GetUtcNow() < _idTokenExpiresAt - RefreshMargin;

    /// <summary>
    /// Exchanges the refresh token for a new session through Apply. A refusal that ends the session
    /// signs the user out and is rethrown; any other failure passes through and leaves the session
    /// as it was.
    /// </summary>
    private async Task RefreshAsync(string refreshToken, CancellationToken cancellationToken)
    {
        JsonElement reply;
        try
        {
            reply = await _http.PostAsync("auth/refresh", w =>
            {
                w.WriteStartObject();
                w.WriteString("refreshToken", refreshToken);
                w.WriteEndObject();
            }, null, cancellationToken).ConfigureAwait(false);
        }
        catch (BackendException e) when (RefusesSession(e))
        {
            bool current;
            lock (_gate)
            {
                // A refusal concerns only the token that was sent. If a new sign-in has replaced
                // it meanwhile, that session must stay.
                current = _refreshToken == refreshToken;
            }

            if (current)
            {
                _log?.Invoke($"The backend refused the remembered sign-in ({(e as AuthException)?.CodeName ?? e.Kind.ToString()}); signing out.");
                Forget();
            }

            // RestoreAsync swallows this refusal, while a caller of GetIdTokenAsync sees it.
            throw;
        }

        Apply(reply, onlyIfRefreshToken: refreshToken);
    }

    /// <summary>
    /// Whether a failed refresh means the sign-in is over (revoked, expired, user disabled), as opposed to
    /// a passing trouble (too many attempts, an unreachable or failing server) that must not lose the session.
    /// </summary>
    private static bool RefusesSession(BackendException e) =>
        e is AuthException auth ? auth.EndsSession : e.Kind == BackendErrorKind.Unauthenticated;

    /// <summary>
    /// Shared path of all four sign-in operations. A null email means an anonymous sign-in, which
    /// posts an empty JSON object.
    /// </summary>
    private async Task<AuthUser> SignInAsync(string operation, string? email, string? password, bool withBearer, CancellationToken cancellationToken)
    {
        string? bearer = null;
        if (withBearer)
        {
            // May refresh first when the cached token is stale. With nobody signed in it fails
            // here, before any link request is sent.
            bearer = await GetIdTokenAsync(cancellationToken: cancellationToken).ConfigureAwait(false)
                ?? throw new AuthException(AuthErrorCodes.InvalidToken, AuthErrorCodes.NameOf(AuthErrorCodes.InvalidToken), "Nobody is signed in to link an e-mail address to.");
        }

        var reply = await _http.PostAsync(operation, w =>
        {
            w.WriteStartObject();
            if (email is not null)
            {
                w.WriteString("email", email);
                w.WriteString("password", password);
            }

            w.WriteEndObject();
        }, bearer, cancellationToken).ConfigureAwait(false);
        // Null makes the reply replace whatever session is current, unlike a refresh, which must
        // match its own token.
        return Apply(reply, onlyIfRefreshToken: null);
    }

    /// <summary>Takes a sign-in reply as the current session and remembers it.</summary>
    private AuthUser Apply(JsonElement reply, string? onlyIfRefreshToken)
    {
        AuthUser user;
        string idToken;
        string refreshToken;
        DateTimeOffset expiresAt;
        try
        {
            // Several kinds of bad reply end in the catch below: a missing property throws
            // KeyNotFoundException, a wrong JSON type InvalidOperationException, a null uid
            // ArgumentException from the AuthUser constructor. Email and display name are
            // optional, and become null when absent or not strings.
            user = new AuthUser(
                reply.GetProperty("uid").GetString()!,
                reply.GetProperty("isAnonymous").GetBoolean(),
                reply.TryGetProperty("email", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null,
                reply.TryGetProperty("displayName", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null);
            idToken = reply.GetProperty("idToken").GetString()!;
            refreshToken = reply.GetProperty("refreshToken").GetString()!;
            expiresAt = DateTimeOffset.FromUnixTimeMilliseconds(reply.GetProperty("idTokenExpiresAt").GetInt64());
            if (string.IsNullOrEmpty(idToken) || string.IsNullOrEmpty(refreshToken))
            {
                // Thrown only to reach the catch below, so that an empty token is reported like a
                // missing one.
                throw new InvalidOperationException();
            }
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw WireValues.Malformed("a sign-in reply is incomplete", ex);
        }

        bool userChanged;
        bool sessionChanged;
        lock (_gate)
        {
            // Nothing is stored or announced in this case.
            if (onlyIfRefreshToken is not null && _refreshToken != onlyIfRefreshToken)
            {
                // A sign-in replaced the session while this refresh was on its way.
                return user;
            }

            // The two flags differ on purpose. Linking an address keeps the id but changes the
            // profile, so only userChanged is true; a plain refresh normally sets neither; a
            // sign-in as another user sets both.
            userChanged = !SameUser(_user, user);
            sessionChanged = _user?.Uid != user.Uid;
            _user = user;
            _refreshToken = refreshToken;
            _idToken = idToken;
            _idTokenExpiresAt = expiresAt;
            // Saved inside the lock so that the stored sign-in changes in the same order as the
            // fields; otherwise a slower save could overwrite a newer session or bring back one
            // that Forget deleted.
            Remember(() => _store.Save(new StoredSignIn(user, refreshToken)));
        }

        // Called after the lock is released, since SessionChanged handlers run on this thread and
        // should not run while the gate is held.
        Announce(user, userChanged, sessionChanged);
        return user;
    }

    /// <summary>
    /// Clears the session in memory and in the store. The expiry can stay, because a null ID token
    /// is never fresh. Events are raised only if somebody was signed in, so a second call is
    /// silent.
    /// </summary>
    private void Forget()
    {
        bool hadUser;
        lock (_gate)
        {
            hadUser = _user is not null;
            _user = null;
            _refreshToken = null;
            _idToken = null;
            Remember(_store.Delete);
        }

        Announce(null, hadUser, hadUser);
    }

    /// <summary>A profile folder that cannot be written costs the session across runs, never the sign-in itself.</summary>
    private void Remember(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"The sign-in could not be remembered in the profile folder: {e.GetType().Name}.");
        }
    }

    /// <summary>
    /// SessionChanged runs first and directly, then CurrentUserChanged goes through the dispatcher
    /// to the callback context.
    /// </summary>
    private void Announce(AuthUser? user, bool userChanged, bool sessionChanged)
    {
        if (sessionChanged)
        {
            SessionChanged?.Invoke();
        }

        if (userChanged)
        {
            _dispatcher.Raise(CurrentUserChanged, user);
        }
    }

    /// <summary>
    /// A null on either side counts as different. Strings are compared by case, so an address that
    /// differs only in case is reported as a changed user.
    /// </summary>
    private static bool SameUser(AuthUser? a, AuthUser? b) =>
        a is not null && b is not null && a.Uid == b.Uid && a.IsAnonymous == b.IsAnonymous && a.Email == b.Email && a.DisplayName == b.DisplayName;
}
