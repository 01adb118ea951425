/*
 * Drives the scene manager with random requests and compares it with a plain list of scene names.
 * Loads and unloads are sent to the engine and also recorded in pending; when the draw picks a
 * frame, the engine ticks and the same requests are replayed on the model in order. Roots seen
 * along the way are tracked in two lists, one for objects made persistent and one for objects that
 * must live and die with their scene. All checks happen right after a frame, when engine and model
 * should agree.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Scenes;

/// <summary>
/// Random single and additive loads, unloads and persistent markings over many frames, checked against a simple
/// model of which scenes are loaded. Short by default; QRN_SOAK_STEPS sets a longer run.
/// </summary>
public class SceneSoakTests
{
    private static readonly string[] Names = ["Start", "MainMenu", "Battle Lobby", "Gameplay", "Dynasty"];

    [Fact]
    public void Random_scene_traffic_matches_a_model_of_the_loaded_scenes()
    {
        // Falls back to 300 steps when the variable is missing or not a whole number.
        var steps = int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_STEPS"), out var n) ? n : 300;
        // The seed is fixed at 7 unless overridden, so a failing run can be repeated with the same
        // sequence.
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_SEED"), out var seed) ? seed : 7);
        var test = new TestEngine();
        foreach (var name in Names)
            test.Engine.Scenes.Register(name, scene => scene.CreateObject(name).CreateChild("child"));
        var model = new List<string>();
        // Requests wait here because the engine does not act on them until its next frame;
        // applying them to the model earlier would make the two differ.
        var pending = new List<(string Name, LoadSceneMode Mode, bool Unload)>();
        var persistent = new List<GameObject>();
        var sceneObjects = new List<(GameObject Object, Scene Scene)>();

        for (var step = 0; step < steps; step++)
        {
            var name = Names[random.Next(Names.Length)];
            switch (random.Next(5))
            {
                case 0:
                    test.Engine.Scenes.Load(name, LoadSceneMode.Single);
                    pending.Add((name, LoadSceneMode.Single, false));
                    break;
                case 1:
                    test.Engine.Scenes.Load(name, LoadSceneMode.Additive);
                    pending.Add((name, LoadSceneMode.Additive, false));
                    break;
                case 2:
                    // The scene may not be loaded. The operation then fails without changing the
                    // loaded list, and the model skips it in the same way.
                    test.Engine.Scenes.Unload(name);
                    // The mode is only a filler here, since the replay checks Unload first.
                    pending.Add((name, LoadSceneMode.Single, true));
                    break;
                case 3:
                    var loaded = test.Engine.Scenes.LoadedScenes;
                    if (loaded.Count > 0)
                    {
                        var scene = loaded[random.Next(loaded.Count)];
                        // A scene can be without roots once its only one has been marked
                        // persistent.
                        var root = scene.RootObjects.Count > 0 ? scene.RootObjects[0] : null;
                        if (root is not null && random.Next(2) == 0)
                        {
                            test.Engine.Scenes.MarkPersistent(root);
                            persistent.Add(root);
                            // From now on the object outlives its scene, so the check tying it to
                            // that scene must be dropped. RemoveAll is needed because the same
                            // root may have been recorded several times.
                            sceneObjects.RemoveAll(o => o.Object == root);
                        }
                        else if (root is not null)
                            sceneObjects.Add((root, scene));
                    }
                    break;
                default:
                    test.Frame();
                    foreach (var (pendingName, mode, unload) in pending)
                    {
                        if (unload)
                        {
                            // A scene can be loaded additively more than once, and an unload takes
                            // the most recent copy. With [Start, Gameplay, Start], unloading Start
                            // leaves [Start, Gameplay].
                            var index = model.LastIndexOf(pendingName);
                            if (index >= 0)
                                model.RemoveAt(index);
                        }
                        else
                        {
                            // A single load empties the list first, so [Start, Gameplay] followed
                            // by a single load of Dynasty gives [Dynasty].
                            if (mode == LoadSceneMode.Single)
                                model.Clear();
                            model.Add(pendingName);
                        }
                    }
                    pending.Clear();
                    // Compares order as well as content, so additive loads must append.
                    Assert.Equal(model, test.Engine.Scenes.LoadedScenes.Select(s => s.Name));
                    var active = test.Engine.Scenes.ActiveScene;
                    // Having no active scene is allowed only when nothing is loaded; otherwise the
                    // active one must be in the loaded list.
                    Assert.True(active is null ? model.Count == 0 : test.Engine.Scenes.LoadedScenes.Contains(active));
                    Assert.All(persistent, p => Assert.True(p.IsAlive()));
                    // Works both ways: an object must be alive while its scene is loaded and dead
                    // once it is not.
                    Assert.All(sceneObjects, o => Assert.Equal(o.Scene.IsLoaded, o.Object.IsAlive()));
                    break;
            }
        }
    }
}
