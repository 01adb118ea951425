using Qrn.Engine.Objects;

namespace Qrn.Engine.Scenes;

/// <summary>
/// Scenes built in code from a registry of names. Loads and unloads are queued and run at the start of the next
/// frame: the new scene's objects are created and woken (Awake, OnEnable), then <see cref="SceneLoaded"/> is
/// raised, and their Start calls follow in the same frame before any update.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly ObjectWorld _world;
    private readonly Core.EngineLog _log;

    internal SceneManager(ObjectWorld world, Core.EngineLog log)
    {
        _world = world;
        _log = log;
        Persistent = new Scene(world, PersistentSceneName, isPersistent: true) { IsLoaded = true };
    }

    /// <summary>Holds the objects marked to persist across scene changes.</summary>
    public Scene Persistent { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order, without the persistent scene.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_registry.TryAdd(name, build))
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
    }

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    public Scene? GetLoadedScene(string name)
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            if (_loaded[i].Name == name)
                return _loaded[i];
        }
        return null;
    }

    /// <summary>Queues a load. Single unloads every other scene first; Additive keeps them and the active scene.</summary>
    /// <exception cref="KeyNotFoundException">No scene of that name is registered.</exception>
    public SceneOperation Load(string name, LoadSceneMode mode)
    {
        if (!_registry.ContainsKey(name))
            throw new KeyNotFoundException($"No scene named '{name}' is registered.");
        var operation = new SceneOperation(name, mode, isUnload: false);
        _pending.Add(operation);
        return operation;
    }

    /// <summary>Queues an unload of the last loaded scene of that name.</summary>
    public SceneOperation Unload(string name)
    {
        var operation = new SceneOperation(name, LoadSceneMode.Single, isUnload: true);
        _pending.Add(operation);
        return operation;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Moves the root of <paramref name="gameObject"/> into the persistent scene.</summary>
    public void MarkPersistent(GameObject gameObject)
    {
        var root = gameObject;
        while (root.Parent is not null)
            root = root.Parent;
        if (root.Scene == Persistent)
            return;
        root.Scene.RootList.Remove(root);
        Persistent.RootList.Add(root);
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>The scene new objects go to when created outside a scene build.</summary>
    public Scene DefaultScene => ActiveScene ?? Persistent;

    internal bool HasPending => _pending.Count > 0;

    internal void ProcessPending()
    {
        if (_pending.Count == 0)
            return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var operation in batch)
        {
            try
            {
                if (operation.IsUnload)
                    RunUnload(operation);
                else
                    RunLoad(operation);
            }
            catch (Exception e)
            {
                _log.Error($"Scene operation on '{operation.SceneName}' failed: {e}");
                operation.Fail(e);
            }
        }
    }

    private void RunLoad(SceneOperation operation)
    {
        if (operation.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray())
                UnloadScene(old);
        }
        var scene = new Scene(_world, operation.SceneName, isPersistent: false) { IsLoaded = true };
        _loaded.Add(scene);
        if (operation.Mode == LoadSceneMode.Single || ActiveScene is null)
            ActiveScene = scene;
        var build = _registry[operation.SceneName];
        try
        {
            _world.Batch(() => build(scene));
        }
        catch
        {
            // A half-built scene is taken down again rather than left loaded.
            UnloadScene(scene);
            throw;
        }
        _log.Info($"Scene '{scene.Name}' loaded ({operation.Mode}).");
        try
        {
            SceneLoaded?.Invoke(scene, operation.Mode);
        }
        catch (Exception e)
        {
            _log.Error($"A scene-loaded handler failed for '{scene.Name}': {e}");
        }
        operation.Complete(scene);
    }

    private void RunUnload(SceneOperation operation)
    {
        var scene = GetLoadedScene(operation.SceneName)
            ?? throw new InvalidOperationException($"Scene '{operation.SceneName}' is not loaded.");
        UnloadScene(scene);
        operation.Complete(scene);
    }

    private void UnloadScene(Scene scene)
    {
        _world.DestroySceneObjects(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }
}
