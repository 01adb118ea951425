/*
 * Ties the monitor to a component's life: started on the first enable, stepped with each frame's
 * delta time, disposed on destruction.
 */
using Qrn.Engine.Objects;

namespace Qrn.Client.Services.Connectivity;

/// <summary>Runs the connectivity monitor on the frame loop for the whole run.</summary>
public sealed class NetworkDisconnectComponent(NetworkDisconnectManager monitor) : Component
{
    private bool _enabledOnce;

    public NetworkDisconnectManager Monitor { get; } = monitor ?? throw new ArgumentNullException(nameof(monitor));

    protected override void Awake() => Engine.Scenes.MarkPersistent(GameObject);

    protected override void OnEnable()
    {
        // A second start would cancel a ping under way and replace it with one on the short first
        // time-out.
        if (!_enabledOnce)
        {
            _enabledOnce = true;
            Monitor.OnEnable();
        }
    }

    protected override void Update() => Monitor.Update(Engine.Time.DeltaTime);

    protected override void OnDestroy() => Monitor.Dispose();
}
