namespace Qrn.Engine.Objects;

/// <summary>
/// A named recipe for an object tree (an effect, a row of a list): each <see cref="Instantiate"/> builds a fresh
/// copy under a parent, with lifecycle calls held until the whole tree exists.
/// </summary>
public sealed class Template<T>(string name, Func<GameObject, T> build) where T : Component
{
    public string Name { get; } = name;

    public T Instantiate(Engine engine, GameObject? parent = null) => engine.World.Batch(() =>
    {
        var gameObject = parent is null ? engine.CreateObject(Name) : parent.CreateChild(Name);
        return build(gameObject);
    });

    /// <summary>A copy placed at a world position, as a root of the active scene.</summary>
    public T InstantiateAt(Engine engine, System.Numerics.Vector2 worldPosition) => engine.World.Batch(() =>
    {
        var gameObject = engine.CreateObject(Name);
        gameObject.LocalPosition = worldPosition;
        return build(gameObject);
    });

    public override string ToString() => Name;
}
