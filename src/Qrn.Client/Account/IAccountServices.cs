namespace Qrn.Client.Account;

/// <summary>What the account screens ask of sign-in, the user records and the game service.</summary>
public interface IAccountServices
{
    /// <summary>The player has an e-mail account.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The e-mail address of the signed-in account; null for an anonymous player.</summary>
    string? Email { get; }

    /// <summary>The player's current user name; null while the public record has not arrived.</summary>
    string? Username { get; }

    /// <summary>Raised after every change of the current user (sign-in, sign-up, logout, a late start-up sign-in).</summary>
    event Action? UserChanged;

    /// <summary>True for an offensive name, false for an acceptable one, null without an answer.</summary>
    Task<bool?> CheckUsernameNaughty(string username);

    /// <summary>Links the e-mail to the current player: 0 on success, else the service's code (8: address in use).</summary>
    Task<int> DoEmailSignup(string email, string password);

    /// <summary>True when the service took the name.</summary>
    Task<bool> UpdateUsername(string username);

    /// <summary>Null on success, else the name of the service's error code or the error's message.</summary>
    Task<string?> DoEmailSignin(string email, string password);

    /// <summary>Asks for the reset mail and shows the outcome (the sent dialog on success, a notice otherwise).</summary>
    Task SendResetPasswordEmail(string email);

    /// <summary>Signs out and in again as a new anonymous player; a failed anonymous sign-in is raised.</summary>
    Task DoLogout();
}
