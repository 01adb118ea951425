using Qrn.Engine.Objects;

namespace Qrn.Engine.Scenes;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly ObjectWorld _world;

    internal Scene(ObjectWorld world, string name, bool isPersistent)
    {
        _world = world;
        Name = name;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects that survive scene changes.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    internal List<GameObject> RootList { get; } = new();

    public IReadOnlyList<GameObject> RootObjects => RootList;

    public GameObject CreateObject(string name) => _world.CreateObject(name, this, null);

    public override string ToString() => Name;
}
