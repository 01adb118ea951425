/*
 * Asks a question with two buttons and reports the answer as a bool to one callback. Build
 * assembles the object tree and stores its parts. Opening through UIManager runs OnOpen, which
 * attaches the click handlers, and the caller then sets texts and callback with Initialize on the
 * returned popup. Either button ends in OnClick_Response, which answers, plays the click sound and
 * closes.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>A yes-or-no question.</summary>
public sealed class ConfirmationPopup : FramedPopup
{
    private Label? _titleLabel;
    private Label? _messageLabel;
    private Label? _buttonLabelNo;
    private Button? _buttonNo;
    private Label? _buttonLabelYes;
    private Button? _buttonYes;
    private Action<bool>? _responseAction;
    /// <summary>
    /// Held in fields so that OnOpen passes the same delegate to Remove and to Add.
    /// </summary>
    private readonly Action _onNo;
    private readonly Action _onYes;

    public ConfirmationPopup()
    {
        _onNo = () => OnClick_Response(false);
        _onYes = () => OnClick_Response(true);
    }

    internal static ConfirmationPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(640, 340));
        var body = frame.Body.GameObject;
        // The two offsets lie 300 apart and each button is 240 wide, which leaves a gap of 60.
        var (no, noLabel) = UiKit.Button(body, "No", "No", new Vector2(0.5f, 0f), new Vector2(-150, 56), new Vector2(240, 64), UiKit.SecondaryButton);
        var (yes, yesLabel) = UiKit.Button(body, "Yes", "Yes", new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(240, 64));
        var popup = root.AddComponent<ConfirmationPopup>();
        popup.UseFrame(frame);
        popup._titleLabel = frame.Title;
        popup._messageLabel = frame.Message;
        popup._buttonNo = no;
        popup._buttonLabelNo = noLabel;
        popup._buttonYes = yes;
        popup._buttonLabelYes = yesLabel;
        return popup;
    }

    public string Title => _titleLabel.IsAlive() && _titleLabel!.GameObject.ActiveSelf ? _titleLabel.Text : "";
    public string Message => _messageLabel.IsAlive() && _messageLabel!.GameObject.ActiveSelf ? _messageLabel.Text : "";
    internal Button? YesButton => _buttonYes;
    internal Button? NoButton => _buttonNo;

    public override void OnOpen()
    {
        // UIManager calls OnOpen again when it reopens a live popup; removing first keeps a click
        // from answering twice.
        _buttonNo?.Clicked.Remove(_onNo);
        _buttonNo?.Clicked.Add(_onNo);
        _buttonYes?.Clicked.Remove(_onYes);
        _buttonYes?.Clicked.Add(_onYes);
        base.OnOpen();
    }

    public void Initialize(string message, string title, string buttonTextYes, string buttonTextNo, Action<bool>? responseAction)
    {
        // Replaces the callback of an earlier use, so a reopened popup answers its latest caller.
        _responseAction = responseAction;
        SetOrHide(_titleLabel, title);
        SetOrHide(_messageLabel, message);
        if (_buttonLabelYes is not null)
            _buttonLabelYes.Text = buttonTextYes ?? "";
        if (_buttonLabelNo is not null)
            _buttonLabelNo.Text = buttonTextNo ?? "";
    }

    public void OnClick_Response(bool response)
    {
        // The answer goes out before the close begins; a null callback is skipped and the popup
        // still closes.
        _responseAction?.Invoke(response);
        AudioManager.Instance?.PlayUIClick();
        CloseAndDestroy();
    }

    private static void SetOrHide(Label? label, string? text)
    {
        if (label is null)
            return;
        // Set on each call, so a label hidden by an empty text comes back with the next text.
        label.GameObject.SetActive(!string.IsNullOrEmpty(text));
        label.Text = text ?? "";
    }
}
