using Qrn.Client.Account;

namespace Qrn.Client.Wallet;

/// <summary>What the wallet dialog asks of the screens.</summary>
public interface IWalletScreens
{
    /// <summary>Shows the logged-in group (balance, transfers, transactions) or the logged-out one.</summary>
    void ShowLoggedIn(bool loggedIn);

    /// <summary>Opens the quick transfer dialog for a direction.</summary>
    void OpenQuickTransfer(bool isTransferringOut);

    void ShowMessage(string title, string message);
}

/// <summary>
/// The wallet dialog's decisions: which group a player sees, and what the create-account, add and withdraw
/// buttons lead to. A player without an account is sent to the account dialogs first and comes back to the
/// transfer only once logged in.
/// </summary>
public sealed class WalletManager(IWalletAccount account, Func<IAccountDialogs?> accountDialogs, IWalletScreens screens)
{
    public const string CreateAccountMessage = "Create an account to add or withdraw money.";
    public const string AccountsUnavailableTitle = "Wallet";
    public const string AccountsUnavailableMessage = "Accounts cannot be opened right now. Please try again later.";

    public bool IsLoggedIn => account.IsLoggedIn;

    public void RefreshLoggedInStatus() => screens.ShowLoggedIn(account.IsLoggedIn);

    public void OnClick_CreateAccount()
    {
        if (Dialogs() is not { } dialogs)
            return;
        dialogs.OpenCreateAccountPrompt(CreateAccountMessage, _ => RefreshLoggedInStatus());
    }

    public void OnClick_AddMoney() => OpenTransfer(isTransferringOut: false);

    public void OnClick_WithdrawMoney() => OpenTransfer(isTransferringOut: true);

    private void OpenTransfer(bool isTransferringOut)
    {
        if (account.IsLoggedIn)
        {
            screens.OpenQuickTransfer(isTransferringOut);
            return;
        }
        if (Dialogs() is not { } dialogs)
            return;
        dialogs.OpenLogin("", loggedIn =>
        {
            // A login popup closed without logging in drops the transfer.
            RefreshLoggedInStatus();
            if (loggedIn && account.IsLoggedIn)
                screens.OpenQuickTransfer(isTransferringOut);
        });
    }

    private IAccountDialogs? Dialogs()
    {
        if (accountDialogs() is { } dialogs)
            return dialogs;
        screens.ShowMessage(AccountsUnavailableTitle, AccountsUnavailableMessage);
        return null;
    }
}
