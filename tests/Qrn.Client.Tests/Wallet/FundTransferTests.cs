/*
 * Checks moving money in and out of a wallet through FundTransfer, with fakes for the payment
 * service, the account and the screens. Pressing the button checks the amount, fetches a token,
 * sets it as a cookie and opens the confirmation; only the answer to that leads to a payment call.
 * Other tests start DoPurchase or DoWithdraw directly to follow the wait, the result and the
 * failures. The screens record each step as a line of text in order, so comparing the list also
 * proves the order and that nothing else was shown.
 */
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Wallet;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Wallet;

public sealed class FundTransferTests
{
    private readonly GameLoop _loop = new();
    private readonly FakePayments _payments = new();
    private readonly FakeWalletAccount _account = new();
    private readonly RecordingTransferScreens _screens = new();

    /// <summary>
    /// True withdraws and false adds. The transfer holds the same fakes as the test, so a change
    /// made to them after this call still reaches it.
    /// </summary>
    private FundTransfer Transfer(bool isTransferringOut, decimal amount) =>
        new(isTransferringOut, WalletFixtures.Services(_payments, _account), _screens, _loop.Engine.Waits, _loop.Log) { TransferAmount = amount };

    /// <summary>
    /// Returns when the click handler has finished, which leaves the confirmation open; a test
    /// answers it through _screens.Answer.
    /// </summary>
    private void Press(FundTransfer transfer) => _loop.RunToEnd(_loop.Start(transfer.OnClick_Transfer));

    /// <summary>
    /// Attributes cannot hold decimals, so amounts are passed as double and cast in the test.
    /// </summary>
    [Theory]
    [InlineData(false, 25, "confirm in VISA Ending in 1234 25")]
    [InlineData(true, 5, "confirm out VISA Ending in 1234 5")]
    [InlineData(true, 50, "confirm out VISA Ending in 1234 50")]   // the whole balance
    public void A_valid_amount_sets_the_token_cookie_and_opens_the_checkout_page_over_the_confirmation(bool isTransferringOut, double amount, string confirmation)
    {
        Press(Transfer(isTransferringOut, (decimal)amount));
        Assert.Equal([confirmation, "checkout " + _payments.CheckoutUrl], _screens.Shown);
        Assert.Equal([("token", "id-token")], _payments.Cookies);
        Assert.Equal(1, _account.TokenRequests);
        // No money moves before the confirmation is answered.
        Assert.Empty(_payments.Calls);
    }

    /// <summary>
    /// The rows are just under the minimum of 5, above the balance of 50, and zero when adding.
    /// </summary>
    [Theory]
    [InlineData(true, 4.99, "Transfer amount is too low. value: 4.99, minValue: 5")]
    [InlineData(true, 100.01, TransferRules.NotEnoughFundsMessage)]
    [InlineData(false, 0, TransferRules.ZeroOrNegativeMessage)]
    public void A_refused_amount_is_shown_and_nothing_else_happens(bool isTransferringOut, double amount, string message)
    {
        Press(Transfer(isTransferringOut, (decimal)amount));
        Assert.Equal(["message " + FundTransfer.CheckAmountTitle + ": " + message], _screens.Shown);
        Assert.Empty(_payments.Cookies);
        Assert.True(_loop.Logged(LogLevel.Error, message));
    }

    /// <summary>
    /// Without a record there is no balance to check against, so even adding funds is refused, and
    /// a press still explains why.
    /// </summary>
    [Fact]
    public void Without_the_private_record_nothing_can_be_transferred()
    {
        _account.PrivateData = null;
        var transfer = Transfer(false, 25m);
        Assert.False(transfer.CanTransfer);
        Press(transfer);
        Assert.Equal(["message " + FundTransfer.CheckAmountTitle + ": " + FundTransfer.NoBalanceMessage], _screens.Shown);
    }

    [Fact]
    public void A_token_that_cannot_be_had_is_shown_and_no_page_opens()
    {
        _account.TokenFailure = new InvalidOperationException("offline");
        Press(Transfer(false, 25m));
        // This is the only entry, so the token is fetched before the confirmation is opened.
        Assert.Equal(["message " + FundTransfer.FailedTitle + ": " + FundTransfer.SignInFailedMessage], _screens.Shown);
        Assert.Empty(_payments.Cookies);
    }

    [Fact]
    public void The_amount_confirmed_is_the_amount_charged_even_when_the_selection_changed_meanwhile()
    {
        var transfer = Transfer(false, 25m);
        Press(transfer);
        transfer.TransferAmount = 100m;           // the player picks another preset while the popup is up
        // The answer carries its own payment method and amount, and these are what the call must
        // use: 25, not the 100 now selected.
        _screens.Answer!(true, "Updated Payment Method", 25m);
        Assert.Equal([("sale", "Updated Payment Method", 25m)], _payments.Calls);
    }

    [Fact]
    public void Cancelling_moves_nothing()
    {
        Press(Transfer(true, 10m));
        _screens.Answer!(false, FundTransfer.PaymentMethodId, 10m);
        Assert.Empty(_payments.Calls);
    }

    /// <summary>
    /// The balance is checked twice. 40 passes against 50 at the press, then the balance falls to
    /// 30 while the confirmation is open, and the second check must stop it.
    /// </summary>
    [Fact]
    public void A_confirmation_the_balance_no_longer_covers_is_refused_before_any_call()
    {
        Press(Transfer(true, 40m));
        _account.PrivateData = new UserPrivateData { Dollars = 30 };
        _screens.Answer!(true, FundTransfer.PaymentMethodId, 40m);
        Assert.Empty(_payments.Calls);
        Assert.Equal("message " + FundTransfer.CheckAmountTitle + ": " + TransferRules.NotEnoughFundsMessage, _screens.Shown[^1]);
    }

    [Fact]
    public void Adding_waits_at_least_a_second_then_shows_success_and_closing_it_closes_the_dialog()
    {
        var transfer = Transfer(false, 25m);
        var purchase = _loop.Start(() => transfer.DoPurchase("VISA Ending in 1234", 25m));
        // The reply arrives at once, so whatever wait remains is the minimum display time and not
        // the payment call.
        _payments.Reply.SetResult("WP-EVIDENCE");
        _loop.Seconds(0.9);
        Assert.False(purchase.IsCompleted);
        Assert.Equal(["loading Adding Funds..."], _screens.Shown);
        // Ten frames after 0.9 s reach just past one second, so a noticeably longer wait would
        // fail here.
        _loop.RunToEnd(purchase, maxFrames: 10);
        Assert.Equal(["loading Adding Funds...", "loading closed", "success in 25 WP-EVIDENCE"], _screens.Shown);
        // The dialog closes only when the success screen is closed, not when the payment succeeds.
        _screens.SuccessClosed!();
        Assert.Equal("dialog closed", _screens.Shown[^1]);
    }

    [Fact]
    public void Withdrawing_is_not_padded()
    {
        var transfer = Transfer(true, 10m);
        // With the reply ready beforehand, a delay could only come from the transfer itself; five
        // frames leave no room for the one-second wait used when adding.
        _payments.Reply.SetResult("WP-OUT");
        var start = _loop.Time;
        _loop.RunToEnd(_loop.Start(() => transfer.DoWithdraw("VISA Ending in 1234", 10m)), maxFrames: 5);
        Assert.True(_loop.Time - start < 0.5);
        Assert.Equal([("credit", "VISA Ending in 1234", 10m)], _payments.Calls);
        Assert.Equal(["loading Withdrawing Funds...", "loading closed", "success out 10 WP-OUT"], _screens.Shown);
    }

    /// <summary>
    /// A null and an empty reply both count as failure, since a success carries a non-empty
    /// identifier.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_failed_call_closes_the_wait_shows_the_failure_and_keeps_the_dialog(string? reply)
    {
        var transfer = Transfer(true, 10m);
        _payments.Reply.SetResult(reply);
        _loop.RunToEnd(_loop.Start(() => transfer.DoWithdraw("VISA Ending in 1234", 10m)));
        // The exact list also shows that the dialog stays open, because no "dialog closed" entry
        // follows the message.
        Assert.Equal(["loading Withdrawing Funds...", "loading closed", "message " + FundTransfer.FailedTitle + ": " + FundTransfer.FailedMessage], _screens.Shown);
        Assert.True(_loop.Logged(LogLevel.Error, "Transaction Failed"));
    }

    [Fact]
    public void A_call_that_throws_is_a_failure_too()
    {
        var transfer = Transfer(false, 10m);
        // The exception must be caught inside the transfer and end in the same message as an empty
        // reply.
        _payments.Reply.SetException(new HttpRequestException("reset"));
        _loop.RunToEnd(_loop.Start(() => transfer.DoPurchase("VISA Ending in 1234", 10m)));
        Assert.Equal("message " + FundTransfer.FailedTitle + ": " + FundTransfer.FailedMessage, _screens.Shown[^1]);
    }
}
