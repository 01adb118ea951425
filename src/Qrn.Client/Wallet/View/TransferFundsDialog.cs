/*
 * Lets the player type an amount and keeps the transfer, the label and its colour in step with the
 * typing. The number pad calls OnValueChanged_NumPad, which parses the text, stores the amount in
 * the base class's transfer and asks that transfer whether the amount is valid. Initialize replays
 * the current text through the same method, because a new direction brings a new transfer with its
 * own verdict.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>Transfers any amount typed on the number pad; the amount shows in the invalid colour while it could not be moved.</summary>
public sealed class TransferFundsDialog : TransferFundsDialogBase
{
    public const float PunchScale = 0.05f;
    public const float PunchSeconds = 0.1f;

    private Widget_NumPad? _numPad;
    private Label? _transferAmountLabel;
    private Color _transferAmountColorNormal = UiKit.TextColor;
    private Color _transferAmountColorInvalid = UiKit.PlayerTwo;

    public Widget_NumPad? NumPad => _numPad;
    public string AmountText => _transferAmountLabel?.Text ?? "";
    /// <summary>
    /// Read from the colour itself, so it reports what the label shows and not a fresh validation.
    /// </summary>
    public bool AmountShownValid => _transferAmountLabel is { } label && label.Color == _transferAmountColorNormal;

    internal static TransferFundsDialog Build(GameObject root)
    {
        var panel = BuildTransferFrame(root, new Vector2(700, 660), out var group, out var sheet, out var title, out var transfer, out var caption);
        var amount = UiKit.Text(panel, "Amount", "$0", new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(600, 70), 54f);
        var pad = Widget_NumPad.Build(panel, new Vector2(0.5f, 1f), new Vector2(0, -350));

        var dialog = root.AddComponent<TransferFundsDialog>();
        dialog._canvasGroup = group;
        dialog._slideInTweens = [sheet];
        dialog._titleLabel = title;
        dialog._transferButton = transfer;
        dialog._transferButtonLabel = caption;
        dialog._numPad = pad;
        dialog._transferAmountLabel = amount;
        return dialog;
    }

    public override void OnOpen()
    {
        _numPad?.Initialize(OnValueChanged_NumPad);
        base.OnOpen();
    }

    public override TransferFundsDialogBase Initialize(bool isTransferringOut)
    {
        // Must come first: the replay below stores and validates the amount against the transfer
        // created here.
        base.Initialize(isTransferringOut);
        // The colour depends on the direction: show the text typed so far again.
        if (_numPad is not null)
            OnValueChanged_NumPad(_numPad.Entry.Value);
        return this;
    }

    public void OnValueChanged_NumPad(string numPadValue)
    {
        if (_transferAmountLabel is null)
            return;
        if (!NumPadEntry.TryParseAmount(numPadValue, out var amount))
        {
            Engine.Log.Error("Could not parse " + numPadValue + " to a decimal");
            // Text that does not parse counts as 0, so an earlier valid amount cannot stay behind
            // in the transfer while the label shows something else.
            amount = 0m;
        }
        TransferAmount = amount;
        _transferAmountLabel.Text = MoneyText.PadAmount(numPadValue);
        // Without a transfer there is nothing to validate against, and the amount shows as
        // invalid.
        var valid = Transfer?.Validate(amount).Ok ?? false;
        _transferAmountLabel.Color = valid ? _transferAmountColorNormal : _transferAmountColorInvalid;

        var labelObject = _transferAmountLabel.GameObject;
        // Fast typing can arrive in the middle of a punch. The old one is finished and the scale
        // set back to 1, so punches do not build on each other.
        labelObject.KillTweens(complete: true);
        labelObject.LocalScale = Vector2.One;
        var punch = Engine.Tweens.Sequence();
        // Grows to 1.05 in 0.05 seconds and shrinks back to 1 in another 0.05.
        punch.Append(labelObject.ScaleTo(1f + PunchScale, PunchSeconds / 2f));
        punch.Append(labelObject.ScaleTo(1f, PunchSeconds / 2f));
    }
}
