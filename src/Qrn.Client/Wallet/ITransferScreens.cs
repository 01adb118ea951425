namespace Qrn.Client.Wallet;

/// <summary>What a transfer asks of the screens: the checkout page, the confirmation, the wait and the outcome.</summary>
public interface ITransferScreens
{
    /// <summary>Opens the checkout page in the web view; <paramref name="onClosed"/> runs when it closes.</summary>
    void OpenCheckout(string url, Action? onClosed);

    /// <summary>Asks to confirm the amount; the callback gets the answer, the payment method id and the amount shown.</summary>
    void OpenConfirmation(bool isTransferringOut, string paymentMethodId, decimal amount, Action<bool, string, decimal> onAnswer);

    void OpenLoading(string text);

    void CloseLoading();

    /// <summary>The success popup; <paramref name="onClosed"/> runs when the player closes it.</summary>
    void OpenSuccess(bool isTransferringOut, decimal amount, string evidenceId, Action onClosed);

    /// <summary>A message the player must read; the transfer dialog stays open under it.</summary>
    void ShowMessage(string title, string message);

    /// <summary>Closes the transfer dialog this transfer was started from.</summary>
    void CloseTransferDialog();
}
