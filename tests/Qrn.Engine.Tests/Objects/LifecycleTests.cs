/*
 * Fixes the order and timing of component callbacks from scene load to destruction. Most tests
 * attach a probe that writes its callbacks into a journal as object name and callback, then step
 * frames and compare the whole journal, so a missing, extra or misplaced call fails. Two rules
 * recur: Destroy waits for the end of a frame, and callbacks inside a scene build or a batch wait
 * until that block has run.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// Load only asks for the scene, so the journal is still empty on return and the first frame
    /// does the rest. The journals are assigned after AddComponent and still catch Awake, because
    /// nothing wakes until the whole build action has run.
    /// </summary>
    private static (TestEngine Test, List<string> Journal) SceneWithTwoProbes()
    {
        var test = new TestEngine();
        var journal = new List<string>();
        test.Engine.Scenes.Register("Level", scene =>
        {
            scene.CreateObject("A").AddComponent<LifecycleProbe>().Journal = journal;
            scene.CreateObject("B").AddComponent<LifecycleProbe>().Journal = journal;
        });
        test.Engine.Scenes.SceneLoaded += (scene, _) => journal.Add($"loaded {scene.Name}");
        test.Engine.Scenes.Load("Level", LoadSceneMode.Single);
        return (test, journal);
    }

    [Fact]
    public void A_scene_wakes_all_objects_then_notifies_then_starts_then_updates()
    {
        var (test, journal) = SceneWithTwoProbes();
        Assert.Empty(journal);
        test.Frame();
        // Each object wakes and is enabled before the next one, but no Start runs until all are
        // awake and SceneLoaded has been raised. So Start may rely on other objects of the scene,
        // and Awake may not.
        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "loaded Level",
            "A.Start", "B.Start", "A.Update", "B.Update",
        }, journal);
    }

    [Fact]
    public void Deactivating_and_reactivating_pairs_disable_with_enable_without_a_second_awake_or_start()
    {
        var (test, journal) = SceneWithTwoProbes();
        test.Frame();
        var a = test.Engine.Scenes.ActiveScene!.RootObjects[0];
        // Dropping the first frame's entries leaves only what the switching causes.
        journal.Clear();
        a.SetActive(false);
        test.Frame();
        a.SetActive(true);
        test.Frame();
        // While A is off, only B updates. Switching A back on gives OnEnable and Update, with no
        // second Awake or Start.
        Assert.Equal(new[] { "A.OnDisable", "B.Update", "A.OnEnable", "A.Update", "B.Update" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_object_is_then_gone()
    {
        var test = new TestEngine();
        var journal = new List<string>();
        var parent = test.Engine.CreateObject("Parent");
        var child = parent.CreateChild("Child");
        child.AddComponent<LifecycleProbe>().Journal = journal;
        var probe = child.GetComponent<LifecycleProbe>()!;
        test.Frame();
        journal.Clear();

        parent.Destroy();
        Assert.True(probe.IsAlive() && parent.IsAlive(), "still alive until the frame ends");
        // Only the parent was destroyed, yet the child already reports it, because destruction
        // covers everything below.
        Assert.True(child.IsDestroying);
        Assert.Null(test.Engine.World.FindFirst<LifecycleProbe>()); // lookups already skip it
        test.Frame();

        // A component that was enabled gets OnDisable before OnDestroy, even when it goes because
        // of its parent.
        Assert.Equal(new[] { "Child.OnDisable", "Child.OnDestroy" }, journal);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.DoesNotContain(parent, test.Engine.Scenes.DefaultScene.RootObjects);
        Assert.Null(test.Engine.World.FindFirst<LifecycleProbe>());
    }

    [Fact]
    public void A_child_moved_out_of_a_destroyed_parent_before_the_frame_ends_survives()
    {
        var test = new TestEngine();
        var parent = test.Engine.CreateObject("Parent");
        var rescued = parent.CreateChild("Rescued");
        var lost = parent.CreateChild("Lost");
        parent.Destroy();
        Assert.True(rescued.IsDestroying);
        // The child is doomed only through its parent, so moving it to the root before the frame
        // ends clears that. Its sibling stays behind and dies.
        rescued.SetParent(null);
        Assert.False(rescued.IsDestroying);
        test.Frame();
        Assert.True(rescued.IsAlive());
        Assert.False(lost.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_destroy_token_cancels_work_awaited_by_a_component_that_goes(bool destroyComponentOnly)
    {
        var test = new TestEngine();
        var probe = test.Engine.CreateObject("Waiter").AddComponent<LifecycleProbe>();
        Task? wait = null;
        // Ten seconds is far longer than the few frames run here, so only the token can end the
        // wait.
        test.Engine.RunOnMainThread(() => wait = test.Engine.Waits.DelaySeconds(10f, probe.DestroyToken));
        test.Frames(2);
        // The token must fire whether the component alone goes or its whole object.
        if (destroyComponentOnly)
            probe.Destroy();
        else
            probe.GameObject.Destroy();
        test.Frame();
        Assert.True(wait!.IsCanceled);
        Assert.True(probe.DestroyToken.IsCancellationRequested);
    }

    [Fact]
    public void Destroy_immediate_is_gone_at_once()
    {
        var test = new TestEngine();
        var gameObject = test.Engine.CreateObject("Now");
        gameObject.AddComponent<LifecycleProbe>();
        gameObject.DestroyImmediate();
        // No frame is run before these checks, in contrast to Destroy.
        Assert.False(gameObject.IsAlive());
        Assert.Null(test.Engine.World.FindFirst<LifecycleProbe>());
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_is_first_activated()
    {
        var test = new TestEngine();
        var journal = new List<string>();
        var holder = test.Engine.CreateObject("Holder");
        // Switched off before the child exists, so the child is never active in the hierarchy
        // until the holder comes back on.
        holder.SetActive(false);
        var inner = holder.CreateChild("Inner");
        inner.AddComponent<LifecycleProbe>().Journal = journal;
        test.Frame();
        Assert.Empty(journal);
        holder.SetActive(true);
        test.Frame();
        // Adding the component and running a frame left no trace; Awake is put off until
        // activation and then the usual order follows in full.
        Assert.Equal(new[] { "Inner.Awake", "Inner.OnEnable", "Inner.Start", "Inner.Update" }, journal);
    }

    [Fact]
    public void A_disabled_component_is_awake_but_neither_enabled_nor_started_nor_updated()
    {
        var test = new TestEngine();
        var journal = new List<string>();
        var gameObject = test.Engine.CreateObject("Off");
        // The batch holds back callbacks until the block ends. Without it the component could be
        // enabled before Enabled is set to false, and Awake could run before the journal is
        // assigned.
        test.Engine.World.Batch(() =>
        {
            var probe = gameObject.AddComponent<LifecycleProbe>();
            probe.Journal = journal;
            probe.Enabled = false;
        });
        test.Frames(2);
        Assert.Equal(new[] { "Off.Awake" }, journal);
        gameObject.GetComponent<LifecycleProbe>()!.Enabled = true;
        test.Frame();
        // Awake appears once: enabling later continues from there with OnEnable and Start.
        Assert.Equal(new[] { "Off.Awake", "Off.OnEnable", "Off.Start", "Off.Update" }, journal);
    }

    private sealed class SelfDestroying : Component
    {
        /// <summary>
        /// Created with the component, so that Awake can already write to it before the caller gets
        /// the component back.
        /// </summary>
        public List<string> Journal { get; } = new();
        protected override void Awake() { Journal.Add("Awake"); GameObject.Destroy(); }
        protected override void OnEnable() => Journal.Add("OnEnable");
        protected override void Start() => Journal.Add("Start");
        protected override void Update() => Journal.Add("Update");
        protected override void OnDestroy() => Journal.Add("OnDestroy");
    }

    [Fact]
    public void An_object_that_destroys_itself_in_awake_is_never_enabled_started_or_updated()
    {
        var test = new TestEngine();
        var duplicate = test.Engine.CreateObject("Duplicate").AddComponent<SelfDestroying>();
        test.Frames(2);
        // Even during the two frames nothing comes between Awake and OnDestroy, so a component can
        // safely give up its object in Awake.
        Assert.Equal(new[] { "Awake", "OnDestroy" }, duplicate.Journal);
    }

    private sealed class Throwing : Component
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_other_components()
    {
        var test = new TestEngine();
        var journal = new List<string>();
        // The batch makes both components wake together, the failing one first, so its exception
        // could hold up the other if it were not caught.
        test.Engine.World.Batch(() =>
        {
            test.Engine.CreateObject("Bad").AddComponent<Throwing>();
            test.Engine.CreateObject("Good").AddComponent<LifecycleProbe>().Journal = journal;
        });
        test.Frame();
        Assert.Contains("Good.Update", journal);
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "awake failed"));
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        var test = new TestEngine();
        var journal = new List<string>();
        var gameObject = test.Engine.CreateObject("Host");
        var probe = gameObject.AddComponent<LifecycleProbe>();
        probe.Journal = journal;
        test.Frame();
        journal.Clear();
        probe.Destroy();
        test.Frame();
        // Destroying only the component gives it the same two closing callbacks, while the object
        // that held it lives on.
        Assert.Equal(new[] { "Host.OnDisable", "Host.OnDestroy" }, journal);
        Assert.Null(gameObject.GetComponent<LifecycleProbe>());
        Assert.True(gameObject.IsAlive());
    }
}
