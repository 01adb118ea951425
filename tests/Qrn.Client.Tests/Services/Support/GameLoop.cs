using Qrn.Engine.Events;
using Qrn.Client.Services.Utilities;
using Qrn.Engine;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Services.Support;

/// <summary>A headless engine on a manual clock: services run on its main thread and time moves only when told.</summary>
internal sealed class GameLoop
{
    public const double FrameSeconds = 1.0 / 60;

    public GameLoop()
    {
        Engine = new Engine.Engine(new EngineOptions { Clock = Clock });
        Delays = new FrameDelays(Engine.Waits);
    }

    public ManualClock Clock { get; } = new();

    public Engine.Engine Engine { get; }

    public EngineLog Log => Engine.Log;

    public EventBus Events => Engine.Bus;

    public FrameDelays Delays { get; }

    /// <summary>Game time in seconds on the frame clock.</summary>
    public double Time => Engine.Time.Time;

    public Qrn.Engine.Objects.GameObject CreateObject(string name) => Engine.CreateObject(name);

    public void Frame()
    {
        Clock.AdvanceSeconds(FrameSeconds);
        Engine.Tick();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Starts work on the main thread; it goes on in later frames.</summary>
    public T Start<T>(Func<T> start)
    {
        T result = default!;
        Engine.RunOnMainThread(() => result = start());
        return result;
    }

    public void Start(Action start) => Engine.RunOnMainThread(start);

    /// <summary>Runs frames until the task is done, or fails when it is not done within the frames given.</summary>
    public T RunToEnd<T>(Task<T> task, int maxFrames = 600)
    {
        RunToEnd((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void RunToEnd(Task task, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            Frame();
        }

        Assert.True(task.IsCompleted, $"The work did not finish within {maxFrames} frames.");
    }

    public T Run<T>(Func<Task<T>> start, int maxFrames = 600) => RunToEnd(Start(start), maxFrames);

    /// <summary>
    /// For work that waits on real sockets: before each frame, waits (without moving the game clock) until
    /// some continuation has been posted to the main thread or the work is done.
    /// </summary>
    public T RunWithRealIo<T>(Func<Task<T>> start, int maxFrames = 100)
    {
        var task = Start(start);
        RunWithRealIoUntil(() => task.IsCompleted, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void RunWithRealIoUntil(Func<bool> done, int maxFrames = 100)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            SpinWait.SpinUntil(() => done() || Engine.MainThread.PendingCount > 0, TimeSpan.FromSeconds(10));
            Frame();
        }

        Assert.True(done(), "The work did not finish.");
    }

    public bool Logged(LogLevel level, string fragment) => Log.Contains(level, fragment);
}
