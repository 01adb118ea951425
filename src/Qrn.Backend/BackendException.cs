namespace Qrn.Backend;

/// <summary>What went wrong with a backend call, in the terms callers branch on.</summary>
public enum BackendErrorKind
{
    /// <summary>The server could not be reached, or did not answer within the call's time-out.</summary>
    Unavailable,
    PermissionDenied,
    InvalidArgument,
    Unauthenticated,
    NotFound,
    /// <summary>The server answered, but not in a form this library understands.</summary>
    Internal,
}

/// <summary>
/// A failed backend call. Messages never carry a token, password or request body, so they are safe to log.
/// </summary>
public class BackendException : Exception
{
    public BackendException(BackendErrorKind kind, string message, Exception? inner = null)
        : base(message, inner)
    {
        Kind = kind;
    }

    public BackendErrorKind Kind { get; }
}
