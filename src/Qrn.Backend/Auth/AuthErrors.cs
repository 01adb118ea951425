namespace Qrn.Backend.Auth;

/// <summary>The numeric error codes of the authentication service. 0 and 1 are never sent by the server.</summary>
public static class AuthErrorCodes
{
    public const int Success = 0;
    public const int Unknown = 1;
    public const int InvalidEmail = 2;
    public const int WeakPassword = 3;
    public const int InvalidCredential = 4;
    public const int CredentialAlreadyLinked = 5;
    public const int TooManyAttempts = 6;
    public const int UserDisabled = 7;
    public const int EmailAlreadyInUse = 8;
    public const int InvalidToken = 9;
    public const int InvalidArgument = 10;

    public static string NameOf(int code) => code switch
    {
        Success => "Success",
        InvalidEmail => "InvalidEmail",
        WeakPassword => "WeakPassword",
        InvalidCredential => "InvalidCredential",
        CredentialAlreadyLinked => "CredentialAlreadyLinked",
        TooManyAttempts => "TooManyAttempts",
        UserDisabled => "UserDisabled",
        EmailAlreadyInUse => "EmailAlreadyInUse",
        InvalidToken => "InvalidToken",
        InvalidArgument => "InvalidArgument",
        _ => "Unknown",
    };
}

/// <summary>A refusal by the authentication service, with its numeric code and the code's name.</summary>
public sealed class AuthException : BackendException
{
    public AuthException(int code, string codeName, string message)
        : base(code == AuthErrorCodes.InvalidToken ? BackendErrorKind.Unauthenticated : BackendErrorKind.InvalidArgument, message)
    {
        Code = code;
        CodeName = codeName;
    }

    public int Code { get; }

    public string CodeName { get; }

    /// <summary>The sign-in is over (revoked, expired or the user disabled), not merely refused this once.</summary>
    internal bool EndsSession => Code is AuthErrorCodes.InvalidToken or AuthErrorCodes.UserDisabled;
}
