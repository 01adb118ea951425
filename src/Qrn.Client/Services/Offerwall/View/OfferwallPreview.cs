/*
 * Registers named scenes that each build the managers and the main menu, then open one dialog,
 * prompt or toast on top. Register pairs each name with an action; Add wraps that action in an
 * Opener component, which runs it when the scene starts.
 */
using Qrn.Client.Profile.Consent;
using Qrn.Client.Services.Push;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;

namespace Qrn.Client.Services.Offerwall.View;

/// <summary>Snapshot scenes over the main menu: the consent question, the push prompt, the system's notification
/// permission and a push notice as its toast.</summary>
public static class OfferwallPreview
{
    public const string Consent = "Preview Consent";
    public const string PushPrompt = "Preview Push Prompt";
    public const string PushNotice = "Preview Push Notice";
    public const string NotificationPermission = "Preview Notification Permission";

    public static void Register(Engine.Engine engine)
    {
        Add(engine, Consent, _ => UIManager.Instance?.OpenDialog<ConsentDialog>()?.Initialize(false));
        Add(engine, PushPrompt, _ => UIManager.Instance?.OpenDialog<PushNotificationPermissionUI>());
        Add(engine, NotificationPermission, e => e.Permissions.Request(Push.PushNotifications.ANDROID_NOTIF_PERMISSION));
        // Title and body are both set, so Text joins them and the toast reads "Your turn: It is
        // your turn to play."
        Add(engine, PushNotice, e => FadeNotification.Instance(e)?.Display(
            new Push.PushNotice("Your turn", "It is your turn to play.", "turn", "m", "").Text));
    }

    private static void Add(Engine.Engine engine, string name, Action<Engine.Engine> open) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            MainMenuScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(open));
        });

    /// <summary>
    /// Opening waits for Start instead of running inside the scene builder, so the managers and
    /// menu have been added before the action looks for them.
    /// </summary>
    private sealed class Opener(Action<Engine.Engine> open) : Component
    {
        protected override void Start() => open(Engine);
    }
}
