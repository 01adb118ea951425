namespace Qrn.Engine.Objects;

/// <summary>
/// Factories that build an object tree for a component type: what a template asset is elsewhere. A factory fills
/// a fresh object (already under its parent) and returns the component that represents it; lifecycle calls run
/// once the whole tree exists.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<Type, Func<GameObject, Component>> _factories = new();
    private readonly Engine _engine;

    internal TemplateRegistry(Engine engine) => _engine = engine;

    public void Register<T>(Func<GameObject, T> build) where T : Component
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!_factories.TryAdd(typeof(T), build))
            throw new InvalidOperationException($"A template for {typeof(T).Name} is already registered.");
    }

    /// <summary>Registers a factory under its exact runtime type (for lists of templates of mixed types).</summary>
    public void Register(Type type, Func<GameObject, Component> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        if (!_factories.TryAdd(type, build))
            throw new InvalidOperationException($"A template for {type.Name} is already registered.");
    }

    public bool Has(Type type) => _factories.ContainsKey(type);

    public bool Has<T>() => Has(typeof(T));

    /// <summary>Builds a copy under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public T Instantiate<T>(GameObject? parent = null) where T : Component => (T)Instantiate(typeof(T), parent);

    public Component Instantiate(Type type, GameObject? parent = null)
    {
        if (!_factories.TryGetValue(type, out var build))
            throw new KeyNotFoundException($"No template for {type.Name}.");
        return _engine.World.Batch(() =>
        {
            var gameObject = parent is null ? _engine.CreateObject(type.Name) : parent.CreateChild(type.Name);
            var component = build(gameObject);
            if (!type.IsInstanceOfType(component))
                throw new InvalidOperationException($"The template for {type.Name} built a {component.GetType().Name}.");
            return component;
        });
    }
}
