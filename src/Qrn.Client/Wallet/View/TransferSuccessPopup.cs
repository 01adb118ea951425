/*
 * Builds and fills the popup shown after a wallet transfer, in one variant for money added and one
 * for money withdrawn. The generic Build lays out the frame and attaches whichever subclass is
 * asked for; the subclass supplies just the direction flag that picks the wording. A new popup
 * carries no amount or id, so Initialize has to follow before the player can read anything useful.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>Tells the player a transfer went through, with its transaction id; closing it also closes the transfer dialog.</summary>
public abstract class TransferSuccessPopup : FramedPopup
{
    public const string Title = "Success";
    public const string OkCaption = "OK";

    private Label? _messageLabel;
    private Label? _evidenceIdLabel;

    protected abstract bool IsWithdrawal { get; }

    public string Message => _messageLabel?.Text ?? "";
    public string EvidenceText => _evidenceIdLabel?.Text ?? "";
    internal Button? OkButton { get; private set; }

    internal static T Build<T>(GameObject root) where T : TransferSuccessPopup, new()
    {
        var frame = PopupFrame.Build(root, new Vector2(680, 380));
        frame.Title.Text = Title;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -135), new Vector2(620, 90));
        var body = frame.Body.GameObject;
        var evidence = UiKit.Text(body, "Evidence", "", UiKit.Center, new Vector2(0, -40), new Vector2(620, 40), 22f, color: UiKit.MutedText);
        // The id is shown as plain text, so characters in it that look like markup are not
        // interpreted.
        evidence.RichTextEnabled = false;
        var (ok, _) = UiKit.Button(body, "OK", OkCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 64), UiKit.PlayerOne);
        ok.GameObject.AddComponent<CloseButton>();
        var popup = root.AddComponent<T>();
        popup.UseFrame(frame);
        popup._messageLabel = frame.Message;
        popup._evidenceIdLabel = evidence;
        popup.OkButton = ok;
        return popup;
    }

    public void Initialize(decimal transferAmount, string evidenceId)
    {
        // Build sets both labels; on an instance added without it they stay null and the call
        // changes nothing.
        if (_messageLabel is not null)
            _messageLabel.Text = MoneyText.SuccessMessage(IsWithdrawal, transferAmount);
        if (_evidenceIdLabel is not null)
            _evidenceIdLabel.Text = MoneyText.TransactionId(evidenceId);
    }

    public override async Task PlayOpenAnimation()
    {
        // Awaiting the base first holds the sound back until the opening animation has finished.
        // Withdrawals play the same sound.
        await base.PlayOpenAnimation();
        AudioManager.Instance?.PlayCashWinSound();
    }
}

public sealed class AddFundsSuccessPopup : TransferSuccessPopup
{
    protected override bool IsWithdrawal => false;
}

public sealed class WithdrawFundsSuccessPopup : TransferSuccessPopup
{
    protected override bool IsWithdrawal => true;
}
