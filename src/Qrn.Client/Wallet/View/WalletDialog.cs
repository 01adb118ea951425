/*
 * Shows the wallet panel and leaves its decisions to a WalletManager, which calls back through
 * IWalletScreens to switch groups, open a transfer or show a message. Build creates a logged-in
 * and a logged-out group, and ShowLoggedIn activates one of them. OnOpen creates the manager from
 * WalletScreens.Services, refreshes the groups and, the first time, wires the buttons and login
 * events, so the services have to be set before the dialog opens. WalletPopups holds the static
 * helpers that show a message and open the wallet.
 */
using System.Numerics;
using Qrn.Client.Services.Events;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>
/// The wallet: for a logged-in player the cash balance, the add and withdraw buttons and the card transactions;
/// for any other player the way to an account.
/// </summary>
public sealed class WalletDialog : SlideInDialog, IWalletScreens
{
    public const string Title = "WALLET";
    public const string CreateAccountCaption = "CREATE ACCOUNT";
    public const string AddMoneyCaption = "ADD MONEY";
    public const string WithdrawCaption = "WITHDRAW";
    public const string BalancePrefix = "Balance: ";
    public const string WinMoneyCaption = "WIN MONEY";

    private GameObject? _loggedOutGroup;
    private Button? _createAccountButton;
    private GameObject? _loggedInGroup;
    private Button? _addMoneyButton;
    private Button? _withdrawMoneyButton;
    private WalletManager? _manager;
    private Label? _balanceLabel;
    private bool _wired;

    public WalletManager? Manager => _manager;
    /// <summary>
    /// False also when the group was never set or is no longer alive; that check comes first so
    /// ActiveSelf is not read on a missing object.
    /// </summary>
    public bool ShowsLoggedInGroup => _loggedInGroup.IsAlive() && _loggedInGroup!.ActiveSelf;
    public bool ShowsLoggedOutGroup => _loggedOutGroup.IsAlive() && _loggedOutGroup!.ActiveSelf;
    internal Button? CreateAccountButton => _createAccountButton;
    internal Button? AddMoneyButton => _addMoneyButton;
    internal Button? WithdrawMoneyButton => _withdrawMoneyButton;
    public List_UserTransaction? Transactions { get; private set; }
    public string BalanceText => _balanceLabel?.Text ?? "";
    internal Button? WinMoneyButton { get; private set; }

    internal static WalletDialog Build(GameObject root)
    {
        var (panel, group, sheet) = BuildFrame(root, new Vector2(1100, 660), Title, out _);

        var loggedOut = panel.CreateRect("Logged Out", UiKit.Center, new Vector2(0, -20), new Vector2(900, 400)).GameObject;
        UiKit.Text(loggedOut, "Message", WalletManager.CreateAccountMessage, UiKit.Center, new Vector2(0, 60), new Vector2(860, 80), 30f);
        var (create, _) = UiKit.Button(loggedOut, "Create Account", CreateAccountCaption, UiKit.Center, new Vector2(0, -60), new Vector2(360, 72), UiKit.PlayerOne, 30f);
        // The parent is the panel, not one of the two groups, so this button stays in place
        // whichever group is shown.
        var (win, _) = UiKit.Button(panel, "Win Money", WinMoneyCaption, new Vector2(0f, 1f), new Vector2(120, -44), new Vector2(200, 52), UiKit.PlayerTwo, 22f);
        win.GameObject.AddComponent<WinMoneyButton>();

        var loggedIn = panel.CreateRect("Logged In", UiKit.Center, new Vector2(0, -30), new Vector2(1060, 580)).GameObject;
        var balance = UiKit.Text(loggedIn, "Balance", "", new Vector2(0f, 1f), new Vector2(250, -40), new Vector2(460, 56), 34f, TextAlignment.Left);
        // The dialog never writes the balance itself: this widget gets the label and the prefix,
        // and BalanceText just reads the label back.
        balance.GameObject.AddComponent(new Widget_DollarBalance { _balancePrefix = BalancePrefix, _balanceLabel = balance });
        var balanceLabel = balance;
        var (add, _) = UiKit.Button(loggedIn, "Add Money", AddMoneyCaption, new Vector2(1f, 1f), new Vector2(-410, -40), new Vector2(240, 64), UiKit.PlayerOne, 26f);
        var (withdraw, _) = UiKit.Button(loggedIn, "Withdraw", WithdrawCaption, new Vector2(1f, 1f), new Vector2(-175, -40), new Vector2(210, 64), UiKit.ButtonColor, 26f);
        var list = List_UserTransaction.Build(loggedIn, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(1020, 460));

        var dialog = root.AddComponent<WalletDialog>();
        // The fields are filled after AddComponent returns, so code that runs during that call
        // would still find them null. OnOpen, which needs them, comes later.
        dialog._canvasGroup = group;
        dialog._slideInTweens = [sheet];
        dialog._loggedOutGroup = loggedOut;
        dialog._createAccountButton = create;
        dialog._loggedInGroup = loggedIn;
        dialog._addMoneyButton = add;
        dialog._withdrawMoneyButton = withdraw;
        dialog.Transactions = list;
        dialog._balanceLabel = balanceLabel;
        dialog.WinMoneyButton = win;
        return dialog;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        var services = WalletScreens.Services;
        // The manager is kept across re-opens. An open that finds no services leaves it null, and
        // the next open tries again.
        _manager ??= services is null ? null : new WalletManager(services.Account, services.AccountDialogs, this);
        // Runs on each open, ahead of the wiring check, so the visible group matches the login
        // state of that moment.
        RefreshLoggedInStatus();
        if (_wired)
            return;
        // Once per dialog: a re-open must not run a handler twice.
        _wired = true;
        // Both events lead to the same refresh, which ignores the event's content and asks the
        // account for its current state.
        Engine.Bus.Subscribe<PlayerLoginEvent>(this, _ => RefreshLoggedInStatus());
        Engine.Bus.Subscribe<PlayerLogoutEvent>(this, _ => RefreshLoggedInStatus());
        _createAccountButton?.Clicked.Add(OnClick_CreateAccount);
        _addMoneyButton?.Clicked.Add(OnClick_AddMoney);
        _withdrawMoneyButton?.Clicked.Add(OnClick_WithdrawMoney);
    }

    public void RefreshLoggedInStatus()
    {
        // Without a manager the login state cannot be asked for, so the logged-out group is shown.
        if (_manager is null)
            ShowLoggedIn(false);
        else
            _manager.RefreshLoggedInStatus();
    }

    public void OnClick_CreateAccount()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Manage(m => m.OnClick_CreateAccount());
    }

    /// <summary>
    /// For a logged-out player the manager opens the login first and comes back to
    /// OpenQuickTransfer(false) only if the login succeeded; a logged-in player gets there
    /// directly.
    /// </summary>
    public void OnClick_AddMoney()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Manage(m => m.OnClick_AddMoney());
    }

    public void OnClick_WithdrawMoney()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Manage(m => m.OnClick_WithdrawMoney());
    }

    public void ShowLoggedIn(bool loggedIn)
    {
        // The flags are opposites, so the groups are never both switched on by this call.
        _loggedInGroup?.SetActive(loggedIn);
        _loggedOutGroup?.SetActive(!loggedIn);
    }

    /// <summary>
    /// True means withdrawing and false adding, as the manager's two click methods pass it. With no
    /// UIManager or no dialog the call does nothing.
    /// </summary>
    public void OpenQuickTransfer(bool isTransferringOut) =>
        UIManager.Instance?.OpenDialog<QuickTransferFundsDialog>()?.Initialize(isTransferringOut);

    public void ShowMessage(string title, string message) => WalletPopups.ShowMessage(title, message);

    /// <summary>
    /// Shared by the three click handlers: with no manager a click ends in a message to the player,
    /// not in silence.
    /// </summary>
    private void Manage(Action<WalletManager> action)
    {
        if (_manager is null)
            ShowMessage(WalletManager.AccountsUnavailableTitle, WalletPopups.ServicesMissingMessage);
        else
            action(_manager);
    }
}

/// <summary>The wallet's plain messages, and how a control of a scene opens the wallet.</summary>
public static class WalletPopups
{
    public const string ServicesMissingMessage = "The wallet cannot reach the game service right now. Please try again later.";

    /// <summary>
    /// Initialize takes the message before the title, the reverse of this method's order; both are
    /// strings, so the compiler would not catch a swap.
    /// </summary>
    public static void ShowMessage(string title, string message) =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize(message, title, "OK", null);

    public static void OpenWallet()
    {
        // The click sounds even when there is no UIManager to open the dialog. No Initialize call
        // follows, because WalletDialog sets itself up in OnOpen.
        AudioManager.Instance?.PlayUIMenuClick();
        UIManager.Instance?.OpenDialog<WalletDialog>();
    }
}
