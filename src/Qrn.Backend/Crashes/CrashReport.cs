namespace Qrn.Backend.Crashes;

/// <summary>What a crash report tells the backend. It never holds log lines, so no token can travel in one.</summary>
public sealed class CrashReport
{
    public required bool Fatal { get; init; }

    public required string ExceptionType { get; init; }

    public required string Message { get; init; }

    public required string StackTrace { get; init; }

    public required string AppVersion { get; init; }

    public required string Platform { get; init; }

    public required long OccurredAt { get; init; }

    public static CrashReport From(Exception exception, bool fatal, string appVersion, string platform, DateTimeOffset occurredAt) => new()
    {
        Fatal = fatal,
        ExceptionType = exception.GetType().FullName ?? exception.GetType().Name,
        Message = exception.Message,
        StackTrace = exception.ToString(),
        AppVersion = appVersion,
        Platform = platform,
        OccurredAt = occurredAt.ToUnixTimeMilliseconds(),
    };
}
