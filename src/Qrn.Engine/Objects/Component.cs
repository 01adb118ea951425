namespace Qrn.Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order: <see cref="Awake"/> (once, when the
/// object is first active), <see cref="OnEnable"/>, <see cref="Start"/> (once, before its first update),
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while active and enabled, <see cref="OnDisable"/>,
/// and <see cref="OnDestroy"/> (once, at the end of the frame it was destroyed in).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool DestroyCalled;
    internal bool RemovePending;

    private CancellationTokenSource? _destroyCancellation;

    /// <summary>Cancelled when this component is destroyed (with its object or alone): hand it to waits and
    /// other awaited work so nothing resumes into a component that is gone.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (DestroyCalled)
                return new CancellationToken(canceled: true);
            _destroyCancellation ??= new CancellationTokenSource();
            return _destroyCancellation.Token;
        }
    }

    internal void CancelDestroyToken()
    {
        var source = _destroyCancellation;
        if (source is null)
            return;
        _destroyCancellation = null;
        source.Cancel();
        source.Dispose();
    }

    /// <summary>True once destroyed (at the end of the frame of the destroy call) or once its object is.</summary>
    public bool IsDestroyed => DestroyCalled || RemovePending || GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (GameObject is not null)
                GameObject.World.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => GameObject.World.DestroyComponent(this);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The lifecycle runner's entry points; subclasses anywhere override the protected methods above.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
}

public static class LivenessExtensions
{
    /// <summary>False for null and for a destroyed object: the test every stored reference needs before use.</summary>
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;
}
