namespace Qrn.Client.Services.Popups;

/// <summary>The short toast of the current scene.</summary>
public interface IToast
{
    void Display(string message);
}

/// <summary>The dialog that tells the player a password-reset e-mail is on its way.</summary>
public interface IEmailSentDialog
{
    void Open(string email, Action resend);
}

/// <summary>
/// The popups of the connectivity monitor. The "No Network Connection" popup is a dialog type of its own, so no
/// other message can take it over or close it in passing.
/// </summary>
public interface IConnectionPopups
{
    bool IsNoNetworkPopupOpen { get; }

    void ShowNoNetworkPopup(string message, string title, string buttonText, Action onButton);

    void OpenLoadingPopup(string text);

    void CloseLoadingPopup();
}
