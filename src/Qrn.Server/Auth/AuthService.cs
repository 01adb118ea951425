/*
 * Keeps accounts, their sign-ins and their tokens in SQLite, and decides whether a credential or
 * token is good. Ways of signing in end in StartSignIn, which adds a sign-in row and issues its
 * first ID token; RefreshAsync issues further ones, and Verify checks them by joining token,
 * sign-in and user. Changes run inside Database.WriteAsync, so the checks and writes of one step
 * share a transaction, while password hashing is kept outside it. Operations here that end
 * sign-ins call RevokeSignIns inside the transaction and raise SignInsRevoked once the write has
 * completed.
 */
using Microsoft.AspNetCore.Identity;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Qrn.Server.Hosting;
using Qrn.Server.Storage;

namespace Qrn.Server.Auth;

/// <summary>
/// Accounts, sign-ins and tokens. ID and refresh tokens are opaque random values stored only as SHA-256
/// hashes; passwords only as PBKDF2 hashes. Every sign-in is a row of auth_refresh_tokens (its "signin_id"),
/// and ID tokens belong to one sign-in, so revoking it ends them all.
/// </summary>
public sealed class AuthService(
    Database database, PasswordHashing passwords, TimeProvider clock, LocalServerOptions options,
    ServerAddress address, ILogger<AuthService> logger)
{
    public const int UidLength = 28;
    public const int FailuresBeforeLockout = 10;
    /// <summary>
    /// Serves twice: the ten newest failures must fall within this span to lock an address, and the
    /// lock then lasts this long after the newest of them.
    /// </summary>
    public static readonly TimeSpan LockoutWindow = TimeSpan.FromMinutes(15);
    /// <summary>
    /// The mail text in RequestPasswordResetAsync says "within an hour" in words, so a change here
    /// must be made there too.
    /// </summary>
    public static readonly TimeSpan ResetCodeLifetime = TimeSpan.FromHours(1);
    public const string ResetSubject = "Reset your QRN password";

    /// <summary>Raised after a commit that revoked sign-ins, with their ids (their sockets must close).</summary>
    public event Action<IReadOnlyCollection<string>>? SignInsRevoked;

    /// <summary>
    /// Unix milliseconds, the unit of the stored times in this class. The clock is asked anew at
    /// each use, so two reads in one method can differ slightly.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The user row has neither address nor password hash, so the returned tokens are the way into
    /// the account until LinkAsync adds a credential.
    /// </summary>
    public Task<SignInResult> SignInAnonymouslyAsync() =>
        database.WriteAsync((c, t) =>
        {
            var uid = Secrets.NewId(UidLength);
            Database.Execute(c, t,
                "INSERT INTO auth_users(uid, is_anonymous, created_at) VALUES($uid, 1, $now)",
                ("$uid", uid), ("$now", Now));
            logger.LogInformation("Created anonymous user {Uid}", uid);
            return StartSignIn(c, t, new AccountInfo(uid, true, null));
        });

    public async Task<SignInResult> SignUpAsync(string email, string password)
    {
        CheckCredentialForm(email, password);
        // Hashing is slow on purpose, so it is done before the write begins and does not hold up
        // other writers.
        var hash = passwords.Hash(password);
        return await database.WriteAsync((c, t) =>
        {
            // Checked in the same transaction as the insert, so the answer still holds when the
            // row is written.
            RefuseEmailInUse(c, t, email);
            var uid = Secrets.NewId(UidLength);
            // The address is stored twice: as typed, for showing and mailing, and normalized in
            // email_lower, which lookups use.
            Database.Execute(c, t,
                "INSERT INTO auth_users(uid, email, email_lower, password_hash, is_anonymous, created_at) " +
                "VALUES($uid, $email, $lower, $hash, 0, $now)",
                ("$uid", uid), ("$email", email), ("$lower", CredentialRules.Normalize(email)), ("$hash", hash), ("$now", Now));
            logger.LogInformation("Created user {Uid} with an e-mail credential", uid);
            return StartSignIn(c, t, new AccountInfo(uid, false, email));
        }).ConfigureAwait(false);
    }

    /// <summary>Adds an e-mail credential to the current anonymous user; the uid and its documents stay.</summary>
    public async Task<SignInResult> LinkAsync(AuthenticatedUser current, string email, string password)
    {
        CheckCredentialForm(email, password);
        var hash = passwords.Hash(password);
        return await database.WriteAsync((c, t) =>
        {
            // The row is read again because the token was verified earlier. If another link has
            // committed since, is_anonymous is already 0 here and this call gets
            // CredentialAlreadyLinked instead of overwriting that credential.
            var user = LoadUser(c, t, "uid = $key", current.Uid)
                ?? throw new AuthException(AuthError.InvalidToken, "The signed-in user no longer exists.");
            if (!user.IsAnonymous) throw new AuthException(AuthError.CredentialAlreadyLinked, "The user already has an e-mail credential.");
            RefuseEmailInUse(c, t, email);
            Database.Execute(c, t,
                "UPDATE auth_users SET email = $email, email_lower = $lower, password_hash = $hash, is_anonymous = 0 WHERE uid = $uid",
                ("$uid", current.Uid), ("$email", email), ("$lower", CredentialRules.Normalize(email)), ("$hash", hash));
            logger.LogInformation("Linked an e-mail credential to user {Uid}", current.Uid);
            // Linking starts a new sign-in and revokes nothing, so the tokens the caller used stay
            // live beside the new ones.
            return StartSignIn(c, t, new AccountInfo(current.Uid, false, email));
        }).ConfigureAwait(false);
    }

    public async Task<SignInResult> SignInAsync(string email, string password)
    {
        // Only the form of the address is checked. A password that breaks the length rules goes on
        // to verification instead of getting WeakPassword.
        if (!CredentialRules.IsValidEmail(email)) throw new AuthException(AuthError.InvalidEmail, "The e-mail address is malformed.");
        var lower = CredentialRules.Normalize(email);
        // The attempt is counted before the hash is checked, so a burst of parallel guesses gets no more than
        // the lockout allows; a right password takes its attempt back below.
        var (user, attempt) = await database.WriteAsync((c, t) =>
        {
            // Thrown before the insert below, so attempts made during a lockout are not recorded
            // and do not prolong it.
            if (IsLockedOut(c, t, lower)) throw new AuthException(AuthError.TooManyAttempts, "Too many failed sign-ins; try again later.");
            // Rows must outlive two windows, 30 minutes, because the lockout test needs all ten.
            // With failures from minute 0 to minute 15, the lock lasts until minute 30, and at
            // minute 29 the row of minute 0 still has to be there. The delete covers all
            // addresses.
            Database.Execute(c, t, "DELETE FROM auth_failures WHERE at < $old", ("$old", Now - 2 * (long)LockoutWindow.TotalMilliseconds));
            Database.Execute(c, t, "INSERT INTO auth_failures(email_lower, at) VALUES($e, $now)", ("$e", lower), ("$now", Now));
            // Must follow the insert directly on the same connection, as SQLite returns the id of
            // the latest insert there. It lets this one attempt be taken back later.
            var rowId = (long)Database.Scalar(c, t, "SELECT last_insert_rowid()")!;
            return (LoadUser(c, t, "email_lower = $key", lower), rowId);
        }).ConfigureAwait(false);

        // The verdict stays Failed when no user has this address or the user has no password. The
        // decoy's result is not used; an unknown address and a wrong password reach the same error
        // below.
        var verdict = PasswordVerificationResult.Failed;
        if (user?.PasswordHash is { } stored) verdict = passwords.Verify(stored, password);
        else passwords.VerifyDecoy(password);

        // The attempt row is left in place, and that is how a failure gets counted.
        if (verdict == PasswordVerificationResult.Failed || user is null)
        {
            logger.LogInformation("A sign-in with an e-mail credential failed");
            throw new AuthException(AuthError.InvalidCredential, "The e-mail address or the password is wrong.");
        }
        // Reached only with the right password, so a wrong guess does not reveal that the account
        // is disabled. Just this attempt is removed; earlier failures still count.
        if (user.Disabled)
        {
            await database.WriteAsync((c, t) =>
                Database.Execute(c, t, "DELETE FROM auth_failures WHERE rowid = $r", ("$r", attempt))).ConfigureAwait(false);
            throw new AuthException(AuthError.UserDisabled, "The user has been disabled.");
        }

        // Identity reports this verdict when the password is right but the stored hash uses
        // outdated settings. Now is the time to renew it, since the plain password is at hand; the
        // hashing again stays outside the write.
        var rehash = verdict == PasswordVerificationResult.SuccessRehashNeeded ? passwords.Hash(password) : null;
        return await database.WriteAsync((c, t) =>
        {
            // Success clears the whole count for the address, including the attempt recorded
            // above.
            Database.Execute(c, t, "DELETE FROM auth_failures WHERE email_lower = $e", ("$e", lower));
            if (rehash is not null)
            {
                Database.Execute(c, t, "UPDATE auth_users SET password_hash = $h WHERE uid = $uid", ("$h", rehash), ("$uid", user.Uid));
            }
            logger.LogInformation("User {Uid} signed in with an e-mail credential", user.Uid);
            // The account carries the address as stored, not as typed in this sign-in.
            return StartSignIn(c, t, new AccountInfo(user.Uid, false, user.Email));
        }).ConfigureAwait(false);
    }

    /// <summary>A new ID token for a live sign-in; the refresh token stays the same.</summary>
    public Task<SignInResult> RefreshAsync(string refreshToken) =>
        database.WriteAsync((c, t) =>
        {
            var hash = Secrets.Hash(refreshToken);
            using var command = Database.Command(c, t,
                """
                SELECT r.signin_id, r.last_used_at, r.revoked_at, u.uid, u.email, u.is_anonymous, u.disabled
                FROM auth_refresh_tokens r JOIN auth_users u ON u.uid = r.uid WHERE r.token_hash = $h
                """, ("$h", hash));
            using var reader = command.ExecuteReader();
            // Column 2 is revoked_at, where a value means revoked. Column 1 is the last use: the
            // token dies once it has been idle for the full lifetime, and the exact moment already
            // counts as expired. Read must come first, as the other tests need a row.
            if (!reader.Read() || !reader.IsDBNull(2) ||
                reader.GetInt64(1) + (long)options.RefreshTokenIdleLifetime.TotalMilliseconds <= Now)
            {
                throw new AuthException(AuthError.InvalidToken, "The refresh token is unknown, expired or revoked.");
            }
            // SetDisabledAsync also revokes the sign-ins, so tokens from before that call already
            // fail the test above with InvalidToken.
            if (reader.GetInt64(6) != 0) throw new AuthException(AuthError.UserDisabled, "The user has been disabled.");
            var signInId = reader.GetString(0);
            var account = new AccountInfo(reader.GetString(3), reader.GetInt64(5) != 0, reader.IsDBNull(4) ? null : reader.GetString(4));
            // The values needed later are copied out before this, since a closed reader cannot be
            // read; the writes below then run with no open query on the connection.
            reader.Close();
            // Moves the idle limit forward, so a client that keeps refreshing stays signed in.
            Database.Execute(c, t, "UPDATE auth_refresh_tokens SET last_used_at = $now WHERE signin_id = $s", ("$now", Now), ("$s", signInId));
            // ID tokens issued earlier for this sign-in are not withdrawn; they run until their
            // own expiry.
            var (idToken, expiresAt) = IssueIdToken(c, t, signInId, account.Uid);
            return new SignInResult(account, idToken, expiresAt, refreshToken);
        });

    /// <summary>Revokes the sign-in of this refresh token and every ID token issued from it. Unknown tokens are ignored.</summary>
    public async Task SignOutAsync(string refreshToken)
    {
        var revoked = await database.WriteAsync((c, t) =>
        {
            // Revoked sign-ins are left out, so a second sign-out with the same token finds
            // nothing, returns an empty array and raises no event.
            var signInId = Database.Scalar(c, t,
                "SELECT signin_id FROM auth_refresh_tokens WHERE token_hash = $h AND revoked_at IS NULL",
                ("$h", Secrets.Hash(refreshToken))) as string;
            if (signInId is null) return Array.Empty<string>();
            RevokeSignIns(c, t, "signin_id = $key", signInId);
            return [signInId];
        }).ConfigureAwait(false);
        if (revoked.Length > 0)
        {
            logger.LogInformation("A sign-in was ended");
            // Raised after the write has been awaited, so handlers that look at the database find
            // the sign-in already revoked. A handler that throws does not undo the sign-out.
            SignInsRevoked?.Invoke(revoked);
        }
    }

    /// <summary>Sets or clears the disabled flag; disabling ends every sign-in of the user. False for an unknown uid.</summary>
    public async Task<bool> SetDisabledAsync(string uid, bool disabled)
    {
        // The result has three cases: null for an unknown uid, an empty list when nothing was
        // revoked, and otherwise the ids to announce. Enabling a user gives an empty list and does
        // not bring old sign-ins back.
        var revoked = await database.WriteAsync((c, t) =>
        {
            // SQLite counts matched rows even when the value stays the same, so disabling a
            // disabled user still returns true; 0 means that no such uid exists.
            if (Database.Execute(c, t, "UPDATE auth_users SET disabled = $d WHERE uid = $uid", ("$d", disabled ? 1 : 0), ("$uid", uid)) == 0)
            {
                return null;
            }
            logger.LogInformation("User {Uid} was {Change}", uid, disabled ? "disabled" : "enabled");
            return disabled ? RevokeSignIns(c, t, "uid = $key", uid) : [];
        }).ConfigureAwait(false);
        if (revoked is { Count: > 0 }) SignInsRevoked?.Invoke(revoked);
        return revoked is not null;
    }

    /// <summary>The user behind a live ID token, or null for an unknown, expired or revoked one.</summary>
    public AuthenticatedUser? Verify(string? idToken)
    {
        // Empty or overlong input is turned away before it is hashed or looked up.
        if (string.IsNullOrEmpty(idToken) || idToken.Length > 512) return null;
        return database.Read(c =>
        {
            using var statement = Database.Reused(c, null,
                """
                SELECT i.uid, i.signin_id, i.expires_at, r.revoked_at, u.is_anonymous, u.disabled
                FROM auth_id_tokens i
                JOIN auth_refresh_tokens r ON r.signin_id = i.signin_id
                JOIN auth_users u ON u.uid = i.uid
                WHERE i.token_hash = $h
                """, ("$h", Secrets.Hash(idToken)));
            using var reader = statement.Command.ExecuteReader();
            // A token is refused from its exact expiry moment on. The sign-in and the user are
            // tested as well, so a revoked sign-in or a disabled user is refused even while the
            // token row exists.
            if (!reader.Read() || reader.GetInt64(2) <= Now || !reader.IsDBNull(3) || reader.GetInt64(5) != 0) return null;
            // The anonymous flag comes from the user row, not from the time of issue: a token
            // issued before LinkAsync reports a non-anonymous user afterwards.
            return new AuthenticatedUser(reader.GetString(0), reader.GetInt64(4) != 0, reader.GetString(1));
        });
    }

    /// <summary>The uid of a user named by uid or by e-mail address.</summary>
    public string? FindUid(string user) =>
        database.Read(c => (user.Contains('@')
            ? LoadUser(c, null, "email_lower = $key", CredentialRules.Normalize(user))
            : LoadUser(c, null, "uid = $key", user))?.Uid);

    /// <summary>
    /// Returns null for an unknown uid. Disabled users are described like others.
    /// </summary>
    public AccountInfo? Describe(string uid) =>
        database.Read(c => LoadUser(c, null, "uid = $key", uid) is { } u ? new AccountInfo(u.Uid, u.IsAnonymous, u.Email) : null);

    /// <summary>
    /// Writes a reset mail to the outbox when an account has this address; answers alike either way,
    /// so the reply tells nobody whether the address has an account.
    /// </summary>
    public async Task RequestPasswordResetAsync(string email)
    {
        if (!CredentialRules.IsValidEmail(email)) throw new AuthException(AuthError.InvalidEmail, "The e-mail address is malformed.");
        var code = Secrets.NewToken();
        // The lambda's result is dropped here, so the caller cannot learn whether a mail was
        // written.
        await database.WriteAsync((c, t) =>
        {
            var user = LoadUser(c, t, "email_lower = $key", CredentialRules.Normalize(email));
            if (user?.Email is null) return false;
            var expires = Now + (long)ResetCodeLifetime.TotalMilliseconds;
            // Just the hash goes into this table; the plain code appears in the link of the mail.
            Database.Execute(c, t, "INSERT INTO password_resets(code_hash, uid, expires_at) VALUES($h, $uid, $exp)",
                ("$h", Secrets.Hash(code)), ("$uid", user.Uid), ("$exp", expires));
            // The path and the "oob" parameter must match the reset route in AuthEndpoints. The
            // relative path is appended to a base that ends in a slash; without one, Uri would
            // replace the base's last path segment.
            var link = new Uri(address.Base, "backend/v1/auth/reset?oob=" + Uri.EscapeDataString(code));
            Database.Execute(c, t, "INSERT INTO outbox(recipient, subject, body, created_at) VALUES($to, $subject, $body, $now)",
                ("$to", user.Email), ("$subject", ResetSubject),
                ("$body", "Someone asked to reset the password of your QRN account.\n" +
                          "To choose a new password, open this link within an hour:\n" + link.AbsoluteUri + "\n" +
                          "If it was not you, ignore this mail.\n"),
                ("$now", Now));
            logger.LogInformation("Wrote a password-reset mail for user {Uid} to the outbox", user.Uid);
            return true;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// A mere look that leaves the code unused. Lengths outside 1 to 512 are refused without a
    /// query, and a code stops working at its exact expiry time.
    /// </summary>
    public bool IsResetCodeUsable(string code) =>
        code.Length is > 0 and <= 512 &&
        database.Read(c => Database.Scalar(c, null,
            "SELECT count(*) FROM password_resets WHERE code_hash = $h AND used_at IS NULL AND expires_at > $now",
            ("$h", Secrets.Hash(code)), ("$now", Now)) is long n && n > 0);

    /// <summary>Sets a new password with a reset code, consumes the code and ends every sign-in of the user.</summary>
    public async Task<bool> ResetPasswordAsync(string code, string newPassword)
    {
        if (!CredentialRules.IsValidPassword(newPassword)) throw new AuthException(AuthError.WeakPassword, "The password is too short or too long.");
        // This early look spares the hashing for a bad code. It does not settle the matter, as the
        // code can be used while the hash is computed.
        if (!IsResetCodeUsable(code)) return false;
        var hash = passwords.Hash(newPassword);
        var revoked = await database.WriteAsync((c, t) =>
        {
            var codeHash = Secrets.Hash(code);
            // The deciding check, in the same transaction that marks the code as used. If two
            // requests carry the same code, the later one finds used_at set, gets null and changes
            // nothing.
            var uid = Database.Scalar(c, t,
                "SELECT uid FROM password_resets WHERE code_hash = $h AND used_at IS NULL AND expires_at > $now",
                ("$h", codeHash), ("$now", Now)) as string;
            if (uid is null) return null;
            Database.Execute(c, t, "UPDATE password_resets SET used_at = $now WHERE code_hash = $h", ("$now", Now), ("$h", codeHash));
            Database.Execute(c, t, "UPDATE auth_users SET password_hash = $hash WHERE uid = $uid", ("$hash", hash), ("$uid", uid));
            // Clears the failures of the address, so someone locked out by wrong guesses can sign
            // in at once with the new password.
            Database.Execute(c, t, "DELETE FROM auth_failures WHERE email_lower = (SELECT email_lower FROM auth_users WHERE uid = $uid)", ("$uid", uid));
            logger.LogInformation("User {Uid} set a new password with a reset code", uid);
            return RevokeSignIns(c, t, "uid = $key", uid);
        }).ConfigureAwait(false);
        // Null means the code was no longer good. An empty list is still a success: the password
        // changed, but the user had no live sign-in to end.
        if (revoked is null) return false;
        if (revoked.Count > 0) SignInsRevoked?.Invoke(revoked);
        return true;
    }

    /// <summary>
    /// The address is tested first, so a request with both parts wrong gets InvalidEmail.
    /// </summary>
    private static void CheckCredentialForm(string email, string password)
    {
        if (!CredentialRules.IsValidEmail(email)) throw new AuthException(AuthError.InvalidEmail, "The e-mail address is malformed.");
        if (!CredentialRules.IsValidPassword(password)) throw new AuthException(AuthError.WeakPassword, "The password is too short or too long.");
    }

    /// <summary>
    /// Compares normalized addresses, so spellings that normalize alike count as one. It needs the
    /// caller's transaction, to see the same state the following write acts on.
    /// </summary>
    private static void RefuseEmailInUse(SqliteConnection c, SqliteTransaction t, string email)
    {
        if (Database.Scalar(c, t, "SELECT count(*) FROM auth_users WHERE email_lower = $e",
                ("$e", CredentialRules.Normalize(email))) is long n && n > 0)
        {
            throw new AuthException(AuthError.EmailAlreadyInUse, "The e-mail address is already in use by another account.");
        }
    }

    /// <summary>
    /// Reads the ten newest attempts, newest first, so times[0] is the latest and times[^1] the
    /// oldest of them.
    /// </summary>
    private bool IsLockedOut(SqliteConnection c, SqliteTransaction t, string emailLower)
    {
        var times = new List<long>();
        using (var command = Database.Command(c, t,
                   "SELECT at FROM auth_failures WHERE email_lower = $e ORDER BY at DESC LIMIT $n",
                   ("$e", emailLower), ("$n", FailuresBeforeLockout)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) times.Add(reader.GetInt64(0));
        }
        var window = (long)LockoutWindow.TotalMilliseconds;
        // Fewer than ten attempts do not lock. Attempts at minutes 0 to 9 span 9 minutes, which is
        // within 15, so the address is locked until minute 24 and free from that minute on. Ten
        // attempts spread over 20 minutes do not lock.
        return times.Count == FailuresBeforeLockout && times[0] - times[^1] <= window && Now < times[0] + window;
    }

    /// <summary>
    /// Needs a user row for the account, which callers insert or load first. The plain refresh
    /// token exists just in the returned result; the table gets its hash, so it cannot be read back
    /// later.
    /// </summary>
    private SignInResult StartSignIn(SqliteConnection c, SqliteTransaction t, AccountInfo account)
    {
        var signInId = Secrets.NewId(20);
        var refreshToken = Secrets.NewToken();
        Database.Execute(c, t,
            "INSERT INTO auth_refresh_tokens(signin_id, token_hash, uid, created_at, last_used_at) VALUES($s, $h, $uid, $now, $now)",
            ("$s", signInId), ("$h", Secrets.Hash(refreshToken)), ("$uid", account.Uid), ("$now", Now));
        var (idToken, expiresAt) = IssueIdToken(c, t, signInId, account.Uid);
        return new SignInResult(account, idToken, expiresAt, refreshToken);
    }

    /// <summary>
    /// Returns the plain token for the client and stores its hash with the sign-in it belongs to,
    /// which is how a revocation finds it.
    /// </summary>
    private (string Token, long ExpiresAt) IssueIdToken(SqliteConnection c, SqliteTransaction t, string signInId, string uid)
    {
        var token = Secrets.NewToken();
        var expiresAt = Now + (long)options.IdTokenLifetime.TotalMilliseconds;
        // Expired tokens are useless; dropping them keeps the table small.
        Database.Execute(c, t, "DELETE FROM auth_id_tokens WHERE expires_at <= $now", ("$now", Now));
        Database.Execute(c, t,
            "INSERT INTO auth_id_tokens(token_hash, signin_id, uid, expires_at) VALUES($h, $s, $uid, $exp)",
            ("$h", Secrets.Hash(token)), ("$s", signInId), ("$uid", uid), ("$exp", expiresAt));
        return (token, expiresAt);
    }

    /// <summary>Revokes live sign-ins matching a condition on one key ("uid = $key" or "signin_id = $key").</summary>
    internal List<string> RevokeSignIns(SqliteConnection c, SqliteTransaction t, string condition, string key)
    {
        // The ids are collected before the update, because afterwards revoked_at is set and the
        // same query would find none. The condition becomes part of the SQL text, so it must be a
        // fixed phrase from the code, with the value passed as $key. This method raises no event;
        // the caller does that after the commit.
        var ids = new List<string>();
        using (var command = Database.Command(c, t,
                   $"SELECT signin_id FROM auth_refresh_tokens WHERE revoked_at IS NULL AND {condition}", ("$key", key)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) ids.Add(reader.GetString(0));
        }
        // Rows that were revoked earlier are skipped and keep their first revocation time.
        Database.Execute(c, t, $"UPDATE auth_refresh_tokens SET revoked_at = $now WHERE revoked_at IS NULL AND {condition}",
            ("$now", Now), ("$key", key));
        // Has no revoked_at test, since the update above has just set it on the rows concerned.
        Database.Execute(c, t, $"DELETE FROM auth_id_tokens WHERE signin_id IN (SELECT signin_id FROM auth_refresh_tokens WHERE {condition})",
            ("$key", key));
        return ids;
    }

    /// <summary>
    /// Email and PasswordHash are null for an anonymous user.
    /// </summary>
    private sealed record UserRow(string Uid, string? Email, string? PasswordHash, bool IsAnonymous, bool Disabled);

    /// <summary>
    /// Reads columns by position, so the select list and the ordinals below must change together.
    /// The condition is SQL text supplied by the code, and the transaction is null for plain reads.
    /// Returns null when no row matches.
    /// </summary>
    private static UserRow? LoadUser(SqliteConnection c, SqliteTransaction? t, string condition, string key)
    {
        using var command = Database.Command(c, t,
            $"SELECT uid, email, password_hash, is_anonymous, disabled FROM auth_users WHERE {condition}", ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new UserRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3) != 0, reader.GetInt64(4) != 0);
    }
}
