/*
 * Drives the wallet's dialogs and balance displays through a headless shell loop, with fake
 * payments and a fake account behind them. The constructor puts the services into a static holder
 * that the dialogs use, and Dispose empties it again. Tests open a dialog on the main thread,
 * initialize it with a direction, click its buttons and step frames or seconds before looking at
 * the result. From there they follow a transfer from the preset or pad entry through confirmation
 * and checkout page to the success popup.
 */
using Qrn.Client.Services.Events;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Client.Wallet;
using Qrn.Client.Wallet.View;
using Qrn.Engine.Core;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Wallet;

/// <summary>The wallet's dialogs on the dialog framework, headless, with the services of a test.</summary>
[Collection(ShellCollection.Name)]
public sealed class WalletDialogsTests : IDisposable
{
    private readonly ShellLoop _loop = new();
    private readonly FakePayments _payments = new();
    /// <summary>
    /// These three balances return in the expected texts below: 40.10 decides which presets are
    /// offered, and all three appear in the header displays.
    /// </summary>
    private readonly FakeWalletAccount _account = new() { PrivateData = new UserPrivateData { Dollars = 40.10, SaltCrystals = 12345, Salt = 1000 } };
    private readonly RecordingAccountDialogs _dialogs = new();
    private readonly WalletServices _services;

    public WalletDialogsTests()
    {
        _services = WalletFixtures.Services(_payments, _account, _dialogs);
        // Set before the managers start and before any dialog opens, so no dialog can come up
        // without services.
        WalletScreens.Services = _services;
        _loop.StartManagers();
    }

    /// <summary>
    /// The holder is static and would otherwise carry this test's fakes into the next one.
    /// </summary>
    public void Dispose() => WalletScreens.Services = null;

    private static UIManager Manager => UIManager.Instance!;

    private T Open<T>() where T : DialogBase => _loop.Main(() => Manager.OpenDialog<T>())!;

    /// <summary>
    /// A missing button fails here with a clear assertion. The two frames afterwards give the work
    /// started by the click time to finish before the caller checks it.
    /// </summary>
    private void Click(Button? button)
    {
        Assert.NotNull(button);
        _loop.Main(button!.SimulateClick);
        _loop.Frames(2);
    }

    /// <summary>
    /// Initialize must follow opening, since it sets the direction that titles and presets depend
    /// on. The second of loop time lets the dialog settle before a test reads it.
    /// </summary>
    private QuickTransferFundsDialog Quick(bool isTransferringOut)
    {
        var dialog = Open<QuickTransferFundsDialog>();
        _loop.Main(() => dialog.Initialize(isTransferringOut));
        _loop.Seconds(1);
        return dialog;
    }

    [Fact]
    public void The_wallet_shows_one_group_and_follows_a_login()
    {
        _account.IsLoggedIn = false;
        var wallet = Open<WalletDialog>();
        Assert.True(wallet.ShowsLoggedOutGroup);
        Assert.False(wallet.ShowsLoggedInGroup);

        _account.IsLoggedIn = true;
        // The flag is changed before the event goes out, so that the account already reads as
        // logged in when the wallet reacts.
        _loop.Main(() => _loop.Engine.Bus.Publish(new PlayerLoginEvent()));
        Assert.True(wallet.ShowsLoggedInGroup);
        Assert.False(wallet.ShowsLoggedOutGroup);
    }

    [Fact]
    public void Reopening_the_wallet_does_not_wire_its_buttons_twice()
    {
        var wallet = Open<WalletDialog>();
        Open<WalletDialog>();
        Click(wallet.AddMoneyButton);
        Assert.NotNull(Manager.GetDialog<QuickTransferFundsDialog>());
        // Counts the handlers on the button: wiring again on the second open would leave two, and
        // one click would then act twice.
        Assert.Equal(1, wallet.AddMoneyButton!.Clicked.Count);
    }

    [Fact]
    public void Win_money_opens_its_panel_and_plays_the_menu_click()
    {
        var wallet = Open<WalletDialog>();
        Click(wallet.WinMoneyButton);
        Assert.NotNull(Manager.GetDialog<WinMoneyPanelDialog>());
        Assert.True(_loop.Logged(LogLevel.Info, "Play UI menu click sound"));
    }

    [Fact]
    public void Withdrawing_40_10_offers_the_presets_it_covers_and_all_of_it()
    {
        var dialog = Quick(isTransferringOut: true);
        Assert.Equal(FundTransfer.WithdrawTitle, dialog.TitleText);
        Assert.Equal(FundTransfer.WithdrawButton, dialog.TransferButtonText);
        // 40.10 covers 5, 10 and 20 but not 50 or 100, and "ALL" appears because the balance is
        // below 100. Hidden presets keep their button and are only inactive, hence the filter.
        Assert.Equal(["$5", "$10", "$20", "ALL"], dialog.ChoiceButtons.Where(b => b.GameObject.ActiveSelf).Select(b => b.Caption));
        Assert.True(dialog.ChoiceButtons[0].IsSelected);
        Assert.Equal(5m, dialog.TransferAmount);

        // "ALL" is the last button, and choosing it must also clear the mark on the first.
        Click(dialog.ChoiceButtons[^1].Button);
        Assert.True(dialog.ChoiceButtons[^1].IsSelected);
        Assert.False(dialog.ChoiceButtons[0].IsSelected);
        Assert.Equal(40.10m, dialog.TransferAmount);
        Assert.True(TransferRules.ValidateTransferAmount(true, dialog.TransferAmount, 40.10m).Ok);
    }

    [Fact]
    public void Adding_hides_all_and_shows_every_positive_preset()
    {
        var dialog = Quick(isTransferringOut: false);
        Assert.Equal(FundTransfer.AddTitle, dialog.TitleText);
        Assert.Equal(["$5", "$10", "$20", "$50", "$100"], dialog.ChoiceButtons.Where(b => b.GameObject.ActiveSelf).Select(b => b.Caption));
    }

    [Fact]
    public void The_transfer_button_waits_for_the_balance()
    {
        _account.PrivateData = null;
        var dialog = Quick(isTransferringOut: false);
        Assert.False(dialog.TransferButton!.Interactable);
        _account.PrivateData = new UserPrivateData { Dollars = 0 };
        // No event is published here, so the dialog has to notice the new record by itself within
        // one frame. A balance of zero is enough to enable adding; only a missing record blocks
        // it.
        _loop.Frames(1);
        Assert.True(dialog.TransferButton.Interactable);
    }

    [Fact]
    public void The_transfer_opens_the_checkout_page_above_the_confirmation_with_the_token_cookie()
    {
        var dialog = Quick(isTransferringOut: false);
        Click(dialog.TransferButton);
        // Extra frames because the token is fetched asynchronously before the cookie is set and
        // the page opens.
        _loop.Frames(2);
        var webView = Manager.GetDialog<WebViewDialog>();
        var confirmation = Manager.GetDialog<TransferFundsConfirmationPopup>();
        Assert.NotNull(webView);
        Assert.NotNull(confirmation);
        // A higher sibling index is drawn later and so lies on top; the other way round, the
        // confirmation would cover the page the player has to use.
        Assert.True(webView!.GameObject.SiblingIndex > confirmation!.GameObject.SiblingIndex, "the checkout page is on top");
        Assert.Equal("Add $5.00 to your account?", confirmation.Prompt);
        Assert.Equal(MoneyText.PaymentMethodDescription, confirmation.PaymentMethodText);
        Assert.Equal([("token", "id-token")], _payments.Cookies);
    }

    [Fact]
    public void A_refused_withdrawal_is_shown_and_the_dialog_stays_open()
    {
        _account.PrivateData = new UserPrivateData { Dollars = 3 };
        var dialog = Quick(isTransferringOut: true);
        Click(dialog.TransferButton);
        // Only "ALL" is left, and 3 dollars are below the withdrawal minimum.
        Assert.Equal("Transfer amount is too low. value: 3, minValue: 5", Manager.GetDialog<MessagePopup>()?.Message);
        // The refusal comes before anything is opened for payment, and the player can still choose
        // another amount.
        Assert.Null(Manager.GetDialog<WebViewDialog>());
        Assert.Same(dialog, Manager.GetDialog<QuickTransferFundsDialog>());
    }

    [Fact]
    public void Other_amount_opens_the_pad_for_the_same_direction()
    {
        var dialog = Quick(isTransferringOut: true);
        Click(dialog.OtherAmountButton);
        _loop.Seconds(1);
        var pad = Manager.GetDialog<TransferFundsDialog>();
        Assert.NotNull(pad);
        Assert.True(pad!.IsTransferringOut);
        // The pad replaces the quick dialog instead of stacking on it, and it carries the
        // direction over.
        Assert.Null(Manager.GetDialog<QuickTransferFundsDialog>());
    }

    /// <summary>
    /// 40.11 is one cent above the balance and fails, while 40.10 passes. 04.99 falls below the
    /// withdrawal minimum of 5, and no keys at all leave "0", which is refused for adding too.
    /// </summary>
    [Theory]
    [InlineData(true, "04.99", "$04.99", false)]   // the period key needs two characters before it
    [InlineData(true, "5", "$5", true)]
    [InlineData(true, "40.10", "$40.10", true)]
    [InlineData(true, "40.11", "$40.11", false)]
    [InlineData(false, "12.3", "$12.3", true)]
    [InlineData(false, "", "$0", false)]
    public void The_pad_shows_the_amount_as_typed_in_the_colour_of_its_check(bool isTransferringOut, string keys, string shown, bool valid)
    {
        var dialog = Open<TransferFundsDialog>();
        _loop.Main(() => dialog.Initialize(isTransferringOut));
        var pad = dialog.NumPad!;
        // A digit character minus '0' gives the index into the number buttons, so the keys may
        // hold only digits and the period.
        foreach (var key in keys)
            Click(key == '.' ? pad.PeriodButton : pad.NumberButtons[key - '0']);
        Assert.Equal(shown, dialog.AmountText);
        Assert.Equal(valid, dialog.AmountShownValid);
    }

    [Fact]
    public void The_confirmation_reports_the_payment_method_changed_on_the_checkout_page()
    {
        var answers = new List<(bool, string, decimal)>();
        var popup = Open<TransferFundsConfirmationPopup>();
        _loop.Main(() => popup.Initialize(true, FundTransfer.PaymentMethodId, 10m, (ok, method, amount) => answers.Add((ok, method, amount))));
        Assert.Equal("Withdraw $10.00 from your account?", popup.Prompt);

        Click(popup.ChangeButton);
        var webView = Manager.GetDialog<WebViewDialog>();
        Assert.NotNull(webView);
        Assert.Equal([("token", "id-token")], _payments.Cookies);
        // Calls the page's close handler directly, as if the player had left the checkout page;
        // the frames after it let the popup take up the new payment method.
        _loop.Main(() => webView!.OnShouldClose(webView.Panel!));
        _loop.Frames(3);
        Assert.Equal(MoneyText.UpdatedPaymentMethod, popup.PaymentMethodText);

        Click(popup.ConfirmButton);
        // The answer must carry the updated method and not the id given to Initialize, because the
        // payment is made with what this callback reports.
        Assert.Equal([(true, MoneyText.UpdatedPaymentMethod, 10m)], answers);
    }

    [Fact]
    public void Cancel_reports_false_with_the_current_payment_method()
    {
        var answers = new List<(bool, string, decimal)>();
        var popup = Open<TransferFundsConfirmationPopup>();
        _loop.Main(() => popup.Initialize(false, FundTransfer.PaymentMethodId, 25m, (ok, method, amount) => answers.Add((ok, method, amount))));
        Click(popup.CancelButton);
        // Cancelling still passes the method and amount on; only the flag tells the receiver to
        // stop.
        Assert.Equal([(false, FundTransfer.PaymentMethodId, 25m)], answers);
    }

    [Fact]
    public void The_web_view_takes_the_token_cookie_with_it_when_it_closes()
    {
        // Stored for the same host and port as the checkout address, so that closing that page is
        // what removes it.
        _services.Cookies.Set(new Uri("http://127.0.0.1:9/"), "token", "secret");
        var webView = Open<WebViewDialog>();
        _loop.Main(() => webView.Initialize(_payments.CheckoutUrl));
        _loop.Main(() => webView.Panel!.RequestClose());
        _loop.Seconds(0.5);
        Assert.Null(Manager.GetDialog<WebViewDialog>());
        Assert.False(_services.Cookies.Has(new Uri("http://127.0.0.1:9/"), "token"));
    }

    [Theory]
    [InlineData(false, "$25.00 added to your account!")]
    [InlineData(true, "$25.00 has been withdrawn from your QRN Account.")]
    public void Closing_the_success_popup_closes_the_transfer_dialog(bool isTransferringOut, string message)
    {
        var dialog = Quick(isTransferringOut);
        // Goes straight to the success popup without a payment. The transfer dialog's own close
        // method is the callback, which is how the OK button comes to close both.
        _loop.Main(() => dialog.OpenSuccess(isTransferringOut, 25m, "WP-ABC", dialog.CloseTransferDialog));
        _loop.Seconds(0.5);
        // The direction picks the popup type, so a swapped pair would give null here and fail.
        TransferSuccessPopup popup = isTransferringOut ? Manager.GetDialog<WithdrawFundsSuccessPopup>()! : Manager.GetDialog<AddFundsSuccessPopup>()!;
        Assert.Equal(message, popup.Message);
        Assert.Equal("Transaction ID WP-ABC", popup.EvidenceText);
        Assert.Contains("cashIncrement", _loop.OneShots);
        Click(popup.OkButton);
        _loop.Seconds(1);
        Assert.Null(Manager.GetDialog<QuickTransferFundsDialog>());
    }

    [Fact]
    public void A_long_ledger_draws_only_the_rows_in_view_wherever_it_is_scrolled()
    {
        var database = new Qrn.Backend.Database.InMemoryDocumentDatabase(_loop.Engine.MainThread);
        WalletPreviewScenes.FillLedger(database, 1000);
        _account.UserId = WalletPreviewScenes.PreviewUser;
        // Copies the services with only the database changed, and does so before the wallet opens,
        // because the list binds to its ledger on opening.
        WalletScreens.Services = _services with { Database = database };
        var list = Open<WalletDialog>().Transactions!;
        _loop.Seconds(1);
        Assert.Equal(1000, list.RowCount);
        Assert.Equal("11/14/2023", list.Rows[0].DateText);
        var shown = Enumerable.Range(0, list.RowCount).Where(i => list.Rows[i].IsShown).ToList();
        // A range instead of an exact number, since the count of visible rows depends on layout
        // and on rows cut off at the edges.
        Assert.InRange(shown.Count, 8, 14);
        Assert.Equal(0, shown[0]);

        // Zero is the bottom of the scroll range, so the last row, index 999, must come into view.
        _loop.Main(() => list.Scroll.VerticalPosition = 0f);
        _loop.Frames(2);
        shown = Enumerable.Range(0, list.RowCount).Where(i => list.Rows[i].IsShown).ToList();
        Assert.InRange(shown.Count, 8, 14);
        Assert.Equal(999, shown[^1]);
        // Proves the shown rows have no gap: rows 990 to 999, for example, give 999 - 990 + 1 =
        // 10, equal to their count.
        Assert.Equal(shown.Count, shown[^1] - shown[0] + 1);
    }

    [Fact]
    public void The_balance_displays_show_each_snapshot_of_the_private_record()
    {
        var scene = _loop.Engine.Scenes.GetLoadedScene("Managers")!;
        var canvas = scene.CreateCanvas("Header").GameObject;
        var treasury = _loop.Main(() => TreasuryManager.Build(canvas, UiKit.Center, System.Numerics.Vector2.Zero));
        var (cash, crystals) = _loop.Main(() => BalanceBadge.Build(canvas, UiKit.Center, System.Numerics.Vector2.Zero));
        // The first texts come from the account's current record, without any event having been
        // published.
        _loop.Frames(2);
        Assert.Equal("$40.10", treasury.cashDisplay!.Text);
        Assert.Equal("12,345", treasury.saltCrystalDisplay!.Text);
        Assert.Equal("1,000", treasury.saltDisplay!.Text);
        Assert.Equal("$40.10", cash._balanceLabel!.Text);
        Assert.Equal("Crystals: 12345", crystals._balanceLabel!.Text);

        _account.PrivateData = new UserPrivateData { Dollars = 15.05, SaltCrystals = 7, Salt = 2 };
        // Later texts come through the event, which is handled within the publish call: no frames
        // are stepped before the checks.
        _loop.Main(() => _loop.Engine.Bus.Publish(new UserPrivateDataChangedEvent { UserPrivateData = _account.PrivateData }));
        Assert.Equal("$15.05", treasury.cashDisplay.Text);
        Assert.Equal("$15.05", cash._balanceLabel.Text);
        Assert.Equal("Crystals: 7", crystals._balanceLabel.Text);

        _loop.Main(_account.RaiseLoggedInOrOut);
        // A login change resets the display to zero even though the fake account still holds
        // 15.05; the next snapshot has to fill it again.
        Assert.Equal("$0.00", treasury.cashDisplay.Text);
        Assert.True(_loop.Logged(LogLevel.Info, "Populating treasury data"));
    }
}
