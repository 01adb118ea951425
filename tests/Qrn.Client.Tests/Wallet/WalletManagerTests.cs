/*
 * Checks which screen, account dialog or message WalletManager asks for in each login state. The
 * test class is itself the IWalletScreens the manager calls, so a request turns into a short
 * string in _shown, while account dialogs are recorded in the fake's Opened list. A test sets the
 * fake account, clicks, and then plays the end of a login by invoking the Pending callback by
 * hand.
 */
using Qrn.Client.Wallet;

namespace Qrn.Client.Tests.Wallet;

public sealed class WalletManagerTests : IWalletScreens
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the account and both recordings start
    /// fresh each time.
    /// </summary>
    private readonly FakeWalletAccount _account = new();
    private readonly RecordingAccountDialogs _dialogs = new();
    private readonly List<string> _shown = [];

    void IWalletScreens.ShowLoggedIn(bool loggedIn) => _shown.Add(loggedIn ? "logged in" : "logged out");
    void IWalletScreens.OpenQuickTransfer(bool isTransferringOut) => _shown.Add(isTransferringOut ? "withdraw" : "add");
    void IWalletScreens.ShowMessage(string title, string message) => _shown.Add("message " + message);

    /// <summary>
    /// The dialogs are handed over as a delegate; with withDialogs false it returns null, which is
    /// the case where account dialogs are unavailable.
    /// </summary>
    private WalletManager Manager(bool withDialogs = true) => new(_account, () => withDialogs ? _dialogs : null, this);

    [Theory]
    [InlineData(true, "logged in")]
    [InlineData(false, "logged out")]
    public void Exactly_one_group_shows(bool loggedIn, string shown)
    {
        _account.IsLoggedIn = loggedIn;
        Manager().RefreshLoggedInStatus();
        Assert.Equal([shown], _shown);
    }

    [Fact]
    public void A_logged_in_player_goes_straight_to_the_transfer()
    {
        var manager = Manager();
        manager.OnClick_AddMoney();
        manager.OnClick_WithdrawMoney();
        Assert.Equal(["add", "withdraw"], _shown);
        Assert.Empty(_dialogs.Opened);
    }

    [Fact]
    public void A_player_without_an_account_logs_in_first_and_then_reaches_the_add_dialog()
    {
        _account.IsLoggedIn = false;
        var manager = Manager();
        manager.OnClick_AddMoney();
        Assert.Equal(["login"], _dialogs.Opened);
        Assert.Empty(_shown);
        // The account changes before the callback runs, because the manager goes by the account's
        // state as well as the reported result.
        _account.IsLoggedIn = true;
        _dialogs.Pending!(true);
        Assert.Equal(["logged in", "add"], _shown);
    }

    [Theory]
    [InlineData(false, false)]   // closed without logging in: the transfer is dropped
    [InlineData(true, false)]    // reported true but nobody is logged in
    public void A_login_that_did_not_log_in_drops_the_transfer(bool reported, bool loggedIn)
    {
        _account.IsLoggedIn = false;
        Manager().OnClick_WithdrawMoney();
        _account.IsLoggedIn = loggedIn;
        _dialogs.Pending!(reported);
        // The status is still refreshed after a failed login, hence "logged out"; the missing
        // "withdraw" shows the transfer was dropped.
        Assert.Equal(["logged out"], _shown);
    }

    [Fact]
    public void Create_account_opens_the_prompt_with_the_wallet_message()
    {
        _account.IsLoggedIn = false;
        Manager().OnClick_CreateAccount();
        Assert.Equal(["create account: Create an account to add or withdraw money."], _dialogs.Opened);
        _account.IsLoggedIn = true;
        _dialogs.Pending!(true);
        Assert.Equal(["logged in"], _shown);
    }

    [Fact]
    public void Without_the_account_dialogs_the_player_is_told_instead_of_a_crash()
    {
        _account.IsLoggedIn = false;
        var manager = Manager(withDialogs: false);
        manager.OnClick_CreateAccount();
        manager.OnClick_AddMoney();
        Assert.Equal(["message " + WalletManager.AccountsUnavailableMessage, "message " + WalletManager.AccountsUnavailableMessage], _shown);
    }
}
