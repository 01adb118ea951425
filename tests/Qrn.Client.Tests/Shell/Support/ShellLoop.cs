using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine;
using Qrn.Engine.Audio;
using Qrn.Engine.Core;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Tests.Shell.Support;

/// <summary>The shell's scenes and managers are static per run; their tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "Shell statics";
}

/// <summary>A headless engine on a manual clock with the client's scenes registered and fresh managers.</summary>
internal sealed class ShellLoop
{
    public const double FrameSeconds = 1.0 / 60;

    /// <param name="settingsDirectory">Where the stored settings live; none keeps them in memory.</param>
    public ShellLoop(bool registerScenes = true, string? settingsDirectory = null)
    {
        UIManager.Instance = null;
        AudioManager.Instance = null;
        Client.Services.Push.PushNotifications.Instance = null;
        Client.Services.Offerwall.OfferwallHandler.Instance = null;
        Engine = new Engine.Engine(new EngineOptions { Clock = Clock, SettingsDirectory = settingsDirectory });
        if (registerScenes)
            ClientScenes.Register(Engine);
        else
            SceneSwitcher.Attach(Engine);
    }

    public ManualClock Clock { get; } = new();
    public Engine.Engine Engine { get; }
    public EngineLog Log => Engine.Log;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Engine.Audio.Backend;
    public double Time => Engine.Time.Time;

    public void Frame()
    {
        Clock.AdvanceSeconds(FrameSeconds);
        Engine.Tick();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Runs frames until the game clock has moved on by at least <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds)
    {
        var until = Time + seconds - 1e-6;
        while (Time < until)
            Frame();
    }

    /// <summary>Runs frames until the game clock reads <paramref name="time"/> seconds.</summary>
    public void Until(double time)
    {
        while (Time < time - 1e-6)
            Frame();
    }

    /// <summary>Runs game code on the main thread's context, as a click or a frame callback would.</summary>
    public T Main<T>(Func<T> action)
    {
        T result = default!;
        Engine.RunOnMainThread(() => result = action());
        return result;
    }

    public void Main(Action action) => Engine.RunOnMainThread(action);

    /// <summary>Loads a scene alone and runs the frame it loads in.</summary>
    public Scene Load(string name)
    {
        Engine.Scenes.Load(name, LoadSceneMode.Single);
        Frame();
        return Engine.Scenes.GetLoadedScene(name)!;
    }

    /// <summary>A scene with only the persistent managers, as the start scene leaves them.</summary>
    public void StartManagers()
    {
        if (!Engine.Scenes.IsRegistered("Managers"))
            Engine.Scenes.Register("Managers", ClientScenes.AddManagers);
        Load("Managers");
    }

    public IEnumerable<string> OneShots => Audio.Calls.Where(c => c.Kind == AudioCallKind.OneShot).Select(c => c.Name);

    public bool Logged(LogLevel level, string fragment) => Log.Contains(level, fragment);
}
