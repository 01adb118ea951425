/*
 * Tells the player that the deletion request was filed and offers one button to dismiss the
 * notice. Build makes the widgets and keeps references to them, OnOpen writes the constant texts
 * and binds the button, and the press closes and destroys the dialog. It sends nothing itself:
 * DeleteAccountDialogUI opens it after the request was recorded.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Settings;

/// <summary>The notice that the deletion request is filed; the account stays signed in until the service deletes it.</summary>
public sealed class DeleteAccountSuccessfulDialogUI : FramedPopup
{
    public const string Title = "Account Deletion Requested";
    public const string Message = "Your request has been filed, and Tessiver Labs will delete your Personally Identifiable Information (“PII”) " +
        "(such as username, email address, etc.) within 60 days. You will be unable to log in once the process is complete, " +
        "and if you continue to use the game, you will be given a new anonymous account.";
    public const string ButtonText = "Okay";

    private Label? _titleLabel;
    private Label? _messageLabel;
    private Label? _buttonLabel;
    private Button? _confirmButton;
    private readonly Action _onConfirm;

    /// <summary>
    /// One delegate for the life of the dialog, so that BindOnce gets the same instance at each
    /// opening.
    /// </summary>
    public DeleteAccountSuccessfulDialogUI() => _onConfirm = OnClick_Confirm;

    public string MessageText => _messageLabel?.Text ?? "";
    internal Button? ConfirmButton => _confirmButton;

    internal static DeleteAccountSuccessfulDialogUI Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(760, 440));
        frame.Message.WordWrap = true;
        frame.Message.FontSize = 22f;
        // The text box is 700 wide in a frame of 760 and 180 high, so the long message can wrap
        // over several lines at the font size set above.
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(700, 180));
        var dialog = root.AddComponent<DeleteAccountSuccessfulDialogUI>();
        dialog.UseFrame(frame);
        dialog._titleLabel = frame.Title;
        dialog._messageLabel = frame.Message;
        (dialog._confirmButton, dialog._buttonLabel) = UiKit.Button(frame.Body.GameObject, "Confirm", ButtonText, new Vector2(0.5f, 0f), new Vector2(0, 56),
            new Vector2(260, 64), UiKit.ButtonColor, 26f);
        return dialog;
    }

    public void Initialize(string message, string title, string buttonText)
    {
        ShowTexts(_titleLabel, title, _messageLabel, message);
        // The label is null until Build has made the button; a null caption is shown as empty
        // text.
        if (_buttonLabel is not null)
            _buttonLabel.Text = buttonText ?? "";
    }

    public override void OnOpen()
    {
        // Replaces any texts set before the opening, so other wording has to be given through
        // Initialize after OnOpen.
        Initialize(Message, Title, ButtonText);
        BindOnce(_confirmButton, _onConfirm);
        base.OnOpen();
    }

    public void OnClick_Confirm()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        CloseAndDestroy();
    }
}
