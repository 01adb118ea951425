namespace Qrn.Client.Account;

/// <summary>
/// The account dialogs other screens open when an action needs an e-mail account. A result callback is called
/// when the dialog closes; callers go on only when it reports true and the player is signed in.
/// </summary>
public interface IAccountDialogs
{
    /// <summary>Asks a player without an account to create one or log in; an empty message hides the text.
    /// Cancelling calls nothing.</summary>
    void OpenCreateAccountPrompt(string message, Action<bool> onResult);

    /// <summary>The sign-up form, the e-mail field filled with <paramref name="email"/>.</summary>
    void OpenSignUp(string email, Action<bool>? onResult);

    /// <summary>The login form, the e-mail field filled with <paramref name="email"/>.</summary>
    void OpenLogin(string email, Action<bool>? onResult);
}
