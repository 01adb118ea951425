using System.Numerics;
using Qrn.Engine.Scenes;

namespace Qrn.Engine.Objects;

/// <summary>
/// A node of the object tree: name, parent, ordered children, a 2D local transform (y up, rotation in degrees
/// counter-clockwise), an active flag and components. Create objects through a <see cref="Scene"/> or as children.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private bool _activeSelf = true;

    internal GameObject(ObjectWorld world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Scene = scene;
    }

    internal ObjectWorld World { get; }
    public Engine Engine => World.Engine;
    public string Name { get; set; }
    public Scene Scene { get; internal set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Drawing layer for cameras that filter by layer; 0 is the default layer.</summary>
    public int Layer { get; set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Destroy was asked for this object or one above it; the tree as it stands at the end of the frame
    /// is destroyed, so a child moved out before then survives.</summary>
    public bool IsDestroying => DestroyRequested || (Parent?.IsDestroying ?? false);
    public bool IsDestroyed { get; internal set; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; World.TransformVersion++; }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; World.TransformVersion++; }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; World.TransformVersion++; }
    }

    /// <summary>Local to parent: scale, then rotate, then move.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale)
        * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(_localPosition);

    public Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector2 WorldPosition
    {
        get => Parent is null ? _localPosition : Vector2.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    public float WorldRotation => Parent is null ? _localRotation : _localRotation + Parent.WorldRotation;

    public Vector2 WorldScale => Parent is null ? _localScale : _localScale * Parent.WorldScale;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
            World.OnActiveChanged(this);
    }

    public int SiblingIndex
    {
        get
        {
            var list = Parent?._children ?? Scene.RootList;
            return list.IndexOf(this);
        }
        set
        {
            var list = Parent?._children ?? Scene.RootList;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Creates a child object at the end of the children.</summary>
    public GameObject CreateChild(string name)
    {
        var child = World.CreateObject(name, Scene, this);
        return child;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="keepWorldPosition"/>, the world position is kept; otherwise the local transform is.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }
        var worldPosition = WorldPosition;
        var wasActive = ActiveInHierarchy;
        if (Parent is null)
            Scene.RootList.Remove(this);
        else
            Parent._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            Scene.RootList.Add(this);
        }
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene)
                SetSceneRecursive(parent.Scene);
        }
        if (keepWorldPosition)
            WorldPosition = worldPosition;
        World.TransformVersion++;
        if (wasActive != ActiveInHierarchy)
            World.OnActiveChanged(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    internal void RemoveChild(GameObject child) => _children.Remove(child);
    internal void AddChildInternal(GameObject child) => _children.Add(child);
    internal void SetParentInternal(GameObject? parent) => Parent = parent;
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.GameObject is not null)
            throw new InvalidOperationException("The component is already attached to an object.");
        component.GameObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.RemovePending)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.RemovePending)
                results.Add(match);
        }
    }

    /// <summary>This object's component of type T, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in _children)
            child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindChild(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys at once, for code that must see the object gone before the frame ends.</summary>
    public void DestroyImmediate() => World.DestroyImmediate(this);

    public override string ToString() => Name;
}
