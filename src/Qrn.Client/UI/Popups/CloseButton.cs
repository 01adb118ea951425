/*
 * Finds the button on its own object and the dialog among its parents when enabled, then
 * subscribes once, so that a click plays the dismiss sound and closes that dialog.
 */
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>A button that dismisses the dialog it sits in.</summary>
public sealed class CloseButton : Component
{
    private bool _wired;

    public Button? _button { get; set; }
    public DialogBase? _dialog { get; set; }

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        _dialog ??= GetComponentInParent<DialogBase>();
        // While either part is missing, _wired stays false and the next enable tries again.
        if (_wired || _button is null || _dialog is null)
            return;
        _wired = true;
        _button.Clicked.Add(() =>
        {
            AudioManager.Instance?.PlayUIDismiss();
            if (_dialog.IsAlive())
                _dialog!.CloseAndDestroy();
        });
    }
}
