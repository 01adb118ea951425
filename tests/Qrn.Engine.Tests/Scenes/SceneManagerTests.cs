/*
 * Checks how scene loads and unloads are queued, completed and reported. WithScenes registers
 * simple scenes, a test requests operations, and Frame carries them out; until then the returned
 * operation is not done and the loaded list is unchanged. Loaded gives the scene names in the
 * manager's order for comparison. The tests also cover persistent objects, failed builds, requests
 * made inside SceneLoaded handlers, and awaiting a load.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// Every registered scene builds exactly one root, named after the scene with " root" appended;
    /// later tests rely on both the name and the count.
    /// </summary>
    private static TestEngine WithScenes(params string[] names)
    {
        var test = new TestEngine();
        foreach (var name in names)
            test.Engine.Scenes.Register(name, scene => scene.CreateObject(name + " root"));
        return test;
    }

    private static string[] Loaded(TestEngine test) => test.Engine.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void A_load_completes_in_the_next_frame_not_inside_the_call()
    {
        var test = WithScenes("Start");
        var notified = 0;
        test.Engine.Scenes.SceneLoaded += (_, _) => notified++;
        var operation = test.Engine.Scenes.Load("Start", LoadSceneMode.Single);
        // The request is only queued at this point: no handler has run and no scene is active.
        Assert.False(operation.IsDone);
        Assert.Equal(0, notified);
        Assert.Null(test.Engine.Scenes.ActiveScene);
        test.Frame();
        Assert.True(operation.IsDone);
        Assert.Equal(1, notified);
        Assert.Equal("Start", test.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Additive_keeps_the_active_scene_single_replaces_all_and_unloading_the_active_moves_it()
    {
        var test = WithScenes("Start", "Menu", "Lobby");
        test.Engine.Scenes.Load("Start", LoadSceneMode.Single);
        test.Frame();
        test.Engine.Scenes.Load("Menu", LoadSceneMode.Additive);
        test.Frame();
        Assert.Equal(new[] { "Start", "Menu" }, Loaded(test));
        // An additive load joins the list at the end but leaves the active scene alone.
        Assert.Equal("Start", test.Engine.Scenes.ActiveScene!.Name);

        test.Engine.Scenes.Unload("Start");
        test.Frame();
        Assert.Equal(new[] { "Menu" }, Loaded(test));
        // Start was active, so its removal hands the role to the one scene left.
        Assert.Equal("Menu", test.Engine.Scenes.ActiveScene!.Name);

        test.Engine.Scenes.Load("Lobby", LoadSceneMode.Single);
        test.Frame();
        Assert.Equal(new[] { "Lobby" }, Loaded(test));
    }

    [Fact]
    public void Persistent_objects_survive_a_single_load_and_scene_objects_do_not()
    {
        var test = WithScenes("Start", "Menu");
        test.Engine.Scenes.Load("Start", LoadSceneMode.Single);
        test.Frame();
        var keeper = test.Engine.CreateObject("App");
        var child = keeper.CreateChild("Child");
        // Marking a child takes its whole tree along: the parent, keeper, ends up in the
        // persistent scene as well, as asserted below.
        test.Engine.Scenes.MarkPersistent(child);
        // Taken before the load, because the reference is needed afterwards to see that the object
        // died with its scene.
        var sceneRoot = test.Engine.Scenes.ActiveScene!.RootObjects.First(o => o.Name == "Start root");

        test.Engine.Scenes.Load("Menu", LoadSceneMode.Single);
        test.Frame();

        Assert.True(keeper.IsAlive() && child.IsAlive());
        Assert.True(keeper.Scene.IsPersistent && child.Scene.IsPersistent);
        Assert.False(sceneRoot.IsAlive());
    }

    [Fact]
    public void Unknown_scenes_are_refused_at_the_call_and_a_duplicate_registration_fails()
    {
        var test = WithScenes("Start");
        // An unknown name throws from the call itself, so no operation is queued and no frame is
        // needed.
        Assert.Throws<KeyNotFoundException>(() => test.Engine.Scenes.Load("Nowhere", LoadSceneMode.Single));
        Assert.Throws<InvalidOperationException>(() => test.Engine.Scenes.Register("Start", _ => { }));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_fails_its_operation_and_logs()
    {
        var test = WithScenes("Start");
        // Unlike an unknown name, a registered scene that is not loaded is accepted here; the
        // failure arrives through the operation's task once the frame runs.
        var operation = test.Engine.Scenes.Unload("Start");
        test.Frame();
        Assert.True(operation.Task.IsFaulted);
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "Start"));
    }

    [Fact]
    public void A_scene_whose_build_fails_is_taken_down_reported_and_not_announced()
    {
        var test = WithScenes("Start");
        test.Engine.Scenes.Register("Broken", scene =>
        {
            // One object exists before the throw, so the failure leaves a half-built scene that
            // has to be removed.
            scene.CreateObject("Half");
            throw new InvalidOperationException("build broke");
        });
        test.Engine.Scenes.Load("Start", LoadSceneMode.Single);
        test.Frame();
        var announced = new List<string>();
        // Subscribed after Start has loaded, so the list can only hold names announced from the
        // broken load onward.
        test.Engine.Scenes.SceneLoaded += (scene, _) => announced.Add(scene.Name);
        var operation = test.Engine.Scenes.Load("Broken", LoadSceneMode.Additive);
        test.Frame();
        Assert.True(operation.Task.IsFaulted);
        Assert.Empty(announced);
        Assert.Equal(new[] { "Start" }, Loaded(test));
        // The failed additive load leaves the earlier scene both loaded and active.
        Assert.Equal("Start", test.Engine.Scenes.ActiveScene!.Name);
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "build broke"));
    }

    [Fact]
    public void A_load_requested_from_a_loaded_handler_runs_a_frame_later()
    {
        var test = WithScenes("Start", "Menu");
        var frames = new List<(string, long)>();
        test.Engine.Scenes.SceneLoaded += (scene, _) =>
        {
            frames.Add((scene.Name, test.Engine.Time.FrameCount));
            if (scene.Name == "Start")
                test.Engine.Scenes.Load("Menu", LoadSceneMode.Additive);
        };
        test.Engine.Scenes.Load("Start", LoadSceneMode.Single);
        test.Frames(2);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0].Item2 + 1, frames[1].Item2);
    }

    [Fact]
    public async Task Awaiting_a_load_resumes_after_the_scene_is_in_place()
    {
        var test = WithScenes("Start");
        string? seen = null;
        async Task Flow()
        {
            var scene = await test.Engine.Scenes.Load("Start", LoadSceneMode.Single);
            // Joins the active scene's name and its root count, so "Start/1" proves that the scene
            // was active and built before the await resumed.
            seen = test.Engine.Scenes.ActiveScene?.Name + "/" + scene.RootObjects.Count;
        }
        Task? flow = null;
        // Flow starts through the engine's main-thread entry, and its task is kept so that the
        // test can wait for it.
        test.Engine.RunOnMainThread(() => flow = Flow());
        test.Frame();
        // Awaiting the task also rethrows any exception from Flow, which would otherwise go
        // unnoticed.
        await flow!;
        Assert.Equal("Start/1", seen);
    }
}
