/*
 * Holds the fixed texts of the account forms and picks the one for a failed request. Sign-up
 * failures arrive as numeric codes and are mapped directly. Sign-in failures arrive as text,
 * either the name of a service code or an exception's message, so they are recognised by comparing
 * that text with the names the codes have.
 */
using Qrn.Backend.Auth;

namespace Qrn.Client.Account;

/// <summary>The texts the account screens show.</summary>
public static class AccountMessages
{
    /// <summary>
    /// Written to the log by both forms when they are opened for a player who already has an
    /// account; they do not put it on screen.
    /// </summary>
    public const string AlreadyLoggedIn = "User is already logged in! Closing popup";
    public const string CreatingAccount = "Creating Account...";
    public const string LoggingIn = "Logging In...";
    public const string LoggingOut = "Logging Out...";
    public const string SendingEmail = "Sending Email...";
    public const string ErrorTitle = "Error";
    public const string OkButton = "Ok";
    public const string CreationFailed = "An error occurred while creating your account. Please try again.";
    /// <summary>
    /// Used when the sign-up succeeded and only the name update failed. The form stays open, and
    /// the next press skips the sign-up and retries the name.
    /// </summary>
    public const string UsernameNotSet = "Your account was created, but your user name could not be saved. Press CREATE ACCOUNT to try again.";
    public const string InvalidEmail = "Please enter a valid email address";
    public const string WeakPassword = "The service did not accept this password. Please choose another one.";
    public const string TryAgainLater = "Too many attempts. Please try again later.";
    public const string LoginFailed = "We couldn't find an account with that email and password.\nPlease try again";
    public const string NoConnection = "We couldn't reach the server. Please check your connection and try again.";
    public const string NotValidEmail = "Not valid email";
    public const string LogoutFailed = "We couldn't sign you out. Please check your connection and try again.";
    public const string GuestNotStarted = "You are logged out, but the server could not be reached to start a guest game. It starts as soon as the connection is back.";

    /// <summary>What the sign-up form says for a refusal other than an address in use.</summary>
    public static string ForSignupFailure(int code) => code switch
    {
        AuthErrorCodes.InvalidEmail => InvalidEmail,
        AuthErrorCodes.WeakPassword => WeakPassword,
        AuthErrorCodes.TooManyAttempts => TryAgainLater,
        _ => CreationFailed,
    };

    /// <summary>What the login form says for a failed sign-in: the service's refusal by its code name, or the
    /// message of an error that never reached the service.</summary>
    public static string ForSigninFailure(string failure) => failure switch
    {
        _ when failure == AuthErrorCodes.NameOf(AuthErrorCodes.TooManyAttempts) => TryAgainLater,
        _ when IsServiceRefusal(failure) => LoginFailed,
        _ => NoConnection,
    };

    /// <summary>
    /// Compares the text exactly, case included, with the name of each code in the range. An
    /// exception message equal to none of them gives false, which the login form shows as
    /// NoConnection.
    /// </summary>
    private static bool IsServiceRefusal(string failure)
    {
        // Both ends are included. The name of a code outside this range would be taken for a
        // connection failure, so the bounds must follow any change to the codes.
        for (var code = AuthErrorCodes.InvalidEmail; code <= AuthErrorCodes.InvalidArgument; code++)
        {
            if (failure == AuthErrorCodes.NameOf(code))
                return true;
        }
        return false;
    }
}
