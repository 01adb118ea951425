using Qrn.Engine.Audio;
using Qrn.Engine.Board;
using Qrn.Engine.Device;
using Qrn.Engine.Events;
using Qrn.Engine.Input;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.Sprites;
using Qrn.Engine.Storage;
using Qrn.Engine.Ui;

namespace Qrn.Engine;

public sealed partial class Engine
{
    /// <summary>The window backend, or null when headless.</summary>
    public PlatformServices? Platform { get; private set; }

    public IFontMetrics Fonts { get; private set; } = null!;
    public Objects.TemplateRegistry Templates { get; private set; } = null!;
    public PointerInput Input { get; private set; } = null!;
    public UiSystem Ui { get; private set; } = null!;
    public WorldDrawing WorldDrawing { get; private set; } = null!;
    public SpriteLibrary Sprites { get; private set; } = null!;
    public AudioSystem Audio { get; private set; } = null!;
    public StoredSettings Settings { get; private set; } = null!;
    public EventBus Bus { get; private set; } = null!;
    public ScreenInfo Screen { get; private set; } = null!;
    public Vibration Vibration { get; private set; } = null!;
    public Permissions Permissions { get; private set; } = null!;
    public ExternalLinks Links { get; private set; } = null!;

    /// <summary>Colour the window is cleared to before each frame is drawn.</summary>
    public Color ClearColor { get; set; } = new(18, 22, 30);

    private void InitializeServices(EngineOptions options)
    {
        Platform = options.Platform;
        Fonts = Platform?.Fonts ?? new FixedFontMetrics();
        Templates = new Objects.TemplateRegistry(this);
        Input = new PointerInput(Platform?.Input ?? new ScriptedInput());
        Ui = new UiSystem(this);
        WorldDrawing = new WorldDrawing();
        Sprites = new SpriteLibrary(Log);
        Audio = new AudioSystem(Platform?.Audio ?? new RecordingAudioBackend(), Log, Waits);
        Settings = options.SettingsDirectory is null
            ? new StoredSettings(null, Log)
            : StoredSettings.InDirectory(options.SettingsDirectory, Log);
        Bus = new EventBus(MainThread, Log);
        Screen = new ScreenInfo(Platform?.Window);
        Vibration = new Vibration(Log);
        Permissions = new Permissions(new WindowPermissionPrompt(Scenes));
        Links = new ExternalLinks(Log);
    }

    private void BeginFrameServices()
    {
        Input.Poll();
        Ui.RouteInput(Input);
    }

    private void UpdateServices() { }

    private void LateUpdateServices()
    {
        Audio.Update();
        Input.EndFrame();
    }

    /// <summary>Draws the world through each board camera, then the canvases on top.</summary>
    public void Draw(IRenderer renderer)
    {
        WorldDrawing.Draw(renderer, Fonts, Screen.Width, Screen.Height);
        Ui.Draw(renderer, Fonts);
    }

    /// <summary>One frame on the platform window: begin, <see cref="Tick"/>, draw, present. The audio backend is
    /// fed inside <see cref="Tick"/>.</summary>
    public void RunFrame()
    {
        var platform = Platform ?? throw new InvalidOperationException("Running frames needs a platform window.");
        platform.Window.BeginFrame(ClearColor);
        Tick();
        Draw(platform.Renderer);
        platform.Window.EndFrame();
    }

    /// <summary>Runs frames on the platform window until it should close, then shuts down.</summary>
    public void Run()
    {
        var platform = Platform ?? throw new InvalidOperationException("Running a frame loop needs a platform window.");
        // While the loop runs, its thread is the main thread: code awaiting between frames resumes here too.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        try
        {
            while (!platform.Window.ShouldClose)
                RunFrame();
        }
        finally
        {
            Shutdown();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Saves settings and stops sound; safe to call more than once.</summary>
    public void Shutdown()
    {
        Settings.Save();
        Audio.StopAll();
    }
}
