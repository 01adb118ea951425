namespace Qrn.Client.Account.Login;

/// <summary>What the login form asks of its drawing.</summary>
public interface IAccountLoginView
{
    /// <summary>Puts an address into the e-mail field without raising the field's change.</summary>
    void SetEmailText(string email);

    /// <summary>The error line under the fields; empty hides it.</summary>
    void SetError(string text);

    void SetLoginInteractable(bool interactable);

    void PlayMenuClick();

    /// <summary>Closes the popup; its result callback then reports.</summary>
    void Close();
}
