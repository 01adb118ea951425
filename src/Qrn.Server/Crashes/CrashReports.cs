/*
 * Validates crash reports, stores them under a quota for the whole server and reads the latest
 * back. CrashReport.Read turns the JSON body into a typed report, StoreAsync adds the uid and the
 * time of receipt, and Latest returns both as StoredCrashReport.
 */
using System.Text.Json;
using Qrn.Server.Http;
using Qrn.Server.Storage;

namespace Qrn.Server.Crashes;

/// <summary>
/// OccurredAt is the client's own value and is kept as sent, while ReceivedAt in StoredCrashReport
/// comes from the server's clock.
/// </summary>
public sealed record CrashReport(
    bool Fatal, string ExceptionType, string Message, string StackTrace, string AppVersion, string Platform, long OccurredAt)
{
    /// <summary>Reads the crash report object; every member is required with its kind.</summary>
    public static CrashReport Read(JsonElement body)
    {
        // The body must be a JSON object, since TryGetProperty throws on other kinds. Strings such
        // as "true" are refused.
        if (!body.TryGetProperty("fatal", out var fatal) || fatal.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new MalformedRequestException("The member \"fatal\" is missing or not a boolean.");
        }
        // The kind is tested first because TryGetInt64 throws on anything but a number. For a
        // number such as 1.5, or one too large for 64 bits, it returns false.
        if (!body.TryGetProperty("occurredAt", out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetInt64(out var occurredAt))
        {
            throw new MalformedRequestException("The member \"occurredAt\" is missing or not a whole number.");
        }
        return new CrashReport(fatal.GetBoolean(), body.RequiredString("exceptionType"), body.RequiredString("message"),
            body.RequiredString("stackTrace"), body.RequiredString("appVersion"), body.RequiredString("platform"), occurredAt);
    }
}

/// <summary>
/// Uid is null when the report came without a valid sign-in.
/// </summary>
public sealed record StoredCrashReport(long Id, string? Uid, long ReceivedAt, CrashReport Report);

/// <summary>Crash reports in the server-only table, at most <see cref="PerMinute"/> stored per minute.</summary>
public sealed class CrashReports(Database database, TimeProvider clock)
{
    public const int PerMinute = 60;

    /// <summary>Stores a report; false when the minute's quota is used up (nothing is stored).</summary>
    public Task<bool> StoreAsync(CrashReport report, string? uid) =>
        database.WriteAsync((c, t) =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // Counts a sliding window over all users, in the transaction that also inserts. With
            // 60 reports in the last 60 seconds the next is refused, until the oldest is a full 60
            // 000 ms old. Refused reports leave no row and so do not extend the wait.
            if (Database.Scalar(c, t, "SELECT count(*) FROM crash_reports WHERE received_at > $since",
                    ("$since", now - 60_000)) is long recent && recent >= PerMinute)
            {
                return false;
            }
            Database.Execute(c, t,
                """
                INSERT INTO crash_reports(uid, received_at, fatal, exception_type, message, stack_trace, app_version, platform, occurred_at)
                VALUES($uid, $now, $fatal, $type, $message, $stack, $version, $platform, $at)
                """,
                ("$uid", uid), ("$now", now), ("$fatal", report.Fatal ? 1 : 0), ("$type", report.ExceptionType),
                ("$message", report.Message), ("$stack", report.StackTrace), ("$version", report.AppVersion),
                ("$platform", report.Platform), ("$at", report.OccurredAt));
            return true;
        });

    /// <summary>The latest reports, newest first.</summary>
    public IReadOnlyList<StoredCrashReport> Latest(int count) =>
        database.Read(c =>
        {
            // The clamp matters below zero too: SQLite takes a negative LIMIT as no limit, whereas
            // -5 becomes 0 here and gives an empty list.
            using var command = Database.Command(c, null,
                """
                SELECT id, uid, received_at, fatal, exception_type, message, stack_trace, app_version, platform, occurred_at
                FROM crash_reports ORDER BY id DESC LIMIT $n
                """, ("$n", Math.Clamp(count, 0, 1000)));
            using var reader = command.ExecuteReader();
            var reports = new List<StoredCrashReport>();
            while (reader.Read())
            {
                // Columns are read by position, so the order of the SELECT list and these indexes
                // must change together. Only uid is checked for null.
                reports.Add(new StoredCrashReport(reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2),
                    new CrashReport(reader.GetInt64(3) != 0, reader.GetString(4), reader.GetString(5), reader.GetString(6),
                        reader.GetString(7), reader.GetString(8), reader.GetInt64(9))));
            }
            return reports;
        });
}
