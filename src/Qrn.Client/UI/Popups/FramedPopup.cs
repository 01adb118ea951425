using Qrn.Client.UI.Dialogs;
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
