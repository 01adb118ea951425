using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>A dialog built on the shared popup frame: its body grows in and fades on opening and shrinks away on closing.</summary>
public abstract class FramedPopup : DialogBase
{
    private RectTransform? _popupBody;
    private CanvasGroup? _canvasGroup;

    /// <summary>Set by the template build, before the popup first opens.</summary>
    internal void UseFrame(PopupFrame frame)
    {
        _popupBody = frame.Body;
        _canvasGroup = frame.CanvasGroup;
    }

    /// <summary>Shows a title and a message; an empty title hides the title label.</summary>
    protected static void ShowTexts(Label? titleLabel, string? title, Label? messageLabel, string? message)
    {
        if (titleLabel is not null)
        {
            titleLabel.GameObject.SetActive(!string.IsNullOrEmpty(title));
            titleLabel.Text = title ?? "";
        }
        if (messageLabel is not null)
            messageLabel.Text = message ?? "";
    }

    /// <summary>Binds a handler in OnOpen without adding it again when the live popup opens once more.</summary>
    protected static void BindOnce(Button? button, Action handler)
    {
        button?.Clicked.Remove(handler);
        button?.Clicked.Add(handler);
    }

    public override async Task PlayOpenAnimation()
    {
        await SimpleScaleOpen(_popupBody, _canvasGroup);
        await base.PlayOpenAnimation();
    }

    public override async Task PlayCloseAnimation()
    {
        await SimpleScaleClose(_popupBody, _canvasGroup);
        await base.PlayCloseAnimation();
    }
}
