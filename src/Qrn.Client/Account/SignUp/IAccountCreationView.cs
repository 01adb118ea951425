using static Qrn.Client.Account.Validation.AccountCreationValidationUtils;

namespace Qrn.Client.Account.SignUp;

/// <summary>What the sign-up form asks of its drawing.</summary>
public interface IAccountCreationView
{
    /// <summary>Puts a name into the user-name field; without raising the field's change (the form checks it itself).</summary>
    void SetUsernameText(string username);

    /// <summary>Puts an address into the e-mail field; without raising the field's change (the form checks it itself).</summary>
    void SetEmailText(string email);

    void ShowEmailErrors(IReadOnlyCollection<EmailValidationError> errors);

    void ShowUsernameErrors(IReadOnlyCollection<UsernameValidationError> errors);

    /// <summary>Both password checklists show the same failures.</summary>
    void ShowPasswordErrors(IReadOnlyCollection<PasswordValidationError> errors);

    void SetCreateInteractable(bool interactable);

    void PlayMenuClick();

    /// <summary>Closes the popup; its result callback then reports.</summary>
    void Close();
}
