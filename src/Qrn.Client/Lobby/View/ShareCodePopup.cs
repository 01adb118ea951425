/*
 * Shows a code with a title and message, and copies the code to the clipboard on request. Build
 * creates the widgets and stores them in the popup's fields, which OnOpen and the other methods
 * rely on. OnOpen attaches the button handlers and resets the continue button, so
 * ShowContinueButton must be called after opening; Initialize then supplies the texts. The
 * displayed labels are themselves the state: copying reads the code label.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.View;

/// <summary>
/// Shows an invite code to pass on, with a button that puts it on the clipboard. Callers format the code. The
/// continue button shows only when a caller gives it an action; the close button is always there.
/// </summary>
public sealed class ShareCodePopup : FramedPopup
{
    public const string CopyCaption = "COPY";
    public const string CopiedCaption = "COPIED";

    private Label _titleLabel = null!;
    private Label _messageLabel = null!;
    private Label _codeLabel = null!;
    private Button _copyButton = null!;
    private Label _copyCaption = null!;
    private Button _continueButton = null!;
    /// <summary>
    /// Cleared by OnOpen, so an action from an earlier opening does not carry over.
    /// </summary>
    private Action? _continueButtonCallback;
    /// <summary>
    /// Both delegates are created once, so that OnOpen hands Remove the same instance it earlier
    /// gave Add.
    /// </summary>
    private readonly Action _onContinue;
    private readonly Action _onCopy;

    public ShareCodePopup()
    {
        _onContinue = OnClick_Continue;
        _onCopy = OnClick_Copy;
    }

    public string Title => _titleLabel.Text;

    public string Message => _messageLabel.Text;

    public string Code => _codeLabel.Text;

    public bool ContinueButtonShown => _continueButton.GameObject.ActiveSelf;

    public string CopyButtonCaption => _copyCaption.Text;

    internal static ShareCodePopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(680, 360));
        var body = frame.Body.GameObject;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(620, 80));
        // The panel spans -240 to 100 across and the copy button 125 to 275, which leaves 25 units
        // between them.
        var codePanel = UiKit.Panel(body, "Code Panel", UiKit.Center, new Vector2(-70, -20), new Vector2(340, 76), UiKit.Backdrop, 12f);
        var code = UiKit.Text(codePanel.GameObject, "Code", "", UiKit.Center, Vector2.Zero, new Vector2(320, 70), 44f, color: UiKit.Accent);
        // The code comes from a document: shown as it is, never read as markup.
        code.RichTextEnabled = false;
        var (copy, copyCaption) = UiKit.Button(body, "Copy", CopyCaption, UiKit.Center, new Vector2(200, -20), new Vector2(150, 64), UiKit.ButtonColor, 26f);
        var (continueButton, _) = UiKit.Button(body, "Continue", "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 64), UiKit.PlayerOne, 28f);
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.GameObject.AddComponent<CloseButton>();

        var popup = root.AddComponent<ShareCodePopup>();
        popup.UseFrame(frame);
        popup._titleLabel = frame.Title;
        popup._messageLabel = frame.Message;
        popup._codeLabel = code;
        popup._copyButton = copy;
        popup._copyCaption = copyCaption;
        popup._continueButton = continueButton;
        return popup;
    }

    public override void OnOpen()
    {
        // Re-opening the live popup must not attach the handlers twice.
        _continueButton.Clicked.Remove(_onContinue);
        _continueButton.Clicked.Add(_onContinue);
        _copyButton.Clicked.Remove(_onCopy);
        _copyButton.Clicked.Add(_onCopy);
        // Hidden on each opening; only ShowContinueButton brings it back.
        _continueButton.GameObject.SetActive(false);
        _continueButtonCallback = null;
        base.OnOpen();
    }

    /// <summary>
    /// Null texts become empty ones, and an empty code makes the copy button do nothing but click.
    /// The caption is set back to COPY because a popup used before may still read COPIED.
    /// </summary>
    public ShareCodePopup Initialize(string inviteCode, string title, string message)
    {
        _codeLabel.Text = inviteCode ?? "";
        _titleLabel.Text = title ?? "";
        _messageLabel.Text = message ?? "";
        _copyCaption.Text = CopyCaption;
        return this;
    }

    /// <summary>
    /// The button appears even for a null action; pressing it then only plays the dismiss sound and
    /// closes the popup.
    /// </summary>
    public ShareCodePopup ShowContinueButton(Action? continueAction)
    {
        _continueButtonCallback = continueAction;
        _continueButton.GameObject.SetActive(true);
        return this;
    }

    /// <summary>
    /// The callback runs first, while the popup is still open, and the popup closes after it
    /// returns.
    /// </summary>
    public void OnClick_Continue()
    {
        _continueButtonCallback?.Invoke();
        AudioManager.Instance?.PlayUIDismiss();
        CloseAndDestroy();
    }

    /// <summary>Puts the code on the system clipboard; an empty code copies nothing.</summary>
    public void OnClick_Copy()
    {
        AudioManager.Instance?.PlayUIClick();
        if (_codeLabel.Text.Length == 0)
        {
            return;
        }

        // The label's text is copied exactly as shown, including any formatting the caller put in.
        // The caption changes only after this, and stays COPIED until Initialize runs again.
        Engine.Input.Source.SetClipboardText(_codeLabel.Text);
        _copyCaption.Text = CopiedCaption;
    }
}
