using Qrn.Client.UI.Popups;

namespace Qrn.Client.Services.Push;

/// <summary>Shows a push notice as the toast of the screen on show, and as a desktop notification.</summary>
public sealed class WindowPushPresenter(Engine.Engine engine, DesktopNotifier desktop) : IPushPresenter
{
    public void Show(PushNotice notice)
    {
        if (FadeNotification.Instance(engine) is { } toast)
            toast.Display(notice.Text);
        else
            engine.Log.Info("A push notice arrived on a screen without a toast.");
        desktop.Notify(notice.Title, notice.Body);
    }
}
