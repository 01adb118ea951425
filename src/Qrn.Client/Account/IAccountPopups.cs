namespace Qrn.Client.Account;

/// <summary>The shared popups the account screens show while they wait and when something failed.</summary>
public interface IAccountPopups
{
    void OpenLoading(string text);

    void CloseLoading();

    void ShowMessage(string message, string title, string buttonText);
}
