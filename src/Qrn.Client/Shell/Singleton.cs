using Qrn.Engine.Objects;

namespace Qrn.Client.Shell;

/// <summary>
/// Base of the persistent managers: the first instance becomes <see cref="Instance"/> and survives scene changes;
/// any later one destroys itself before it ever starts.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The live instance; a destroyed one counts as none.</summary>
    public static T? Instance
    {
        get => _instance.IsAlive() ? _instance : null;
        set => _instance = value;
    }

    /// <summary>This object lost to an earlier instance and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake() => SetUp();

    /// <summary>Runs when the manager's object is created; overrides call the base after their own set-up.</summary>
    protected virtual void SetUp()
    {
        if (Instance is not null)
        {
            Engine.Log.Error("Singleton instance already exists! Destroying new instance " + typeof(T).Name);
            IsDuplicate = true;
            GameObject.Destroy();
            return;
        }
        if (this is not T self)
        {
            Engine.Log.Error("Singleton " + Name + " is not of type " + typeof(T).Name);
            IsDuplicate = true;
            GameObject.Destroy();
            return;
        }
        Instance = self;
        Engine.Scenes.MarkPersistent(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }
}
