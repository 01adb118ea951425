using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>A message with one button.</summary>
public class MessagePopup : FramedPopup
{
    private Label? _titleLabel;
    private Label? _messageLabel;
    private Label? _buttonLabel;
    private Button? _continueButton;
    private Action? _continueAction;
    /// <summary>
    /// Created once, so Remove and Add in OnOpen receive the same delegate.
    /// </summary>
    private readonly Action _onContinue;

    public MessagePopup() => _onContinue = OnClick_Continue;

    internal static T Build<T>(GameObject root) where T : MessagePopup, new()
    {
        var frame = PopupFrame.Build(root, new Vector2(620, 340));
        var (button, caption) = UiKit.Button(frame.Body.GameObject, "Continue", "OK", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 64));
        // Added as T, so that GetType, by which UIManager closes a given dialog, matches the type
        // it was opened under.
        var popup = root.AddComponent<T>();
        popup.UseFrame(frame);
        popup._titleLabel = frame.Title;
        popup._messageLabel = frame.Message;
        popup._buttonLabel = caption;
        popup._continueButton = button;
        return popup;
    }

    public string Title => _titleLabel.IsAlive() && _titleLabel!.GameObject.ActiveSelf ? _titleLabel.Text : "";
    public string Message => _messageLabel?.Text ?? "";
    public string ButtonText => _buttonLabel?.Text ?? "";
    internal Button? ContinueButton => _continueButton;

    public override void OnOpen()
    {
        // Re-opening a live popup must not attach the handler a second time.
        BindOnce(_continueButton, _onContinue);
        base.OnOpen();
    }

    public void Initialize(string message, string title, string buttonText, Action? continueAction)
    {
        ShowTexts(_titleLabel, title, _messageLabel, message);
        if (_buttonLabel is not null)
            _buttonLabel.Text = buttonText ?? "";
        _continueAction = continueAction;
    }

    public void OnClick_Continue()
    {
        _continueAction?.Invoke();
        AudioManager.Instance?.PlayUIMenuClick();
        CloseAndDestroy();
    }
}

/// <summary>The lost-connection popup: a dialog type of its own, drawn above every other dialog, so no other
/// message can replace its text or close it in passing.</summary>
public sealed class NoNetworkPopup : MessagePopup
{
    /// <summary>
    /// UIManager reads this after raising a newly opened dialog, and moves dialogs that answer true
    /// to the end of the sibling order.
    /// </summary>
    public override bool StaysOnTop => true;
}
