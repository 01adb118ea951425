/*
 * Runs one player's whole wallet session against a server started in the test process, with the
 * real API client, backend client and dialogs on a simulated frame loop. InitializeAsync wires the
 * services and publishes them through the static WalletScreens.Services, and DisposeAsync takes
 * them down again. The helpers click buttons, pump frames until a network result arrives, and
 * compare the client's displays with documents read directly from the server. The single test is
 * one ordered story: each transfer starts from the balance the previous one left.
 */
using System.Globalization;
using Qrn.Backend;
using Qrn.Backend.Auth;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Client.Wallet;
using Qrn.Client.Wallet.View;
using Qrn.Engine.Ui;
using Qrn.Engine.WebView;
using Qrn.Server.Hosting;
using Qrn.Shared.Records;
using ServerDocuments = Qrn.Server.Documents;

namespace Qrn.Client.Tests.Wallet;

/// <summary>
/// An e-mail player's wallet against a real local server: money added through the real checkout page in the
/// web-view panel, withdrawals at and around every limit, and the ledger rows and balance displays following live.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class WalletOverLoopbackTests : IAsyncLifetime
{
    private readonly ShellLoop _loop = new();
    private readonly TempFolder _folder = new();
    private readonly SocketsHttpHandler _http = new();
    private readonly WebCookieStore _cookies = new();
    private LocalServer _server = null!;
    private BackendClient _backend = null!;
    private ApiCommunicator _api = null!;
    private UserManager _users = null!;
    /// <summary>
    /// Empty until the test has created its user; ServerBalance and ServerLedger build their
    /// document paths from it, so they are useful only after that.
    /// </summary>
    private string _uid = "";
    private TreasuryManager _treasury = null!;
    private Widget_DollarBalance _badge = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address used from here on has to be read
        // back from _server.Address.
        _server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = Path.Combine(_folder.Path, "server"),
        });
        // Backend callbacks are posted to the engine's main thread, so they arrive only while the
        // test runs frames.
        _backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = _server.Address,
            ProfileFolder = Path.Combine(_folder.Path, "profile"),
            CallbackContext = _loop.Engine.MainThread,
        });
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = _server.Address.GetLeftPart(UriPartial.Authority) });
        var tokens = new TokenProvider(_backend.Auth);
        _api = new ApiCommunicator(environment, _http, tokens, new CountingDisconnectReporter(), new Qrn.Client.Services.Utilities.FrameDelays(_loop.Engine.Waits),
            _loop.Log, _cookies);
        _users = new UserManager(_backend.Database, _api, _backend.Functions, _loop.Engine.Bus, _loop.Engine.Waits, _loop.Log);
        // The account dialogs delegate returns null: the player in this test is logged in before
        // the wallet opens, so no login dialog is needed.
        WalletScreens.Services = new WalletServices(new ApiPaymentService(_api), new Account(_backend.Auth, tokens, _users), () => null, _cookies,
            _backend.Database);
    }

    public async Task DisposeAsync()
    {
        // The services are static and would outlive this test, so they are cleared before the
        // objects behind them are disposed. After that the clients go before the server they talk
        // to, and the folder holding both data directories goes last.
        WalletScreens.Services = null;
        _users?.Dispose();
        _api?.Dispose();
        await _backend.DisposeAsync();
        await _server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    private sealed class Account(IAuthClient auth, TokenProvider tokens, UserManager users) : IWalletAccount
    {
        /// <summary>
        /// The pattern fails for a null user as well as for an anonymous one, so both count as
        /// logged out.
        /// </summary>
        public bool IsLoggedIn => auth.CurrentUser is { IsAnonymous: false };
        public string? UserId => auth.CurrentUser?.Uid;
        public UserPrivateData? PrivateData => users.UserPrivateData;
        public Task<string> RefreshTokenAsync() => tokens.RefreshTokenAsync();
        /// <summary>
        /// Subscribers are accepted and forgotten, so a change of login never reaches the wallet
        /// through this event.
        /// </summary>
        public event Action? LoggedInOrOut { add { } remove { } }
    }

    /// <summary>Frames until <paramref name="done"/>: waits briefly for real sockets before each one, so game-time waits move on too.</summary>
    private void Until(Func<bool> done, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            // Ends early when the condition holds or main-thread work is queued, otherwise after
            // 20 ms. With 1200 frames the waiting adds up to about 24 seconds at most before the
            // assertion below fails.
            SpinWait.SpinUntil(() => done() || _loop.Engine.MainThread.PendingCount > 0, TimeSpan.FromMilliseconds(20));
            _loop.Frame();
        }
        Assert.True(done(), "Never happened: " + what);
    }

    private static UIManager Manager => UIManager.Instance!;

    private void Click(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.Interactable, button.Name + " is not interactable");
        // The click runs on the main thread like real input, and two frames follow so that its
        // effects are in place before the caller looks.
        _loop.Main(button.SimulateClick);
        _loop.Frames(2);
    }

    /// <summary>
    /// Reads the stored document from the server itself, so a stale or optimistic value on the
    /// client cannot satisfy the check.
    /// </summary>
    private decimal ServerBalance() =>
        Ledger.ReadDollars(_server.Documents.Get(ServerDocuments.DocumentPath.Document("userprivatedata/" + _uid)).Field("Dollars"));

    private List<ServerDocuments.DocumentSnapshot> ServerLedger() =>
        _server.Documents.Run(ServerDocuments.Query.Collection(ServerDocuments.DocumentPath.Collection($"userprivatedata/{_uid}/usertransactions"))).ToList();

    private static class Ledger
    {
        /// <summary>
        /// A number can be stored as a double or a long, and a missing field counts as zero. The
        /// cast from double to decimal rounds to about 15 significant digits, so 175.37 becomes
        /// exactly 175.37m and sums can be compared for equality.
        /// </summary>
        public static decimal ReadDollars(object? value) => value switch { double d => (decimal)d, long l => l, _ => 0m };
    }

    private WalletDialog Wallet => Manager.GetDialog<WalletDialog>()!;

    private TransferFundsDialog OpenPad(bool withdraw)
    {
        // The number pad is reached in two steps, through the quick dialog's "other amount"
        // button, with a second of game time after each click for the dialog to come up.
        Click(withdraw ? Wallet.WithdrawMoneyButton : Wallet.AddMoneyButton);
        _loop.Seconds(1);
        Click(Manager.GetDialog<QuickTransferFundsDialog>()!.OtherAmountButton);
        _loop.Seconds(1);
        return Manager.GetDialog<TransferFundsDialog>()!;
    }

    private static void TypeOn(TransferFundsDialog dialog, string keys, Action<Button?> click)
    {
        // Subtracting '0' turns a digit character into its index, so '7' presses NumberButtons[7];
        // the period has a button of its own. Keys must be digits or periods.
        foreach (var key in keys)
            click(key == '.' ? dialog.NumPad!.PeriodButton : dialog.NumPad!.NumberButtons[key - '0']);
    }

    /// <summary>The checkout page as the player meets it, then confirm; ends when the success popup is closed.</summary>
    private void CheckoutAndConfirm(TransferFundsDialogBase dialog, string pageAction, string expectedPrompt)
    {
        Click(dialog.TransferButton);
        Until(() => Manager.GetDialog<WebViewDialog>()?.Panel?.State == WebViewState.Shown, "the checkout page");
        var webView = Manager.GetDialog<WebViewDialog>()!;
        var page = webView.Panel!.Page!;
        Assert.Equal("Checkout", page.Title);
        Assert.True(_cookies.Has(_server.Address, FundTransfer.TokenCookie));
        // The action may be drawn as a button or as a link. A button is submitted together with
        // the form that contains it; when no button has that caption, the link is followed
        // instead.
        if (page.FindButton(pageAction) is { } button)
            _loop.Main(() => webView.Panel.Submit(page.Forms.First(f => f.Fields.Contains(button)), button));
        else
            _loop.Main(() => webView.Panel.FollowLink(page.FindLink(pageAction)!));
        Until(() => Manager.GetDialog<WebViewDialog>() is null, "the checkout page closing");
        // The token went with the page.
        Assert.False(_cookies.Has(_server.Address, FundTransfer.TokenCookie));

        // Read without a further wait, so the confirmation has to be open by the frame in which
        // the checkout page is gone.
        var confirmation = Manager.GetDialog<TransferFundsConfirmationPopup>()!;
        Assert.Equal(expectedPrompt, confirmation.Prompt);
        Click(confirmation.ConfirmButton);
        Until(() => Manager.GetDialog<AddFundsSuccessPopup>() is not null || Manager.GetDialog<WithdrawFundsSuccessPopup>() is not null,
            "the success popup");
        _loop.Seconds(0.5);
        // The cast gives both sides of ?? the common base type, so one path checks additions and
        // withdrawals alike.
        TransferSuccessPopup success = Manager.GetDialog<AddFundsSuccessPopup>() ?? (TransferSuccessPopup)Manager.GetDialog<WithdrawFundsSuccessPopup>()!;
        Assert.Matches("^Transaction ID WP-[A-Z0-9]{12}$", success.EvidenceText);
        Click(success.OkButton);
        // Both dialogs are checked because a transfer may start from the number pad or straight
        // from a quick choice, as the "ALL" withdrawal does.
        Until(() => Manager.GetDialog<TransferFundsDialog>() is null && Manager.GetDialog<QuickTransferFundsDialog>() is null,
            "the transfer dialog closing with the success popup");
    }

    /// <summary>After each transfer: the server's balance is the sum of its ledger, and every display follows.</summary>
    private void AssertBalance(decimal expected, int cardRows)
    {
        var shown = expected.ToString("C", CultureInfo.GetCultureInfo("en-US"));
        // All four displays are awaited in one condition, since each follows the server in its own
        // time. The culture is fixed, so 175.37 is expected as "$175.37" on any machine.
        Until(() => _treasury.cashDisplay!.Text == shown && _badge._balanceLabel!.Text == shown && Wallet.BalanceText == WalletDialog.BalancePrefix + shown
            && Wallet.Transactions!.Rows.Count == cardRows, "the displays showing " + shown);
        Assert.Equal(expected, ServerBalance());
        // The stored balance must equal the sum of all ledger changes, for example 25.00 + 150.37
        // = 175.37 after the second addition.
        Assert.Equal(ServerBalance(), ServerLedger().Sum(e => Ledger.ReadDollars(e.Field("DollarDelta"))));
        var rows = Wallet.Transactions!.Rows;
        // Picks the latest ledger entry whose EvidenceType is 3; the card's top row must show that
        // entry's evidence and amount.
        var newest = ServerLedger().Where(e => (long)e.Field("EvidenceType")! == 3).OrderByDescending(e => (long)e.Field("CreatedAt")!).First();
        Assert.Equal((string)newest.Field("EvidenceId")!, rows[0].EvidenceText);
        Assert.Equal(MoneyText.RowAmount((double)newest.Field("DollarDelta")!), rows[0].AmountText);
    }

    private void Refused(TransferFundsDialog dialog, string message)
    {
        // No waiting for the network is needed: the message must be up right after the click, with
        // no checkout page opened. The same pad instance survives with its digits, which is why
        // callers erase them before typing again.
        Click(dialog.TransferButton);
        var popup = Manager.GetDialog<MessagePopup>();
        Assert.Equal(message, popup?.Message);
        Assert.Null(Manager.GetDialog<WebViewDialog>());
        Click(popup!.ContinueButton);
        _loop.Seconds(0.5);
        Assert.Same(dialog, Manager.GetDialog<TransferFundsDialog>());
    }

    [Fact]
    public void An_email_player_adds_through_the_checkout_page_and_withdraws_at_every_limit()
    {
        _loop.StartManagers();
        // The call starts on the main thread, and RunIo then pumps frames until it completes.
        var user = RunIo(_loop.Main(() => _backend.Auth.CreateUserAsync("wallet@example.com", "correct horse battery")));
        _uid = user.Uid;
        Assert.False(user.IsAnonymous);
        _loop.Main(() => _users.SetUser(_uid));
        Until(() => _users.UserPrivateData is not null, "the first private snapshot");

        // These two displays live on a canvas outside the wallet, so AssertBalance can check that
        // they follow the same balance as the dialog.
        var canvas = _loop.Engine.Scenes.GetLoadedScene("Managers")!.CreateCanvas("Header").GameObject;
        _treasury = _loop.Main(() => TreasuryManager.Build(canvas, UiKit.Center, System.Numerics.Vector2.Zero));
        _badge = _loop.Main(() => BalanceBadge.Build(canvas, UiKit.Center, System.Numerics.Vector2.Zero)).Cash;
        _loop.Main(WalletPopups.OpenWallet);
        _loop.Seconds(1);
        Assert.True(Wallet.ShowsLoggedInGroup);
        Until(() => Wallet.Transactions!.ShowsEmptyGroup && _treasury.cashDisplay!.Text == "$0.00", "an empty wallet");

        // 25.00 through the real checkout page: a test card saved on the page, then confirmed.
        var add = OpenPad(withdraw: false);
        TypeOn(add, "25", Click);
        Assert.Equal("$25", add.AmountText);
        CheckoutAndConfirm(add, "Use test card", "Add $25.00 to your account?");
        AssertBalance(25.00m, cardRows: 1);

        // A second addition with the card already saved: the page's Done.
        add = OpenPad(withdraw: false);
        TypeOn(add, "150.37", Click);
        CheckoutAndConfirm(add, "Done", "Add $150.37 to your account?");
        AssertBalance(175.37m, cardRows: 2);

        var withdraw = OpenPad(withdraw: true);
        // One cent below the minimum of 5; the leading zero is accepted and the message shows the
        // parsed value, 4.99.
        TypeOn(withdraw, "04.99", Click);
        Refused(withdraw, "Transfer amount is too low. value: 4.99, minValue: 5");
        // One backspace for each of the five characters in "04.99"; "100.01" below takes six.
        for (var i = 0; i < 5; i++)
            Click(withdraw.NumPad!.BackspaceButton);
        TypeOn(withdraw, "100.01", Click);
        Refused(withdraw, "Transfer amount is too high. value: 100.01, maxValue: 100");
        for (var i = 0; i < 6; i++)
            Click(withdraw.NumPad!.BackspaceButton);
        // Exactly the minimum, which is allowed: 175.37 - 5.00 leaves 170.37.
        TypeOn(withdraw, "05.00", Click);
        CheckoutAndConfirm(withdraw, "Done", "Withdraw $5.00 from your account?");
        AssertBalance(170.37m, cardRows: 3);

        withdraw = OpenPad(withdraw: true);
        // Exactly the maximum, also allowed: 170.37 - 100.00 leaves 70.37.
        TypeOn(withdraw, "100.00", Click);
        CheckoutAndConfirm(withdraw, "Done", "Withdraw $100.00 from your account?");
        AssertBalance(70.37m, cardRows: 4);

        // The server is the authority: the limits hold there without the client's checks.
        Assert.Null(RunIo(_loop.Main(() => _api.WorldPayCredit("VISA Ending in 1234", 4.99m))));
        Assert.Null(RunIo(_loop.Main(() => _api.WorldPayCredit("VISA Ending in 1234", 100.01m))));
        // Within the 5 to 100 limits but one cent more than the balance of 70.37, so this refusal
        // comes from the balance alone.
        Assert.Null(RunIo(_loop.Main(() => _api.WorldPayCredit("VISA Ending in 1234", 70.38m))));
        Assert.Equal(70.37m, ServerBalance());

        // The exact balance, through "ALL".
        Click(Wallet.WithdrawMoneyButton);
        _loop.Seconds(1);
        var quick = Manager.GetDialog<QuickTransferFundsDialog>()!;
        var all = quick.ChoiceButtons.Single(b => b.Caption == "ALL");
        Assert.True(all.GameObject.ActiveSelf);
        Click(all.Button);
        Assert.Equal(70.37m, quick.TransferAmount);
        CheckoutAndConfirm(quick, "Done", "Withdraw $70.37 from your account?");
        AssertBalance(0m, cardRows: 5);
        // Rows run from newest to oldest, and the minus sign follows the dollar sign. The five
        // amounts add up to zero, matching the final balance.
        Assert.Equal(["$-70.37", "$-100.00", "$-5.00", "$150.37", "$25.00"], Wallet.Transactions!.Rows.Select(r => r.AmountText));
    }

    /// <summary>
    /// Blocking on the task would stop the frames that its main-thread continuations need, so
    /// frames run until it completes. GetResult then rethrows a failure as the original exception,
    /// not wrapped in an AggregateException.
    /// </summary>
    private T RunIo<T>(Task<T> call)
    {
        Until(() => call.IsCompleted, "the service call");
        return call.GetAwaiter().GetResult();
    }
}
