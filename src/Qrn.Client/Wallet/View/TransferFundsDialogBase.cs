/*
 * Holds what both transfer dialogs share: the frame, the transfer object for the chosen direction,
 * and the screens that transfer asks for. Initialize creates a FundTransfer and passes this dialog
 * to it as its ITransferScreens. A click on the transfer button starts the transfer, which can
 * then call back into the Open, Close and ShowMessage methods here. Derived dialogs supply the
 * amount through TransferAmount, which lives in the transfer and not in the dialog. Update keeps
 * the button in line with whether a transfer is possible.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>
/// Base of the two transfer dialogs: the title and transfer button for the direction, and the screens of the
/// transfer the button starts (checkout page, confirmation, wait, success or failure).
/// </summary>
public abstract class TransferFundsDialogBase : SlideInDialog, ITransferScreens
{
    public const string BalancePrefix = "Balance: ";

    protected Label? _titleLabel;
    protected Label? _transferButtonLabel;
    protected Button? _transferButton;
    protected bool _isTransferringOut;
    protected decimal _minimumWithdrawAmount = -1m;
    /// <summary>
    /// Null until Initialize runs with wallet services present. Replaced on each such call, so code
    /// should read it when needed and not keep a copy.
    /// </summary>
    private FundTransfer? _transfer;
    private bool _transferWired;

    public bool IsTransferringOut => _isTransferringOut;
    public FundTransfer? Transfer => _transfer;
    public string TitleText => _titleLabel?.Text ?? "";
    public string TransferButtonText => _transferButtonLabel?.Text ?? "";
    internal Button? TransferButton => _transferButton;

    /// <summary>The amount the transfer button will use.</summary>
    public decimal TransferAmount
    {
        get => _transfer?.TransferAmount ?? 0m;
        // Without a transfer the value is dropped and the getter returns 0, so an amount has to be
        // set after Initialize to count.
        protected set
        {
            if (_transfer is not null)
                _transfer.TransferAmount = value;
        }
    }

    /// <summary>The balance in cents; null until the private record arrives.</summary>
    protected decimal? Balance => TransferRules.Balance(WalletScreens.Services?.Account.PrivateData);

    /// <summary>The frame shared by both dialogs: title, balance, transfer button.</summary>
    protected static GameObject BuildTransferFrame(GameObject root, Vector2 panelSize, out CanvasGroup group, out SlideInTween sheet,
        out Label title, out Button transfer, out Label transferCaption)
    {
        (var panel, group, sheet) = BuildFrame(root, panelSize, FundTransfer.AddTitle, out title);
        var balance = UiKit.Text(panel, "Balance", "", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(panelSize.X - 80, 40), 26f,
            color: UiKit.MutedText);
        // The prefix and label are set on the widget before it is attached, so it has both from
        // its first callback on.
        balance.GameObject.AddComponent(new Widget_DollarBalance { _balancePrefix = BalancePrefix, _balanceLabel = balance });
        (transfer, transferCaption) = UiKit.Button(panel, "Transfer", FundTransfer.AddButton, new Vector2(0.5f, 0f), new Vector2(0, 60),
            new Vector2(300, 72), UiKit.PlayerOne, 32f);
        return panel;
    }

    public override void OnOpen()
    {
        // Clicked.Add appends, so a second wiring would start two transfers with one click. The
        // flag is set only once a button exists to wire.
        if (!_transferWired && _transferButton is not null)
        {
            _transferWired = true;
            _transferButton.Clicked.Add(OnClick_Transfer);
        }
        base.OnOpen();
    }

    /// <summary>
    /// Sets the direction and may be called again to change it. Overrides call this first, because
    /// their own steps write to or validate against the transfer made here.
    /// </summary>
    public virtual TransferFundsDialogBase Initialize(bool isTransferringOut)
    {
        _isTransferringOut = isTransferringOut;
        // The amount is carried from the old transfer to the new one: 25 entered before a change
        // of direction is still 25 after it. On the first call there is no old transfer, and it
        // starts at 0.
        var amount = _transfer?.TransferAmount ?? 0m;
        if (WalletScreens.Services is { } services)
            _transfer = new FundTransfer(isTransferringOut, services, this, Engine.Waits, Engine.Log) { TransferAmount = amount };
        if (_titleLabel is not null)
            _titleLabel.Text = isTransferringOut ? FundTransfer.WithdrawTitle : FundTransfer.AddTitle;
        if (_transferButtonLabel is not null)
            _transferButtonLabel.Text = isTransferringOut ? FundTransfer.WithdrawButton : FundTransfer.AddButton;
        return this;
    }

    /// <summary>Kept for templates that set a floor on the amounts offered; nothing in the wallet calls it.</summary>
    public virtual TransferFundsDialogBase SetMinimumWithdrawAmount(decimal minimum)
    {
        _minimumWithdrawAmount = minimum;
        return this;
    }

    public void OnClick_Transfer()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Happens when Initialize found no wallet services; the player gets a message instead of a
        // click without effect.
        if (_transfer is null)
        {
            WalletPopups.ShowMessage(FundTransfer.FailedTitle, WalletPopups.ServicesMissingMessage);
            return;
        }
        // The transfer runs on as a task that is not awaited here, and reports its progress
        // through the screen methods below.
        _ = _transfer.OnClick_Transfer();
    }

    protected override void Update()
    {
        // Nothing can be transferred before the balance is known.
        if (_transferButton is not null)
            _transferButton.Interactable = _transfer?.CanTransfer ?? false;
    }

    /// <summary>
    /// The closing handler is attached before the page starts to load. If no web view can be
    /// opened, the method returns without calling onClosed.
    /// </summary>
    public void OpenCheckout(string url, Action? onClosed)
    {
        var webView = UIManager.Instance?.OpenDialog<WebViewDialog>();
        if (webView is null)
            return;
        if (onClosed is not null)
            webView.OnCloseCallback += onClosed;
        webView.Initialize(url);
    }

    /// <summary>
    /// The answer goes straight from the popup to onAnswer, with the method id as it stands at that
    /// moment, which may no longer be the one passed in.
    /// </summary>
    public void OpenConfirmation(bool isTransferringOut, string paymentMethodId, decimal amount, Action<bool, string, decimal> onAnswer) =>
        UIManager.Instance?.OpenDialog<TransferFundsConfirmationPopup>()?.Initialize(isTransferringOut, paymentMethodId, amount, onAnswer);

    public void OpenLoading(string text) => UIManager.Instance?.OpenDialog<LoadingPopup>()?.SetLoadingText(text);

    public void CloseLoading()
    {
        // Looks for the popup first, so the call does nothing when no loading popup is open.
        if (UIManager.Instance is { } manager && manager.GetDialog<LoadingPopup>() is not null)
            manager.CloseDialog<LoadingPopup>();
    }

    public void OpenSuccess(bool isTransferringOut, decimal amount, string evidenceId, Action onClosed)
    {
        var manager = UIManager.Instance;
        // Each direction has its own popup type; both are handled as TransferSuccessPopup from
        // here on, so the amount and evidence id are filled in the same way.
        TransferSuccessPopup? popup = isTransferringOut ? manager?.OpenDialog<WithdrawFundsSuccessPopup>() : manager?.OpenDialog<AddFundsSuccessPopup>();
        if (popup is null)
            return;
        popup.Initialize(amount, evidenceId);
        // Runs when the player closes the success popup, not when it opens. If no popup could be
        // opened, the method has already returned and onClosed is not called.
        popup.OnCloseCallback += onClosed;
    }

    public void ShowMessage(string title, string message) => WalletPopups.ShowMessage(title, message);

    /// <summary>
    /// Gives the transfer a way to close the dialog that started it, through the same
    /// CloseAndDestroy the dialogs use themselves.
    /// </summary>
    public void CloseTransferDialog() => CloseAndDestroy();
}
