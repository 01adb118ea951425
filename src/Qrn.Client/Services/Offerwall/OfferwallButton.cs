/*
 * A click on the sibling Button plays a sound and asks the handler to request the test placement,
 * or shows a notice when no handler exists.
 */
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Services.Offerwall;

/// <summary>The menus' button that opens the offerwall on the test placement.</summary>
public sealed class OfferwallButton : Component
{
    private bool _bound;

    protected override void OnEnable()
    {
        // Enabling again must not add HandleClick twice, or one click would send two requests;
        // without a Button the flag stays false.
        if (_bound || GameObject.GetComponent<Button>() is not { } button)
            return;
        _bound = true;
        button.Clicked.Add(HandleClick);
    }

    public void HandleClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        if (OfferwallHandler.Instance is not { } handler)
        {
            FadeNotification.Instance(Engine)?.Display(OfferwallHandler.UnavailableMessage);
            return;
        }
        handler.Services.Analytics?.SendOfferwallShowEvent();
        handler.RequestContentForPlacement(OfferwallHandler.TestPlacement);
    }
}
