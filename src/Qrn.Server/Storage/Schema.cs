/*
 * Brings a database file to the current schema version, which is kept as text in the meta table
 * under 'schema_version'. Apply reads that version, runs the missing steps in order and records
 * the new version, all in one transaction, so a failure leaves the file as it was. The Database
 * constructor calls it before it returns, so reads and writes through that object find the tables
 * in place.
 */
using Microsoft.Data.Sqlite;

namespace Qrn.Server.Storage;

/// <summary>Creates the tables on first start and upgrades older files before anything is served.</summary>
internal static class Schema
{
    /// <summary>
    /// Must equal the number of entries in Steps, because Apply indexes that array with every value
    /// from the file's version up to this one. A schema change needs a new step and a higher number
    /// here together.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// The statements run in array order, so a table must stand before the indexes built on it.
    /// They have no IF NOT EXISTS and fail if run twice on the same file; the stored version is
    /// what prevents that. Files already at version 1 never run this list again, so an edit here
    /// does not reach them.
    /// </summary>
    private static readonly string[] Version1 =
    [
        """
        CREATE TABLE documents (
            path TEXT PRIMARY KEY NOT NULL,
            parent TEXT NOT NULL,
            collection_id TEXT NOT NULL,
            document_id TEXT NOT NULL,
            data TEXT NOT NULL,
            version INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        ) WITHOUT ROWID
        """,
        "CREATE INDEX documents_parent ON documents(parent, path)",
        "CREATE INDEX documents_collection ON documents(collection_id, path)",
        """
        CREATE TABLE auth_users (
            uid TEXT PRIMARY KEY NOT NULL,
            email TEXT,
            email_lower TEXT UNIQUE,
            password_hash TEXT,
            is_anonymous INTEGER NOT NULL,
            disabled INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE auth_refresh_tokens (
            signin_id TEXT PRIMARY KEY NOT NULL,
            token_hash TEXT UNIQUE NOT NULL,
            uid TEXT NOT NULL REFERENCES auth_users(uid),
            created_at INTEGER NOT NULL,
            last_used_at INTEGER NOT NULL,
            revoked_at INTEGER
        )
        """,
        "CREATE INDEX auth_refresh_tokens_uid ON auth_refresh_tokens(uid)",
        """
        CREATE TABLE auth_id_tokens (
            token_hash TEXT PRIMARY KEY NOT NULL,
            signin_id TEXT NOT NULL REFERENCES auth_refresh_tokens(signin_id),
            uid TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        )
        """,
        "CREATE INDEX auth_id_tokens_expiry ON auth_id_tokens(expires_at)",
        """
        CREATE TABLE auth_failures (
            email_lower TEXT NOT NULL,
            at INTEGER NOT NULL
        )
        """,
        "CREATE INDEX auth_failures_email ON auth_failures(email_lower, at)",
        """
        CREATE TABLE password_resets (
            code_hash TEXT PRIMARY KEY NOT NULL,
            uid TEXT NOT NULL REFERENCES auth_users(uid),
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        )
        """,
        """
        CREATE TABLE outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            recipient TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE push_devices (
            token_hash TEXT PRIMARY KEY NOT NULL,
            installation_hash TEXT UNIQUE NOT NULL,
            created_at INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE crash_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            uid TEXT,
            received_at INTEGER NOT NULL,
            fatal INTEGER NOT NULL,
            exception_type TEXT NOT NULL,
            message TEXT NOT NULL,
            stack_trace TEXT NOT NULL,
            app_version TEXT NOT NULL,
            platform TEXT NOT NULL,
            occurred_at INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE meta (
            key TEXT PRIMARY KEY NOT NULL,
            value TEXT NOT NULL
        )
        """,
    ];

    /// <summary>Steps from version N-1 to N, each applied in one transaction.</summary>
    private static readonly string[][] Steps = [Version1];

    public static void Apply(SqliteConnection connection)
    {
        // A non-deferred transaction takes the write lock before the version is read, so two
        // processes opening the same new file cannot both see version 0 and both create the
        // tables. Leaving the method by an exception disposes the transaction uncommitted, which
        // rolls it back.
        using var transaction = connection.BeginTransaction(deferred: false);
        var current = CurrentVersion(connection, transaction);
        if (current > Version)
        {
            throw new InvalidOperationException(
                $"The database has schema version {current}, newer than this server's {Version}.");
        }
        // Steps[v] leads from version v to v + 1. A new file starts at 0 and runs Steps[0]; a file
        // at version 1 skips the loop.
        for (var v = current; v < Version; v++)
        {
            foreach (var sql in Steps[v]) Database.Execute(connection, transaction, sql);
        }
        // The upsert covers both a meta table just created, which has no row yet, and an existing
        // row with an older version. It comes after the loop because the first step creates meta.
        Database.Execute(connection, transaction,
            "INSERT INTO meta(key, value) VALUES('schema_version', $v) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            ("$v", Version.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        transaction.Commit();
    }

    private static int CurrentVersion(SqliteConnection connection, SqliteTransaction transaction)
    {
        // Querying meta directly would fail on a new file, so its existence is looked up first.
        // The first step creates meta in the same transaction as the other tables, so a file
        // without it has had no step committed.
        var hasMeta = Database.Scalar(connection, transaction,
            "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'meta'") is long n && n > 0;
        if (!hasMeta) return 0;
        var text = Database.Scalar(connection, transaction, "SELECT value FROM meta WHERE key = 'schema_version'") as string;
        // NumberStyles.None accepts digits only, without sign or spaces, matching the invariant
        // text Apply writes.
        return int.TryParse(text, System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var version) ? version : 0;
    }
}
