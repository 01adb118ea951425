using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Threading;
using Qrn.Engine.Tweening;

namespace Qrn.Engine;

/// <summary>
/// One running game: the frame clock, the main-thread context, waits, the object tree and scenes, and the
/// services built on them. <see cref="Tick"/> runs one frame; a window host calls it in a loop, tests call it
/// after moving a <see cref="ManualClock"/>.
/// </summary>
public sealed partial class Engine
{
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new EngineLog(options.LogWriter);
        Time = new FrameTime();
        MainThread = new MainThreadContext(e => ReportUnhandled("Main-thread work", e));
        Waits = new FrameWaits(Time, Clock, e => Log.Error($"A wait condition failed: {e}"));
        World = new ObjectWorld(this);
        Scenes = new SceneManager(World, Log);
        Tweens = new TweenManager(Log);
        InitializeServices(options);
    }

    public IClock Clock { get; }
    public EngineLog Log { get; }
    public FrameTime Time { get; }
    public MainThreadContext MainThread { get; }
    public FrameWaits Waits { get; }
    public ObjectWorld World { get; }
    public SceneManager Scenes { get; }
    public TweenManager Tweens { get; }

    /// <summary>
    /// Raised, on the main thread, for an exception that game code let escape: work posted to the main thread
    /// (async continuations included) and component lifecycle callbacks. The crash reporter listens here; the
    /// frame goes on either way.
    /// </summary>
    public event Action<Exception>? UnhandledException;

    internal void ReportUnhandled(string where, Exception error)
    {
        Log.Error($"{where} failed: {error}");
        try
        {
            UnhandledException?.Invoke(error);
        }
        catch (Exception reporterError)
        {
            Log.Error($"The unhandled-exception listener failed: {reporterError}");
        }
    }

    /// <summary>Creates a root object in the active scene (or the persistent one when no scene is loaded).</summary>
    public GameObject CreateObject(string name) => Scenes.DefaultScene.CreateObject(name);

    /// <summary>Runs one frame on the calling thread, which becomes (or stays) the main thread.</summary>
    public void Tick()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        try
        {
            Time.BeginFrame(Clock.Elapsed);
            MainThread.Pump();
            Scenes.ProcessPending();
            BeginFrameServices();
            World.RunStarts();
            World.RunUpdates();
            Waits.Update();
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            UpdateServices();
            World.RunLateUpdates();
            LateUpdateServices();
            World.FlushDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread's context outside a frame (start-up code,
    /// tests); continuations it awaits resume in later frames.</summary>
    public void RunOnMainThread(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
