/*
 * Ties AnalyticsEvents to a component's life: waking makes the object persistent and subscribes to
 * scene loads, the first enable configures the service, and destruction unsubscribes.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Services.Analytics;

/// <summary>Keeps the analytics alive across scenes: configures it when first enabled and reports main-menu loads.</summary>
public sealed class AnalyticsComponent(AnalyticsEvents analytics, Func<string?> currentUserId) : Component
{
    private bool _enabledOnce;

    public AnalyticsEvents Analytics { get; } = analytics ?? throw new ArgumentNullException(nameof(analytics));

    protected override void Awake()
    {
        Engine.Scenes.MarkPersistent(GameObject);
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnEnable()
    {
        // Enabling can happen repeatedly, but the service is configured once, with the user id as
        // it stands at that moment.
        if (!_enabledOnce)
        {
            _enabledOnce = true;
            Analytics.OnEnable(currentUserId());
        }
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Analytics.OnSceneLoaded(scene.Name);
}
