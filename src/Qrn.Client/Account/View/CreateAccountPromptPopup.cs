/*
 * Offers sign-up, login or cancel to a player who is not logged in, and passes the opener's
 * callback on to the form that is picked. Build assembles the widgets, Initialize sets the message
 * and callback, and OnOpen checks the login state before it stores the dialogs and attaches the
 * click handlers. Both form buttons open their form through the stored dialogs and then destroy
 * this popup. The callback is only handed over here, not invoked.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>Asks a player without an account to create one or to log in; the chosen form takes over the
/// opener's callback. Cancelling reports nothing, so the waiting screen does nothing.</summary>
public sealed class CreateAccountPromptPopup : AccountPopup
{
    public const string Title = "Account Needed";
    public const string CreateCaption = "CREATE ACCOUNT";
    public const string LoginCaption = "LOG IN";
    public const string CancelCaption = "CANCEL";

    private Label _messageLabel = null!;
    private Button _createAccountButton = null!;
    private Button _cancelButton = null!;
    private Button _loginButton = null!;
    private Action<bool>? _resultCallback;
    /// <summary>
    /// Null until OnOpen has found a player who is not logged in; until then the form handlers open
    /// nothing and only close the popup.
    /// </summary>
    private AccountDialogs? _dialogs;
    private readonly Action _onCreate;
    private readonly Action _onLogin;
    private readonly Action _onCancel;

    public CreateAccountPromptPopup()
    {
        _onCreate = OnClick_CreateAccount;
        _onLogin = OnClick_Login;
        _onCancel = OnClick_Cancel;
    }

    /// <summary>
    /// Reads as empty while the label is hidden, which is how Initialize treats a missing message.
    /// </summary>
    public string Message => _messageLabel.GameObject.ActiveSelf ? _messageLabel.Text : "";
    internal Button CreateButton => _createAccountButton;
    internal Button LoginButton => _loginButton;
    internal Button CancelButton => _cancelButton;

    internal static CreateAccountPromptPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(680, 400));
        frame.Title.Text = Title;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(620, 90));
        frame.Message.WordWrap = true;
        var body = frame.Body.GameObject;
        // The two upper buttons sit 300 apart and are 280 wide, which leaves a gap of 20; a longer
        // caption has to fit that width.
        var (create, _) = UiKit.Button(body, "Create Account", CreateCaption, new Vector2(0.5f, 0f), new Vector2(-150, 140), new Vector2(280, 64), UiKit.PlayerOne, 26f);
        var (login, _) = UiKit.Button(body, "Log In", LoginCaption, new Vector2(0.5f, 0f), new Vector2(150, 140), new Vector2(280, 64), UiKit.ButtonColor, 26f);
        var (cancel, _) = UiKit.Button(body, "Cancel", CancelCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(220, 56), UiKit.SecondaryButton, 24f);
        var popup = root.AddComponent<CreateAccountPromptPopup>();
        popup.UseFrame(frame);
        popup._messageLabel = frame.Message;
        popup._createAccountButton = create;
        popup._loginButton = login;
        popup._cancelButton = cancel;
        return popup;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (Dialogs() is not { } dialogs)
            return;
        // A logged-in player has no use for this prompt, so it logs an error and closes at the end
        // of the frame. Returning before the wiring means a first opening leaves the buttons
        // without handlers until then.
        if (dialogs.Services.IsLoggedIn)
        {
            Engine.Log.Error(AccountMessages.AlreadyLoggedIn);
            CloseAtEndOfFrame();
            return;
        }
        _dialogs = dialogs;
        // Re-opening the live prompt must not attach the handlers twice.
        Wire(_createAccountButton, _onCreate);
        Wire(_loginButton, _onLogin);
        Wire(_cancelButton, _onCancel);
    }

    /// <summary>
    /// Replaces both the message and the callback on each call. A null callback is accepted and
    /// passed on as it is to the chosen form.
    /// </summary>
    public void Initialize(string message, Action<bool>? resultCallback)
    {
        _resultCallback = resultCallback;
        _messageLabel.Text = message ?? "";
        // A null or empty message hides the label's object instead of leaving a blank line active.
        _messageLabel.GameObject.SetActive(!string.IsNullOrEmpty(message));
    }

    public void OnClick_CreateAccount()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // The callback goes to the form before this popup is destroyed, so the result is left to
        // the form to report.
        _dialogs?.OpenSignUp("", _resultCallback);
        CloseAndDestroy();
    }

    public void OnClick_Login()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        _dialogs?.OpenLogin("", _resultCallback);
        CloseAndDestroy();
    }

    public void OnClick_Cancel()
    {
        // Closes without touching the callback, so the opener gets no result from a cancel.
        AudioManager.Instance?.PlayUIDismiss();
        CloseAndDestroy();
    }

    private static void Wire(Button button, Action handler)
    {
        // Works because each handler is a delegate stored once in the constructor, so the one
        // removed equals the one added.
        button.Clicked.Remove(handler);
        button.Clicked.Add(handler);
    }
}
