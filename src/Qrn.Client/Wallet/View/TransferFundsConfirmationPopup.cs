/*
 * Shows the amount and payment method of a pending transfer and reports the answer to whoever
 * opened it. Build lays out the frame, OnOpen wires the three buttons once, and Initialize stores
 * the direction, method id, amount and callback. Confirm and Cancel both pass the stored values to
 * the callback and then close the popup. Change leads through a token refresh to the checkout page
 * in a web view, whose closing replaces the stored method id and the label, so a later answer
 * carries the new id.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>Asks to confirm a transfer of the amount it shows, with the payment method and the way to change it.</summary>
public sealed class TransferFundsConfirmationPopup : FramedPopup
{
    public const string Title = "Confirm Transfer";
    public const string ChangeCaption = "CHANGE";
    public const string CancelCaption = "CANCEL";
    public const string ConfirmCaption = "CONFIRM";

    private Label? _promptLabel;
    private Button? _changePaymentMethodButton;
    private Label? _paymentMethodLabel;
    private Button? _cancelButton;
    private Button? _confirmButton;
    private bool _isTransferringOut;
    /// <summary>
    /// Sent with the answer, and separate from the label: the label starts with a general
    /// description and shows this id only after RefreshPaymentMethod.
    /// </summary>
    private string _paymentMethodId = "";
    private decimal _dollarAmount;
    /// <summary>
    /// Receives the answer (true for confirm), the method id and the amount, in that order. It may
    /// be null, in which case the buttons just close the popup.
    /// </summary>
    private Action<bool, string, decimal>? _confirmationCallback;
    private bool _wired;

    public string Prompt => _promptLabel?.Text ?? "";
    public string PaymentMethodText => _paymentMethodLabel?.Text ?? "";
    public string PaymentMethodId => _paymentMethodId;
    public decimal Amount => _dollarAmount;
    public bool IsTransferringOut => _isTransferringOut;
    internal Button? ChangeButton => _changePaymentMethodButton;
    internal Button? CancelButton => _cancelButton;
    internal Button? ConfirmButton => _confirmButton;

    internal static TransferFundsConfirmationPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(700, 400));
        frame.Title.Text = Title;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(640, 70));
        var body = frame.Body.GameObject;
        var method = UiKit.Panel(body, "Payment Method", UiKit.Center, new Vector2(0, -20), new Vector2(560, 64), UiKit.Backdrop, 12f);
        var methodLabel = UiKit.Text(method.GameObject, "Method", MoneyText.PaymentMethodDescription, new Vector2(0f, 0.5f), new Vector2(190, 0),
            new Vector2(360, 56), 24f, TextAlignment.Left);
        var (change, _) = UiKit.Button(method.GameObject, "Change", ChangeCaption, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(140, 48),
            UiKit.SecondaryButton, 20f);
        var (cancel, _) = UiKit.Button(body, "Cancel", CancelCaption, new Vector2(0.5f, 0f), new Vector2(-150, 56), new Vector2(240, 64), UiKit.SecondaryButton);
        var (confirm, _) = UiKit.Button(body, "Confirm", ConfirmCaption, new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(240, 64), UiKit.PlayerOne);
        var popup = root.AddComponent<TransferFundsConfirmationPopup>();
        // The frame belongs to the FramedPopup base, so it is handed over here; the message label
        // of the same frame serves as the prompt.
        popup.UseFrame(frame);
        popup._promptLabel = frame.Message;
        popup._paymentMethodLabel = methodLabel;
        popup._changePaymentMethodButton = change;
        popup._cancelButton = cancel;
        popup._confirmButton = confirm;
        return popup;
    }

    public override void OnOpen()
    {
        // Handlers add up on Clicked, so wiring again on a second opening would make one click on
        // Confirm invoke the callback twice.
        if (!_wired)
        {
            _wired = true;
            _changePaymentMethodButton?.Clicked.Add(OnClick_ChangePaymentMethod);
            _cancelButton?.Clicked.Add(OnClick_Cancel);
            _confirmButton?.Clicked.Add(OnClick_Confirm);
        }
        base.OnOpen();
    }

    /// <summary>The callback gets the answer, the payment method id and the amount this popup showed.</summary>
    public void Initialize(bool isTransferringOut, string paymentMethodId, decimal dollarAmount, Action<bool, string, decimal>? confirmationCallback)
    {
        _isTransferringOut = isTransferringOut;
        // A null id is stored as an empty string, so the callback and the label do not receive
        // null.
        _paymentMethodId = paymentMethodId ?? "";
        _dollarAmount = dollarAmount;
        _confirmationCallback = confirmationCallback;
        // The prompt is built from the same direction and amount that are stored above, so the
        // text matches what Confirm reports.
        if (_promptLabel is not null)
            _promptLabel.Text = MoneyText.ConfirmationPrompt(isTransferringOut, dollarAmount);
    }

    public void OnClick_ChangePaymentMethod()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Not awaited, so the click returns at once; the token failure is handled inside the task.
        _ = ChangePaymentMethod();
    }

    /// <summary>
    /// Runs in a fixed order: get a fresh token, store it as a cookie, open the web view, attach
    /// the closing handler, then load the page. Without wallet services it ends before any of this.
    /// </summary>
    private async Task ChangePaymentMethod()
    {
        if (WalletScreens.Services is not { } services)
            return;
        string token;
        try
        {
            token = await services.Account.RefreshTokenAsync();
        }
        catch (Exception e)
        {
            // The exception's text goes to the log only; the player sees the general sign-in
            // message, and the popup stays open for another try.
            Engine.Log.Error("No token for the checkout page: " + e.Message);
            WalletPopups.ShowMessage(FundTransfer.FailedTitle, FundTransfer.SignInFailedMessage);
            return;
        }
        // The popup may have been closed during the await, and then no web view should open over
        // whatever replaced it. An empty token ends the attempt here too.
        if (IsDestroyed || string.IsNullOrEmpty(token))
            return;
        // Set before the checkout address is loaded, so that the page's first request can already
        // carry the token.
        services.Payments.SetCookie(FundTransfer.TokenCookie, token);
        var webView = UIManager.Instance?.OpenDialog<WebViewDialog>();
        if (webView is null)
            return;
        // Attached before Initialize starts the page, so a close cannot come ahead of the handler.
        // The new id is a fixed value from MoneyText, not something read from the page.
        webView.OnCloseCallback += () =>
        {
            _paymentMethodId = MoneyText.UpdatedPaymentMethod;
            RefreshPaymentMethod();
        };
        webView.Initialize(services.Payments.CheckoutUrl);
    }

    public void RefreshPaymentMethod()
    {
        // This is called when the web view closes, and by then the popup and its label may be
        // gone.
        if (_paymentMethodLabel.IsAlive())
            _paymentMethodLabel!.Text = _paymentMethodId;
    }

    public void OnClick_Cancel()
    {
        AudioManager.Instance?.PlayUIDismiss();
        // The callback runs before the popup closes, and on Cancel too, so the caller learns of a
        // refusal and is not left waiting for an answer.
        _confirmationCallback?.Invoke(false, _paymentMethodId, _dollarAmount);
        CloseAndDestroy();
    }

    public void OnClick_Confirm()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Passes the id as it stands now, which differs from the one given to Initialize if the
        // payment method was changed meanwhile.
        _confirmationCallback?.Invoke(true, _paymentMethodId, _dollarAmount);
        CloseAndDestroy();
    }
}
