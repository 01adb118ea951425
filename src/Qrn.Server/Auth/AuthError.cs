namespace Qrn.Server.Auth;

/// <summary>Sign-in error codes as the client sees them (0 and 1 are the client's own).</summary>
public enum AuthError
{
    InvalidEmail = 2,
    WeakPassword = 3,
    InvalidCredential = 4,
    CredentialAlreadyLinked = 5,
    TooManyAttempts = 6,
    UserDisabled = 7,
    EmailAlreadyInUse = 8,
    InvalidToken = 9,
    InvalidArgument = 10,
}

public sealed class AuthException(AuthError error, string message) : Exception(message)
{
    public AuthError Error { get; } = error;
}

/// <summary>The user behind a verified ID token.</summary>
public sealed record AuthenticatedUser(string Uid, bool IsAnonymous, string SignInId);

public sealed record AccountInfo(string Uid, bool IsAnonymous, string? Email);

public sealed record SignInResult(AccountInfo Account, string IdToken, long IdTokenExpiresAt, string RefreshToken);
