/*
 * Offers the preset amounts as a grid of buttons and feeds the chosen one into the transfer that
 * the base class owns. Build makes the buttons and the TransferChoices from the same preset list,
 * OnOpen wires the clicks, and Initialize applies direction and balance to decide which presets
 * show and which starts selected. Every selection goes through OnButtonSelected, which moves the
 * highlight and copies the amount from TransferChoices to TransferAmount. The other-amount button
 * closes this dialog and opens the number pad dialog instead.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>Transfers one of a few preset amounts, or the whole balance ("ALL"); "OTHER AMOUNT" opens the number pad.</summary>
public sealed class QuickTransferFundsDialog : TransferFundsDialogBase
{
    public const string OtherAmountCaption = "OTHER AMOUNT";

    private List<Button_DollarAmount> _choiceButtons = [];
    private Button_DollarAmount? _selectedButton;
    private Button? _otherAmountButton;
    /// <summary>
    /// Choices and buttons are matched by position: index i here must mean _choiceButtons[i]. Build
    /// keeps this true by filling both from one preset list in the same order.
    /// </summary>
    private TransferChoices _choices = new(WalletScreens.PresetAmounts);
    private bool _otherWired;

    public IReadOnlyList<Button_DollarAmount> ChoiceButtons => _choiceButtons;
    public Button_DollarAmount? SelectedButton => _selectedButton;
    internal Button? OtherAmountButton => _otherAmountButton;

    internal static QuickTransferFundsDialog Build(GameObject root)
    {
        var panel = BuildTransferFrame(root, new Vector2(820, 600), out var group, out var sheet, out var title, out var transfer, out var caption);
        var grid = panel.CreateRect("Choices", UiKit.Center, new Vector2(0, 20), new Vector2(700, 240)).GameObject;
        var presets = WalletScreens.PresetAmounts;
        var buttons = new List<Button_DollarAmount>();
        for (var i = 0; i < presets.Count; i++)
        {
            buttons.Add(Button_DollarAmount.Build(grid, presets[i], new Vector2(0.5f, 1f), GridPosition(i), new Vector2(210, 105)));
        }
        var (other, _) = UiKit.Button(panel, "Other Amount", OtherAmountCaption, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(300, 56),
            UiKit.SecondaryButton, 24f);

        var dialog = root.AddComponent<QuickTransferFundsDialog>();
        dialog._canvasGroup = group;
        dialog._slideInTweens = [sheet];
        dialog._titleLabel = title;
        dialog._transferButton = transfer;
        dialog._transferButtonLabel = caption;
        dialog._choiceButtons = buttons;
        dialog._choices = new TransferChoices(presets);
        dialog._otherAmountButton = other;
        return dialog;
    }

    /// <summary>
    /// Three columns, 230 apart and centred on the anchor, with rows 125 apart going down. Both
    /// divisions are integer: place 4 gives column 1 and row 1, so x is 0 and y is -55 - 125 =
    /// -180.
    /// </summary>
    private static Vector2 GridPosition(int place) => new((place % 3 - 1) * 230, -55 - place / 3 * 125);

    public override void OnOpen()
    {
        foreach (var button in _choiceButtons)
            button.SetClickCallback(OnButtonSelected);
        // Clicked.Add appends a handler, so the flag keeps a second opening from running the click
        // twice.
        if (!_otherWired && _otherAmountButton is not null)
        {
            _otherWired = true;
            _otherAmountButton.Clicked.Add(OnClick_OtherAmount);
        }
        // Until Initialize has created a transfer, this only sets the highlight and the choice,
        // because the TransferAmount setter drops its value.
        if (_choiceButtons.Count > 0)
            OnButtonSelected(_choiceButtons[0]);
        base.OnOpen();
    }

    public override TransferFundsDialogBase Initialize(bool isTransferringOut)
    {
        // Must run first: the base creates the transfer for this direction, and the selection
        // below writes its amount into it.
        base.Initialize(isTransferringOut);
        // Without a balance yet nothing is offered above 0; the transfer button waits for the record.
        _choices.Apply(isTransferringOut, Balance ?? 0m);
        // The presets left close up, so no gap shows where one was hidden.
        var place = 0;
        for (var i = 0; i < _choiceButtons.Count; i++)
        {
            var visible = _choices.IsVisible(i);
            _choiceButtons[i].GameObject.SetActive(visible);
            // The place advances only for a visible button: with button 1 hidden, button 2 takes
            // place 1, at (0, -55).
            if (visible && _choiceButtons[i].GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = GridPosition(place++);
        }
        // Cleared so that OnButtonSelected does not return early when the same button is chosen
        // again; the amount has to be worked out anew for this direction and balance.
        _selectedButton = null;
        OnButtonSelected(_choiceButtons[_choices.SelectedIndex]);
        return this;
    }

    public override TransferFundsDialogBase SetMinimumWithdrawAmount(decimal minimum)
    {
        base.SetMinimumWithdrawAmount(minimum);
        // The limit is inclusive: with a minimum of 20, a 20 button stays enabled. The first
        // button that reaches it becomes the selection; if none does, the selection stays as it
        // was.
        Button_DollarAmount? first = null;
        foreach (var button in _choiceButtons)
        {
            var interactable = button.DollarAmount >= minimum;
            button.SetInteractable(interactable);
            if (interactable)
                first ??= button;
        }
        if (first is not null)
            OnButtonSelected(first);
        return this;
    }

    public void OnButtonSelected(Button_DollarAmount button)
    {
        if (ReferenceEquals(_selectedButton, button))
            return;
        _selectedButton?.SetSelected(false);
        _selectedButton = button;
        button.SetSelected(true);
        var index = _choiceButtons.IndexOf(button);
        if (index < 0)
            return;
        // An unknown balance counts as 0 here, as it does in Initialize. The amount is read back
        // from the choices afterwards, not taken from the button.
        _choices.Select(index, Balance ?? 0m);
        TransferAmount = _choices.TransferAmount;
    }

    /// <summary>Any other amount: the number pad for the same direction, in place of this dialog.</summary>
    public void OnClick_OtherAmount()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Only the direction is carried over to the number pad, not the preset selected here.
        var direction = _isTransferringOut;
        CloseAndDestroy();
        UIManager.Instance?.OpenDialog<TransferFundsDialog>()?.Initialize(direction);
    }
}
