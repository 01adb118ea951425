/*
 * Drives the object tree with a seeded random sequence and lets the components judge the engine.
 * Each created object carries a component that tracks its own phase and writes any callback out of
 * turn into one shared list. The main loop picks a living object and creates, toggles, moves or
 * destroys, or else runs a frame. At the end the list must be empty, and destroyed objects must be
 * dead and absent from the scene's tree.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Objects;

/// <summary>
/// Random trees built, moved, switched on and off and destroyed over many frames; every component's callbacks must
/// keep the lifecycle's order. Short by default; QRN_SOAK_STEPS sets a longer run and QRN_SOAK_SEED another sequence.
/// </summary>
public class LifecycleSoakTests
{
    /// <summary>
    /// A small state machine: New to Awake, then Enabled and Disabled in turn, then Destroyed. A
    /// wrong callback is recorded and the phase still moves on, so one run can gather several
    /// faults.
    /// </summary>
    private sealed class Checked : Component
    {
        private enum Phase { New, Awake, Enabled, Disabled, Destroyed }

        private Phase _phase = Phase.New;
        private bool _started;
        public List<string> Faults { get; set; } = null!;

        private void Fault(string what) => Faults.Add($"{GameObject.Name}: {what} in {_phase}");

        protected override void Awake()
        {
            if (_phase != Phase.New) Fault("Awake");
            _phase = Phase.Awake;
        }

        protected override void OnEnable()
        {
            // Enabling is legal after Awake or after a disable; coming from Enabled it would be a
            // second enable without a disable between.
            if (_phase is not (Phase.Awake or Phase.Disabled)) Fault("OnEnable");
            _phase = Phase.Enabled;
        }

        protected override void Start()
        {
            // Start may run once in a component's life and only while it is enabled, so enabling
            // it again must not repeat it.
            if (_phase != Phase.Enabled || _started) Fault("Start");
            _started = true;
        }

        protected override void Update()
        {
            if (_phase != Phase.Enabled || !_started || !GameObject.ActiveInHierarchy) Fault("Update");
        }

        protected override void OnDisable()
        {
            if (_phase != Phase.Enabled) Fault("OnDisable");
            _phase = Phase.Disabled;
        }

        protected override void OnDestroy()
        {
            // Arriving from Awake is fine, as a component may never have been enabled. Arriving
            // from Enabled means OnDisable was left out.
            if (_phase is Phase.New or Phase.Destroyed or Phase.Enabled) Fault("OnDestroy");
            _phase = Phase.Destroyed;
        }
    }

    [Fact]
    public void Random_tree_changes_keep_every_components_lifecycle_in_order()
    {
        // An unset or unreadable variable gives 400 steps, and below the seed 12345, so a default
        // run repeats the same choices.
        var steps = int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_STEPS"), out var n) ? n : 400;
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_SEED"), out var seed) ? seed : 12345);
        var test = new TestEngine();
        var faults = new List<string>();
        var objects = new List<GameObject>();
        var destroyed = new List<GameObject>();
        // Gives every object its own name, so a recorded fault points to one object.
        var serial = 0;

        for (var step = 0; step < steps; step++)
        {
            // Objects destroyed with a delay stay alive until a frame ends, so they can still be
            // picked, moved or destroyed again before then.
            objects.RemoveAll(o => !o.IsAlive());
            var pick = objects.Count > 0 ? objects[random.Next(objects.Count)] : null;
            // Next(7) gives 0 to 6. Two of the seven values create, so the tree tends to have
            // objects to work on, and only 6 reaches the default and runs a frame.
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    var created = pick is not null && random.Next(2) == 0 ? pick.CreateChild($"o{serial++}") : test.Engine.CreateObject($"o{serial++}");
                    created.AddComponent<Checked>().Faults = faults;
                    objects.Add(created);
                    break;
                case 2:
                    pick?.SetActive(!pick.ActiveSelf);
                    break;
                case 3:
                    if (pick is not null)
                    {
                        var probe = pick.GetComponent<Checked>();
                        if (probe is not null)
                            probe.Enabled = !probe.Enabled;
                    }
                    break;
                case 4:
                    var other = objects.Count > 0 ? objects[random.Next(objects.Count)] : null;
                    // Moving an object under itself or one of its descendants would close a loop
                    // in the tree. One move in three goes to the root instead of under other.
                    if (pick is not null && other is not null && !IsAncestor(pick, other))
                        pick.SetParent(random.Next(3) == 0 ? null : other);
                    break;
                case 5:
                    if (pick is not null)
                    {
                        // Only the picked object is recorded, not its children, because a child
                        // moved out before the frame ends survives.
                        destroyed.Add(pick);
                        if (random.Next(4) == 0) pick.DestroyImmediate(); else pick.Destroy();
                    }
                    break;
                default:
                    test.Frame();
                    break;
            }
        }
        // Carries out destroys still pending after the last step, which the checks below rely on.
        test.Frames(2);

        Assert.Empty(faults);
        Assert.All(destroyed, o => Assert.False(o.IsAlive()));
        // Being dead is not enough: walking down from the roots shows that no parent still lists a
        // destroyed object.
        var reachable = new HashSet<GameObject>();
        foreach (var root in test.Engine.Scenes.DefaultScene.RootObjects)
            Collect(root, reachable);
        Assert.DoesNotContain(destroyed, reachable.Contains);
    }

    /// <summary>
    /// Climbs from the object to its root and starts with the object itself, so it is also true
    /// when both are the same.
    /// </summary>
    private static bool IsAncestor(GameObject candidate, GameObject of)
    {
        for (var node = of; node is not null; node = node.Parent)
        {
            if (node == candidate)
                return true;
        }
        return false;
    }

    private static void Collect(GameObject node, HashSet<GameObject> into)
    {
        into.Add(node);
        foreach (var child in node.Children)
            Collect(child, into);
    }
}
