/*
 * Keeps the engine's components in one creation-ordered list and drives their callbacks from it. A
 * new component enters through OnComponentAdded, is woken at once or at the end of the open batch,
 * and passes through RefreshEnabledState, which pairs OnEnable with OnDisable. RunStarts must pass
 * over a component before RunUpdates or RunLateUpdates will call it. Destroy and DestroyComponent
 * only queue; FlushDestroys tears the queued items down, and Compact then drops them from the
 * list. Lifecycle callbacks go through Invoke, which turns an exception into a report.
 */
using Qrn.Engine.Scenes;

namespace Qrn.Engine.Objects;

/// <summary>
/// Owns every live component in creation order and runs their lifecycle. Components created inside a batch
/// (a scene build or a template instantiation) are woken together when the batch ends, so one component's
/// <see cref="Component.Awake"/> can find its siblings.
/// </summary>
public sealed class ObjectWorld
{
    private readonly List<Component> _all = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    /// <summary>
    /// Scratch list shared by OnActiveChanged and TearDown. Both copy it to an array before running
    /// callbacks, because a callback can re-enter either method and refill it.
    /// </summary>
    private readonly List<GameObject> _walk = new();
    /// <summary>
    /// Number of open batches, nested ones included; components are woken directly only at zero.
    /// </summary>
    private int _batchDepth;
    private bool _removalsPending;

    internal ObjectWorld(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Bumped on every transform or hierarchy change; layout caches compare it.</summary>
    public int TransformVersion { get; internal set; }

    /// <summary>
    /// Includes components that are not awake yet, and torn-down ones until Compact runs.
    /// </summary>
    public int LiveComponentCount => _all.Count;

    internal GameObject CreateObject(string name, Scene scene, GameObject? parent)
    {
        if (parent is not null && parent.IsDestroyed)
            throw new InvalidOperationException($"Cannot create '{name}' under destroyed '{parent.Name}'.");
        // The parent's scene wins over the scene argument, so a child lands in the scene of its
        // parent.
        var gameObject = new GameObject(this, name, parent?.Scene ?? scene);
        // Only parentless objects enter RootList; DestroySceneObjects reaches the rest by walking
        // down from the roots.
        if (parent is null)
            gameObject.Scene.RootList.Add(gameObject);
        else
        {
            parent.AddChildInternal(gameObject);
            gameObject.SetParentInternal(parent);
        }
        TransformVersion++;
        return gameObject;
    }

    /// <summary>Runs <paramref name="build"/> with lifecycle calls held until it returns.</summary>
    public T Batch<T>(Func<T> build)
    {
        _batchDepth++;
        try
        {
            return build();
        }
        finally
        {
            // Runs even when build throws, so the depth stays balanced and components added before
            // the exception are still woken.
            EndBatch();
        }
    }

    public void Batch(Action build)
    {
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            EndBatch();
        }
    }

    private void EndBatch()
    {
        // Only the outermost batch wakes anything: a template built inside a scene build takes the
        // depth from 2 to 1 and returns here, then the scene build takes it to 0 and wakes both
        // sets.
        if (--_batchDepth > 0 || _pendingAwake.Count == 0)
            return;
        // Take the list first: an Awake that builds a template runs a batch of its own, woken before it returns.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var component in pending)
            Wake(component);
    }

    internal void OnComponentAdded(Component component)
    {
        // Listed before being woken, so components that its Awake adds come after it in creation
        // order.
        _all.Add(component);
        if (_batchDepth > 0)
            _pendingAwake.Add(component);
        else
            Wake(component);
    }

    private void Wake(Component component)
    {
        // A component on an inactive object stays unawoken; outside a batch, activating the object
        // leads back here through OnActiveChanged.
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            return;
        if (!component.Awoken)
        {
            // Set before the callback, so an Awake that leads back here does not run twice. An
            // Awake that throws is not retried, and the component still goes on to be enabled.
            component.Awoken = true;
            Invoke(component, static c => c.RunAwake(), "Awake");
        }
        RefreshEnabledState(component);
    }

    /// <summary>
    /// Compares whether the component should run with EnableCalled, which records whether OnEnable
    /// or OnDisable came last, and calls back only on a difference. Repeated calls without a change
    /// therefore do nothing.
    /// </summary>
    internal void RefreshEnabledState(Component component)
    {
        if (!component.Awoken)
        {
            // Wake sets Awoken and then calls this method again, which takes the path below. While
            // a batch is open nothing is woken from here.
            if (component.GameObject.ActiveInHierarchy && _batchDepth == 0 && !component.IsDestroyed)
                Wake(component);
            return;
        }
        // An object already marked for destruction (a duplicate destroying itself in Awake) is not enabled.
        var shouldRun = component.Enabled && !component.IsDestroyed && !component.GameObject.IsDestroying
            && component.GameObject.ActiveInHierarchy;
        if (shouldRun && !component.EnableCalled)
        {
            // Flipped before the callback, so an OnEnable that switches its own object off finds
            // the flag set and gets its matching OnDisable.
            component.EnableCalled = true;
            Invoke(component, static c => c.RunOnEnable(), "OnEnable");
        }
        else if (!shouldRun && component.EnableCalled)
        {
            component.EnableCalled = false;
            Invoke(component, static c => c.RunOnDisable(), "OnDisable");
        }
    }

    internal void OnActiveChanged(GameObject root)
    {
        _walk.Clear();
        Collect(root, _walk);
        var active = root.ActiveInHierarchy;
        // Walk a copy: callbacks may reshape the tree.
        var nodes = _walk.ToArray();
        foreach (var node in nodes)
        {
            // On activation, a child that is itself switched off keeps its branch inactive and is
            // skipped. On deactivation inactive nodes must be visited, since their components are
            // the ones to disable.
            if (node.IsDestroyed || (active && !node.ActiveInHierarchy))
                continue;
            var components = node.ComponentList;
            // Count is read again on each pass, so components that a callback adds to this object
            // are visited too.
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (_batchDepth > 0 && !component.Awoken)
                    continue;
                RefreshEnabledState(component);
            }
        }
    }

    /// <summary>
    /// Lists a node before its descendants; TearDown relies on this order when it walks the result
    /// backwards.
    /// </summary>
    private static void Collect(GameObject node, List<GameObject> into)
    {
        into.Add(node);
        foreach (var child in node.Children)
            Collect(child, into);
    }

    internal void RunStarts()
    {
        // Read once, so components that a Start callback appends are left for the next call.
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _all[i];
            // A component that has not been enabled is passed over without being marked, so its
            // Start waits for a later call after OnEnable.
            if (component.Started || !component.EnableCalled || component.IsDestroyed || component.GameObject.IsDestroying)
                continue;
            component.Started = true;
            Invoke(component, static c => c.RunStart(), "Start");
        }
    }

    internal void RunUpdates()
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _all[i];
            // Requiring Started keeps Update from running before Start, for instance on a
            // component created by another one's Update. The flags are read just before each call,
            // so a component disabled earlier in this pass is skipped.
            if (!component.Started || !component.EnableCalled || component.IsDestroyed || component.GameObject.IsDestroying)
                continue;
            Invoke(component, static c => c.RunUpdate(), "Update");
        }
    }

    internal void RunLateUpdates()
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _all[i];
            // Tests the flags anew: a component disabled since RunUpdates has EnableCalled false
            // and gets no late update.
            if (!component.Started || !component.EnableCalled || component.IsDestroyed || component.GameObject.IsDestroying)
                continue;
            Invoke(component, static c => c.RunLateUpdate(), "LateUpdate");
        }
    }

    /// <summary>
    /// Marks the object now and leaves the teardown to FlushDestroys. Until then the object remains
    /// in the tree, but the start and update passes skip components whose object is being
    /// destroyed.
    /// </summary>
    internal void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroying)
            return;
        MarkDestroying(gameObject);
        _destroyQueue.Add(gameObject);
    }

    private static void MarkDestroying(GameObject node) => node.DestroyRequested = true;

    internal void DestroyComponent(Component component)
    {
        if (component.RemovePending || component.IsDestroyed)
            return;
        _componentDestroyQueue.Add(component);
        // Guards against queueing the same component twice.
        component.RemovePending = true;
    }

    internal void DestroyImmediate(GameObject gameObject)
    {
        // Only IsDestroyed is tested, so an object already queued by Destroy can still be torn
        // down here; TearDown later ignores its queue entry.
        if (gameObject.IsDestroyed)
            return;
        MarkDestroying(gameObject);
        TearDown(gameObject);
        Compact();
    }

    /// <summary>End of frame: destroys what was asked for this frame, children before their parents' removal.</summary>
    internal void FlushDestroys()
    {
        // Destroying may queue more destroys (from OnDestroy); drain until none remain.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Copied and cleared before the teardown, so requests made by OnDestroy land in the
            // next round instead of changing the list being walked.
            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var gameObject in objects)
                TearDown(gameObject);
            // Components come after objects: one whose object was just torn down has DestroyCalled
            // set, and TearDownComponent skips it.
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var component in components)
                TearDownComponent(component);
        }
        Compact();
    }

    internal void DestroySceneObjects(Scene scene)
    {
        // A copy, because TearDown removes each root from RootList.
        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            MarkDestroying(root);
            TearDown(root);
        }
        Compact();
    }

    /// <summary>
    /// Ends a subtree in two passes, OnDisable from the top down and OnDestroy from the bottom up,
    /// then unlinks its top node. Descendants stay linked to their destroyed parents.
    /// </summary>
    private void TearDown(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
            return;
        // Disable the whole subtree first, then destroy leaves upwards.
        _walk.Clear();
        Collect(gameObject, _walk);
        var nodes = _walk.ToArray();
        foreach (var node in nodes)
        {
            foreach (var component in node.ComponentList.ToArray())
            {
                if (component.EnableCalled)
                {
                    component.EnableCalled = false;
                    Invoke(component, static c => c.RunOnDisable(), "OnDisable");
                }
            }
        }
        // Backwards through a parent-first list: for A with child B with child C, the nodes are A,
        // B, C and the order of destruction is C, B, A.
        for (var n = nodes.Length - 1; n >= 0; n--)
        {
            var node = nodes[n];
            foreach (var component in node.ComponentList.ToArray())
            {
                // OnDestroy is the counterpart of Awake, so a component that never woke does not
                // get it.
                if (component.Awoken && !component.DestroyCalled)
                {
                    component.DestroyCalled = true;
                    Invoke(component, static c => c.RunOnDestroy(), "OnDestroy");
                }
                // Set for unawoken components as well, because Compact removes by this flag.
                component.DestroyCalled = true;
                CancelSafely(component);
            }
            // Set after the node's callbacks, so they run while their object does not yet count as
            // destroyed.
            node.IsDestroyed = true;
        }
        if (gameObject.Parent is null)
            gameObject.Scene.RootList.Remove(gameObject);
        else
            gameObject.Parent.RemoveChild(gameObject);
        gameObject.SetParentInternal(null);
        TransformVersion++;
        _removalsPending = true;
    }

    /// <summary>
    /// Tears down one component while its object lives on, which is why it must also leave the
    /// object's ComponentList.
    /// </summary>
    private void TearDownComponent(Component component)
    {
        if (component.DestroyCalled)
            return;
        if (component.EnableCalled)
        {
            component.EnableCalled = false;
            Invoke(component, static c => c.RunOnDisable(), "OnDisable");
        }
        if (component.Awoken)
            Invoke(component, static c => c.RunOnDestroy(), "OnDestroy");
        component.DestroyCalled = true;
        CancelSafely(component);
        component.GameObject.ComponentList.Remove(component);
        _removalsPending = true;
    }

    private void CancelSafely(Component component)
    {
        try
        {
            // Cancelling can run callbacks registered on the token, whose exceptions arrive
            // gathered in an AggregateException. Catching it lets the rest of the teardown go on.
            component.CancelDestroyToken();
        }
        catch (AggregateException e)
        {
            Engine.ReportUnhandled($"Cancelling work of {component.GetType().Name} on '{component.GameObject.Name}'", e);
        }
    }

    private void Compact()
    {
        if (!_removalsPending)
            return;
        _removalsPending = false;
        // One pass that keeps the creation order of the survivors, run after a group of teardowns
        // rather than for each component.
        _all.RemoveAll(static c => c.DestroyCalled);
    }

    /// <summary>The first component of type T on an active object of a loaded scene, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        // Neither Awoken nor Enabled is tested, so a disabled component, or one still waiting for
        // its batch to end, can be returned.
        foreach (var component in _all)
        {
            if (component is T match && !component.IsDestroyed && !component.GameObject.IsDestroying
                && component.GameObject.ActiveInHierarchy && component.GameObject.Scene.IsLoaded)
                return match;
        }
        return null;
    }

    /// <summary>
    /// Appends matches in creation order without clearing the list, so a caller that reuses one
    /// must clear it first.
    /// </summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var component in _all)
        {
            if (component is T match && !component.IsDestroyed && !component.GameObject.IsDestroying
                && component.GameObject.ActiveInHierarchy && component.GameObject.Scene.IsLoaded)
                results.Add(match);
        }
    }

    /// <summary>
    /// Keeps an exception in one component from stopping the pass over the others. Callers pass
    /// static lambdas, which capture nothing, so the per-frame passes allocate no closures.
    /// </summary>
    private void Invoke(Component component, Action<Component> callback, string stage)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            Engine.ReportUnhandled($"{component.GetType().Name}.{stage} on '{component.GameObject.Name}'", e);
        }
    }
}
