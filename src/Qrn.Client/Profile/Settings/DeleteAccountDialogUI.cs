/*
 * Shows the deletion warning and serves as the view of AccountDeletion, which sends the request
 * and decides what follows. Build creates the widgets, OnOpen fills in the texts and binds the
 * buttons, and a press of the delete button goes on to AccountDeletion, which answers through
 * IDeleteAccountView. A failure opens a message popup and leaves the warning in place; a recorded
 * request closes the warning and opens the notice.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Settings;

/// <summary>The warning before an account deletion request; a request the service did not take keeps it open.</summary>
public sealed class DeleteAccountDialogUI : FramedPopup, IDeleteAccountView
{
    public const string Title = "Account Deletion Warning";
    public const string Message = "Deleting your account is irreversible. You will lose all in-app purchases and progress. " +
        "Are you sure you want to delete your account?";
    public const string DeleteCaption = "DELETE ACCOUNT";
    public const string CancelCaption = "CANCEL";
    public const string ErrorTitle = "Error";

    private Label? _titleLabel;
    private Label? _messageLabel;
    private Button? _deleteAccountButton;
    private Button? _cancelButton;
    private Button? _closeButton;
    /// <summary>
    /// Made on the first press that finds services and then reused: its busy flag stops a second
    /// request only if both presses reach the same object.
    /// </summary>
    private AccountDeletion? _deletion;
    /// <summary>
    /// Held in a field so that each OnOpen hands BindOnce the same delegate instance, not a fresh
    /// lambda.
    /// </summary>
    private readonly Action _onDelete;
    private readonly Action _onClose;

    public DeleteAccountDialogUI()
    {
        // The click callback cannot await, so the task is dropped; AccountDeletion catches a
        // failed request itself and reports it through ShowFailure.
        _onDelete = () => _ = OnClick_DeleteAccount();
        _onClose = OnClick_CloseDialog;
    }

    public string TitleText => _titleLabel?.Text ?? "";
    public string MessageText => _messageLabel?.Text ?? "";
    internal Button? DeleteAccountButton => _deleteAccountButton;
    internal Button? CancelButton => _cancelButton;

    internal static DeleteAccountDialogUI Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(700, 420));
        frame.Message.WordWrap = true;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(640, 130));
        var body = frame.Body.GameObject;
        var dialog = root.AddComponent<DeleteAccountDialogUI>();
        dialog.UseFrame(frame);
        dialog._titleLabel = frame.Title;
        dialog._messageLabel = frame.Message;
        (dialog._cancelButton, _) = UiKit.Button(body, "Cancel", CancelCaption, new Vector2(0.5f, 0f), new Vector2(-160, 60), new Vector2(280, 64), UiKit.SecondaryButton, 26f);
        (dialog._deleteAccountButton, _) = UiKit.Button(body, "Delete Account", DeleteCaption, new Vector2(0.5f, 0f), new Vector2(160, 60), new Vector2(280, 64), UiKit.PlayerTwo, 26f);
        (dialog._closeButton, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        return dialog;
    }

    /// <summary>An empty title hides the title label; the continue action is not used.</summary>
    public void Initialize(string message, string title, Action? continueAction)
    {
        ShowTexts(_titleLabel, title, _messageLabel, message);
    }

    public override void OnOpen()
    {
        Initialize(Message, Title, null);
        BindOnce(_deleteAccountButton, _onDelete);
        BindOnce(_cancelButton, _onClose);
        BindOnce(_closeButton, _onClose);
        base.OnOpen();
    }

    public Task OnClick_DeleteAccount()
    {
        AudioManager.Instance?.PlayUIClick();
        // With no services there is nothing to send to, so the press gives the same message as a
        // failed request. _deletion stays null, and a later press looks for the services again.
        if (ProfileScreens.Services is not { } services)
        {
            ((IDeleteAccountView)this).ShowFailure(AccountDeletion.Failed);
            return Task.CompletedTask;
        }
        _deletion ??= new AccountDeletion(services, this, Engine.Log);
        return _deletion.OnClick_DeleteAccount();
    }

    public void OnClick_CloseDialog()
    {
        AudioManager.Instance?.PlayUIDismiss();
        CloseAndDestroy();
    }

    void IDeleteAccountView.SetBusy(bool busy)
    {
        // This lock is only what the player sees; the flag in AccountDeletion is what turns a
        // second press away.
        if (_deleteAccountButton is not null)
            _deleteAccountButton.Interactable = !busy;
    }

    void IDeleteAccountView.ShowFailure(string message) =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize(message, ErrorTitle, "Ok", null);

    void IDeleteAccountView.CloseAndShowNotice()
    {
        // The warning closes even when there is no UIManager to open the notice.
        CloseAndDestroy();
        UIManager.Instance?.OpenDialog<DeleteAccountSuccessfulDialogUI>();
    }
}
