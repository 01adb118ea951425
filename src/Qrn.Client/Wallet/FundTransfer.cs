using Qrn.Engine.Core;
using Qrn.Engine.Threading;
using Qrn.Client.Services.Utilities;

namespace Qrn.Client.Wallet;

/// <summary>
/// The transfer of one transfer dialog, from the transfer button to the success popup: check the amount, put the
/// sign-in token into the web view's cookie, show the checkout page and the confirmation, then call the sale (adding)
/// or the credit (withdrawing). What is charged is the amount the player confirmed, checked again at that moment.
/// Every refusal and failure is shown to the player and leaves the dialog open for another try.
/// </summary>
public sealed class FundTransfer(bool isTransferringOut, WalletServices services, ITransferScreens screens, FrameWaits waits, EngineLog log)
{
    public const string PaymentMethodId = MoneyText.PaymentMethodDescription;
    public const string TokenCookie = "token";
    public const string AddingText = "Adding Funds...";
    public const string WithdrawingText = "Withdrawing Funds...";
    public const float MinimumSaleSeconds = 1.0f;
    public const string AddTitle = "ADD MONEY";
    public const string WithdrawTitle = "How much do you want to withdraw?";
    public const string AddButton = "Add";
    public const string WithdrawButton = "Withdraw";
    public const string FailedTitle = "Transaction Failed";
    public const string CheckAmountTitle = "Check the Amount";
    public const string FailedMessage = "Transaction failed. Please try again.";
    public const string SignInFailedMessage = "Your sign-in could not be confirmed. Please try again.";
    public const string NoBalanceMessage = "Your balance has not arrived yet. Please try again in a moment.";

    private bool _preparingCheckout;

    public bool IsTransferringOut => isTransferringOut;

    public string Title => isTransferringOut ? WithdrawTitle : AddTitle;

    public string TransferButtonText => isTransferringOut ? WithdrawButton : AddButton;

    /// <summary>The amount the transfer button uses; changed by every selection or pad key.</summary>
    public decimal TransferAmount { get; set; }

    /// <summary>The balance in cents; null until the private record arrives, and then nothing can be transferred.</summary>
    public decimal? Balance => TransferRules.Balance(services.Account.PrivateData);

    public bool CanTransfer => Balance is not null;

    public (bool Ok, string Message) Validate(decimal amount) =>
        Balance is { } balance ? TransferRules.ValidateTransferAmount(isTransferringOut, amount, balance) : (false, NoBalanceMessage);

    /// <summary>The transfer button. Done when the checkout page and the confirmation are open, or the refusal shown.</summary>
    public async Task OnClick_Transfer()
    {
        if (_preparingCheckout)
            return;
        var amount = TransferAmount;
        var (ok, message) = Validate(amount);
        if (!ok)
        {
            log.Error(message);
            screens.ShowMessage(CheckAmountTitle, message);
            return;
        }

        _preparingCheckout = true;
        string token;
        try
        {
            // A fresh token of the player signed in now: never a stale one, nor an earlier account's.
            token = await services.Account.RefreshTokenAsync();
        }
        catch (Exception e)
        {
            log.Error("No token for the checkout page: " + e.Message);
            screens.ShowMessage(FailedTitle, SignInFailedMessage);
            return;
        }
        finally
        {
            _preparingCheckout = false;
        }

        if (string.IsNullOrEmpty(token))
        {
            screens.ShowMessage(FailedTitle, SignInFailedMessage);
            return;
        }

        services.Payments.SetCookie(TokenCookie, token);
        // The confirmation waits under the checkout page, which the player meets first.
        screens.OpenConfirmation(isTransferringOut, PaymentMethodId, amount, OnConfirmation);
        screens.OpenCheckout(services.Payments.CheckoutUrl, null);
    }

    /// <summary>The confirmation's answer, with the amount it showed: that amount, and no other, is moved.</summary>
    public void OnConfirmation(bool proceed, string paymentMethodId, decimal confirmedAmount)
    {
        if (!proceed)
            return;
        // The balance may have changed while the popup was up.
        var (ok, message) = Validate(confirmedAmount);
        if (!ok)
        {
            log.Error(message);
            screens.ShowMessage(CheckAmountTitle, message);
            return;
        }
        _ = isTransferringOut ? DoWithdraw(paymentMethodId, confirmedAmount) : DoPurchase(paymentMethodId, confirmedAmount);
    }

    public async Task DoPurchase(string paymentMethodId, decimal amount)
    {
        screens.OpenLoading(AddingText);
        var evidenceId = await Call(() => services.Payments.Sale(paymentMethodId, amount).WithMinimumDuration(MinimumSaleSeconds, waits));
        Finish(outgoing: false, amount, evidenceId);
    }

    public async Task DoWithdraw(string paymentMethodId, decimal amount)
    {
        screens.OpenLoading(WithdrawingText);
        var evidenceId = await Call(() => services.Payments.Credit(paymentMethodId, amount));
        Finish(outgoing: true, amount, evidenceId);
    }

    private async Task<string?> Call(Func<Task<string?>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e)
        {
            log.Error("The transfer failed: " + e.Message);
            return null;
        }
    }

    private void Finish(bool outgoing, decimal amount, string? evidenceId)
    {
        screens.CloseLoading();
        if (string.IsNullOrEmpty(evidenceId))
        {
            log.Error("Transaction Failed");
            screens.ShowMessage(FailedTitle, FailedMessage);
            return;
        }
        screens.OpenSuccess(outgoing, amount, evidenceId, screens.CloseTransferDialog);
    }
}
